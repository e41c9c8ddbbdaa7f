/*
 * Checks that LeftRightDetect raises the player's left and right flags while ground overlaps its
 * trigger, and clears them when the ground leaves. Detector hangs a trigger volume on the
 * character and Block puts a solid box around the same spot, so overlap begins without moving
 * anyone; the tests end it by moving the block far off. Some frames must run after each change
 * before the flags are read.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class LeftRightDetectTests
{
    // The detector hangs beside the character, above the run's ground; a block placed on it plays the ground beside.
    private static readonly Vector3 Beside = new(0f, 2f, 3f);

    [Theory]
    [InlineData(true, false, "Ground", true, false)]
    [InlineData(false, true, "Ground", false, true)]
    [InlineData(true, true, "Ground", true, true)]
    [InlineData(true, true, "Death", false, false)]
    [InlineData(true, true, "Untagged", false, false)]
    public void Ground_beside_sets_the_watched_side_while_it_overlaps(bool leftT, bool rightT, string tag, bool left, bool right)
    {
        using var rig = new RunRig().Still();
        Detector(rig, leftT, rightT);
        var block = Block(rig, tag);

        rig.Frames(4);
        Assert.Equal(left, rig.Player.left);
        Assert.Equal(right, rig.Player.right);

        block.Transform.Position = new Vector3(0f, 50f, 50f);
        rig.Frames(2);
        Assert.False(rig.Player.left);
        Assert.False(rig.Player.right);
    }

    [Fact]
    public void Leaving_something_that_is_not_ground_leaves_the_flags_alone()
    {
        using var rig = new RunRig().Still();
        Detector(rig, leftT: true, rightT: false);
        var block = Block(rig, "Death");
        rig.Frames(2);
        // The Death block never raised this flag, so it is set by hand; only then can a wrong
        // clear on leaving be seen.
        rig.Player.left = true;

        block.Transform.Position = new Vector3(0f, 50f, 50f);
        rig.Frames(2);

        Assert.True(rig.Player.left);
    }

    [Fact]
    public void Without_a_controller_it_logs_once_and_carries_on()
    {
        using var rig = new RunRig().Still();
        Detector(rig, leftT: true, rightT: false);
        Block(rig, "Ground");
        rig.Frames(2);

        // The player goes while the ground still overlaps, so the detector keeps meeting the
        // missing controller for ten frames and must log it once.
        rig.Player.Remove();
        rig.Frames(10);

        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.Equal(1, rig.World.Log.Count("LeftRightDetect"));
    }

    private static LeftRightDetect Detector(RunRig rig, bool leftT, bool rightT)
    {
        var volume = rig.Character.CreateChild("SideDetector", Beside);
        // A trigger reports the overlap without pushing, so the block can surround it without
        // shoving the character.
        volume.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
        return volume.Add(new LeftRightDetect { leftT = leftT, rightT = rightT });
    }

    private static SceneObject Block(RunRig rig, string tag)
    {
        // The detector's offset is local to the character, so the rig's position is added here to
        // reach the same place in the world. The block is twice as wide, which leaves half a unit
        // of margin on each side.
        var block = rig.World.Create("Beside" + tag, localPosition: rig.Position + Beside);
        block.Tag = tag;
        // The layer is the same for every tag, so the tag alone decides whether the block counts
        // as ground.
        block.Layer = RunRig.GroundLayer;
        block.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        return block;
    }
}
