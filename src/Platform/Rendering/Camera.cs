using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Platform.Rendering;

/// <summary>
/// The view the scene is drawn from: the object's position, looking along its forward axis with its up axis up.
/// The first enabled camera on an active object is the main one (<see cref="Main"/>). Also owns the sky and the
/// fog, which fades far things into the horizon colour and hides pieces that appear in the distance.
/// </summary>
public sealed class Camera : Component
{
    // Fog below 1/255 of full strength is invisible: exp(-(d k)^2) = 1/255 at d k = sqrt(ln 255).
    private static readonly float fogCutoff = MathF.Sqrt(MathF.Log(255f));

    private bool enabled = true;

    /// <summary>A disabled camera is passed over when the main camera is chosen.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            NoteChange();
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in world units; much smaller costs depth precision far away.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn; the fog should hide things well before it, so nothing pops in.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>The sky at the top of the screen.</summary>
    public Color SkyTop { get; set; } = new(0.3f, 0.58f, 0.95f);

    /// <summary>The sky at the bottom of the screen; the fog colour usually matches it.</summary>
    public Color SkyHorizon { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>A one-colour sky: reads the horizon, writes both sky colours.</summary>
    public Color BackgroundColor
    {
        get => SkyHorizon;
        set
        {
            SkyTop = value;
            SkyHorizon = value;
        }
    }

    /// <summary>The colour distant things fade into; match it to <see cref="SkyHorizon"/> so the road melts into the sky.</summary>
    public Color FogColor { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Exponential-squared fog: visibility falls as exp(-(distance x density)^2). 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The distance past which fog hides everything (or <see cref="Far"/>, if nearer); things beyond it need not be drawn.</summary>
    public float VisibleDistance => FogDensity > 0f ? MathF.Min(Far, fogCutoff / FogDensity) : Far;

    /// <summary>The main camera of <paramref name="world"/>: the first enabled camera on an active object, or null.</summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindComponent<Camera>(static camera => camera.Enabled);
    }

    /// <summary>
    /// <see cref="Main"/> looked up once a frame: for the many callers each frame (animators asking how far they are)
    /// that must not search the scene each. A camera switched on or off mid-frame shows from the next frame.
    /// </summary>
    internal static Camera? MainThisFrame(World world)
    {
        var frame = world.Time.FrameCount;
        if (world.MainCameraFrame != frame || world.MainCamera is { IsAttached: false })
        {
            // Searching the scene costs a walk of every object up to the camera: only when a camera came, went
            // or was switched since the last search can the answer differ (the objects' order never changes).
            if (world.MainCameraChanges != world.CameraChanges || world.MainCamera is { IsAttached: false })
            {
                world.MainCamera = Main(world);
                world.MainCameraChanges = world.CameraChanges;
            }

            world.MainCameraFrame = frame;
        }

        return world.MainCamera;
    }

    internal override void Activated() => NoteChange();

    internal override void Deactivated() => NoteChange();

    internal override void Destroyed() => NoteChange();

    private void NoteChange()
    {
        if (World is { } world) world.CameraChanges++;
    }

    /// <summary>
    /// Where a world point lands on <paramref name="screen"/>: x in pixels from the left, y in pixels from the
    /// bottom (the way touches count), z the distance in front of the camera (negative: behind it, x and y then
    /// meaningless). A point straight ahead lands on the centre.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var t = Transform;
        var d = world - t.Position;
        var rotation = t.Rotation;
        var depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation));
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var aspect = screen.Aspect;
        var w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = x / (w * tanHalf * aspect);
        var ndcY = y / (w * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y from the bottom), for picking.</summary>
    public Ray ScreenToRay(Vector2 point, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var t = Transform;
        var rotation = t.Rotation;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var ndcX = point.X / screen.Width * 2f - 1f;
        var ndcY = point.Y / screen.Height * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f);
        return new Ray(t.Position, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>
    /// Whether a sphere can show on a screen of <paramref name="aspect"/>: false when it is wholly behind the
    /// camera, outside the sides of the view, or past <see cref="VisibleDistance"/>.
    /// </summary>
    public bool CanSee(Vector3 center, float radius, float aspect)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var d = center - t.Position;
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        if (z < Near - radius || z > VisibleDistance + radius) return false;

        // Side planes through the eye: a sphere is out when its centre lies beyond a plane by more than its radius.
        var x = MathF.Abs(Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation)));
        var y = MathF.Abs(Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation)));
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var tanX = tanY * aspect;
        if ((x - z * tanX) / MathF.Sqrt(1f + tanX * tanX) > radius) return false;
        return (y - z * tanY) / MathF.Sqrt(1f + tanY * tanY) <= radius;
    }
}
