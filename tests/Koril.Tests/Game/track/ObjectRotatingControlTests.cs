/*
 * Feeds pointer events into a test world and checks how ObjectRotatingControl turns the object it
 * sits on. Each event is queued first and takes effect in the Tick that follows, so one Tick
 * stands for one frame of a touch. Only a frame in which a held pointer moves may turn the
 * preview.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ObjectRotatingControlTests
{
    [Fact]
    public void Dragging_right_turns_a_tilted_preview_the_negative_way_about_the_world_vertical()
    {
        using var world = Worlds.New();
        var preview = world.Create("Skin");
        var tilt = MathEx.FromEulerDegrees(20f, 0f, 0f);
        preview.Transform.Rotation = tilt;
        var control = preview.Add(new ObjectRotatingControl { rotateSpeed = 0.5f });

        world.Input.PointerDown(new Vector2(100f, 300f));
        world.Tick(Worlds.Frame);
        world.Input.PointerMove(new Vector2(130f, 310f));
        world.Tick(Worlds.Frame);

        // 30 pixels right at 0.5 degrees a pixel; the vertical movement does nothing.
        var turn = MathEx.FromEulerDegrees(0f, -15f, 0f);
        ObstacleGeneratorTests.AssertSameRotation(turn, control.rotateY);
        // System.Numerics applies the right-hand factor first, so this is the tilt followed by a
        // turn about the world's vertical. The reverse order would turn the preview about its own
        // leaning axis.
        ObstacleGeneratorTests.AssertSameRotation(turn * tilt, preview.Transform.Rotation);

        // A turn about the world's vertical keeps how far the preview leans.
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, tilt).Y, preview.Transform.Forward.Y, 5);
    }

    [Fact]
    public void A_touch_that_begins_rests_or_ends_turns_nothing_and_neither_does_no_touch()
    {
        using var world = Worlds.New();
        var preview = world.Create("Skin");
        preview.Add(new ObjectRotatingControl { rotateSpeed = 1f });
        world.Run(2);

        // The frame in which the touch begins has no earlier position to measure from, so it must
        // not turn anything.
        world.Input.PointerDown(new Vector2(100f, 300f));
        world.Tick(Worlds.Frame);
        Assert.Equal(Quaternion.Identity, preview.Transform.Rotation);

        world.Tick(Worlds.Frame); // resting
        Assert.Equal(Quaternion.Identity, preview.Transform.Rotation);

        // Released 40 pixels further on: the move arrives with the end and is ignored.
        world.Input.PointerUp(new Vector2(140f, 300f));
        world.Tick(Worlds.Frame);
        Assert.Equal(Quaternion.Identity, preview.Transform.Rotation);

        world.Run(3);
        Assert.Equal(Quaternion.Identity, preview.Transform.Rotation);
    }
}
