/*
 * Checks the life of a cloned floating text: on its first tick it takes the offset and turn from
 * its fields, and later it disappears by itself. The one test clones a template under a turned
 * parent and steps a private world at a fixed 0.05 s.
 */
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class FloatingTextTests
{
    private const float Dt = 0.05f;

    [Fact]
    public void A_spawned_text_sits_at_its_offset_from_its_parent_turned_in_the_world_and_goes_after_its_time()
    {
        using var world = Worlds.New();
        // A turned, moved parent: the offset is local to it, the turn is not.
        var spot = world.Create("Spot", localPosition: new Vector3(5f, 1f, -2f));
        spot.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        var template = new SceneObject("Points");
        template.Add(new FloatingText { desTime = 1f, pos = new Vector3(0f, 2f, 1f), rot = new Vector3(0f, 180f, 0f) });

        var text = world.Clone(template, spot.Transform.Position, Quaternion.Identity, spot.Transform);
        world.Tick(Dt);

        Assert.Equal(new Vector3(0f, 2f, 1f), text.Transform.LocalPosition);
        // A quaternion and its negative are the same turn, so the absolute dot product is compared
        // with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.FromEulerDegrees(0f, 180f, 0f), text.Transform.Rotation)) > 0.99999f);

        // One 0.05 s tick has already passed, so this brings the age to about 0.90 s of the 1 s
        // life; the next 0.15 s makes about 1.05 s.
        world.RunFor(0.85f, Dt);
        Assert.False(text.IsDestroyed);
        world.RunFor(0.15f, Dt);
        Assert.True(text.IsDestroyed);
        Assert.False(spot.IsDestroyed);
    }
}
