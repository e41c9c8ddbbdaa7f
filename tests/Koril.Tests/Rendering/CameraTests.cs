/*
 * Checks how a camera maps world points to the screen and back, what it counts as visible, and
 * which camera a world takes as its main one. The projection and visibility tests share the camera
 * built by Follow, at x = -10 and looking along +x, so a point's depth is its x plus 10. The
 * main-camera tests build their own cameras and compare the direct lookup, Camera.Main, with the
 * per-frame answer, Camera.MainThisFrame, which needs world.Tick to move on to a new frame.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cameras made in one case
    /// are not seen by another.
    /// </summary>
    private readonly World world = Worlds.New();
    private readonly Screen screen = new();

    // A camera 10 units behind the origin looking along +x, the way the runner is followed.
    private Camera Follow()
    {
        var obj = world.Create("Camera", localPosition: new Vector3(-10f, 0f, 0f));
        obj.Transform.LookAt(Vector3.Zero);
        return obj.Add(new Camera { FieldOfView = 60f });
    }

    [Fact]
    public void A_point_straight_ahead_lands_on_the_screen_centre()
    {
        // The third component is depth along the view: from x = -10 to x = 25 is 35 units.
        var p = Follow().WorldToScreen(new Vector3(25f, 0f, 0f), screen);

        Assert.Equal(screen.Width / 2f, p.X, 2);
        Assert.Equal(screen.Height / 2f, p.Y, 2);
        Assert.Equal(35f, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 6f, true, null)]
    [InlineData(0f, 0f, -6f, false, null)]
    [InlineData(0f, 3f, 0f, null, true)]
    [InlineData(0f, -3f, 0f, null, false)]
    public void Seen_from_behind_a_runner_along_x_plus_z_is_on_the_left_and_up_is_up(float x, float y, float z, bool? left, bool? upper)
    {
        var p = Follow().WorldToScreen(new Vector3(x, y, z), screen);

        // A null expectation means that the point lies on that centre line, where neither side
        // would be right. Screen y grows upward, so a higher point has the larger Y.
        if (left is { } l) Assert.Equal(l, p.X < screen.Width / 2f);
        if (upper is { } u) Assert.Equal(u, p.Y > screen.Height / 2f);
    }

    [Fact]
    public void A_point_at_the_edge_of_the_vertical_field_of_view_lands_on_the_top_edge()
    {
        var camera = Follow();
        // Half of the 60 degree field of view is 30 degrees, and the origin is 10 units ahead, so
        // the top of the view there is 10 * tan(30°), about 5.77 units up.
        var up = 10f * MathF.Tan(30f * MathEx.Deg2Rad);

        Assert.Equal(screen.Height, camera.WorldToScreen(new Vector3(0f, up, 0f), screen).Y, 1);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth() =>
        Assert.True(Follow().WorldToScreen(new Vector3(-20f, 0f, 0f), screen).Z < 0f);

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 650f)]
    [InlineData(1200f, 20f)]
    public void A_ray_through_a_screen_point_passes_through_what_shows_there(float x, float y)
    {
        var camera = Follow();
        var ray = camera.ScreenToRay(new Vector2(x, y), screen);
        // Points along one ray share a screen position, so the 17 units are arbitrary; a different
        // distance would have to give the same x and y.
        var back = camera.WorldToScreen(ray.GetPoint(17f), screen);

        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    /// <summary>
    /// The radius decides the close cases. A centre at x = -11 is one unit behind the camera, but a
    /// radius of 2 reaches in front of it. At 40 units to the side a radius of 1 stays out of view
    /// and one of 40 reaches in. The sphere at x = 400 is straight ahead but far beyond the fog
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0f, 1f, true)]
    [InlineData(-30f, 0f, 0f, 1f, false)]
    [InlineData(-11f, 0f, 0f, 2f, true)]
    [InlineData(0f, 0f, 40f, 1f, false)]
    [InlineData(0f, 0f, 40f, 40f, true)]
    [InlineData(400f, 0f, 0f, 5f, false)]
    public void Can_see_leaves_out_what_is_behind_beside_or_past_the_fog(float x, float y, float z, float radius, bool visible)
    {
        var camera = Follow();
        camera.FogDensity = 0.01f; // fully fogged from about 235 units

        Assert.Equal(visible, camera.CanSee(new Vector3(x, y, z), radius, screen.Aspect));
    }

    [Fact]
    public void Without_fog_the_visible_distance_is_the_far_plane()
    {
        var camera = Follow();
        camera.FogDensity = 0f;
        camera.Far = 300f;

        Assert.Equal(300f, camera.VisibleDistance);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_on_an_active_object()
    {
        // The hidden and the disabled camera are created first, so they would win if they were not
        // skipped. The spare comes last to show that order decides between usable ones.
        var off = world.Create("Off").Add(new Camera());
        off.Object.SetActive(false);
        var disabled = world.Create("Disabled").Add(new Camera { Enabled = false });
        var main = world.Create("Main").Add(new Camera());
        world.Create("Spare").Add(new Camera());

        Assert.Same(main, Camera.Main(world));
        _ = disabled;
    }

    // The main camera is looked up again only after some camera changed: every change that can move the choice
    // must show in the next frame's answer.
    [Theory]
    [InlineData("disable first", "Second")]
    [InlineData("hide first", "Second")]
    [InlineData("destroy first", "Second")]
    [InlineData("remove first", "Second")]
    [InlineData("add to the earlier object", "Earlier")]
    [InlineData("hide second, show it again", "Second")]
    [InlineData("disable both", null)]
    public void The_main_camera_of_a_frame_follows_cameras_switched_since(string change, string? expected)
    {
        // This object is older than the other two but has no camera yet. Adding one later must put
        // it ahead of them, so the choice follows the order of the objects and not that of the
        // cameras.
        var earlier = world.Create("Earlier");
        var first = world.Create("First").Add(new Camera());
        var second = world.Create("Second").Add(new Camera());
        // With the first camera off, the second is the only candidate, so hiding it leaves no main
        // camera and showing it must bring it back.
        if (change == "hide second, show it again") first.Enabled = false;
        // A frame is run and its answer read before the change, so that there is an earlier choice
        // which could wrongly be kept.
        world.Tick(Worlds.Frame);
        var before = Camera.MainThisFrame(world);

        switch (change)
        {
            case "disable first": first.Enabled = false; break;
            case "hide first": first.Object.SetActive(false); break;
            case "destroy first": world.Destroy(first.Object); break;
            case "remove first": first.Object.RemoveComponent(first); break;
            case "add to the earlier object": earlier.Add(new Camera()); break;
            case "hide second, show it again":
                second.Object.SetActive(false);
                world.Tick(Worlds.Frame);
                Assert.Null(Camera.MainThisFrame(world));
                second.Object.SetActive(true);
                break;
            case "disable both": first.Enabled = false; second.Enabled = false; break;
        }

        world.Tick(Worlds.Frame);
        world.Tick(Worlds.Frame);

        Assert.Same(change == "hide second, show it again" ? second : first, before);
        Assert.Equal(expected, Camera.MainThisFrame(world)?.Object.Name);
        // The per-frame answer must agree with a fresh lookup; when both cameras are disabled,
        // both are null and still count as the same.
        Assert.Same(Camera.Main(world), Camera.MainThisFrame(world));
    }
}
