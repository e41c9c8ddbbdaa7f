/*
 * Checks that AnimFloatSettter writes its speed to the Animator on its own object, and that the
 * attack clip then advances at that pace.
 */
using Koril.Game;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class AnimFloatSettterTests
{
    [Theory]
    [InlineData(1.6f)]
    [InlineData(0.6f)]
    public void It_sets_its_own_animators_attack_speed_and_the_attack_plays_at_that_pace(float speed)
    {
        using var world = Worlds.New();
        var picture = world.Create("Ogre Picture");
        var anim = picture.Add(new Animator { Controller = UiMotion.Attack });
        picture.Add(new AnimFloatSettter { speed = speed });
        world.Tick(Worlds.Frame);
        Assert.Equal(speed, anim.GetFloat(UiParameters.AttackSpeed));

        // The clip takes up its pace from the frame after the float is read.
        world.Tick(0.05f);
        var before = anim.NormalizedTime;
        world.RunFor(0.5f, 0.05f);
        var clip = anim.CurrentState!.Length;
        // NormalizedTime counts in clip lengths: half a second at speed 1.6 plays 0.8 seconds of
        // clip, at 0.6 it plays 0.3, and dividing by the length gives the expected advance.
        Assert.Equal(0.5f * speed / clip, anim.NormalizedTime - before, 2);
    }
}
