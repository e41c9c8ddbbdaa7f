/*
 * Checks that holding a vertical key sets the animator's running flag and that letting go clears
 * it, for an arrow key and a letter key under the default bindings.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class MovementAnimationTests
{
    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.S)]
    public void The_figure_runs_while_a_vertical_key_is_held_and_stands_when_it_is_let_go(Key key)
    {
        using var world = Worlds.New();
        world.Input.Bindings.CopyFrom(KeyBindings.Defaults());
        var figure = world.Create("Ninja");
        var anim = figure.Add(new Animator());
        figure.Add(new MovementAnimation());
        world.Tick(Worlds.Frame);
        Assert.False(anim.GetBool(CharacterParameters.isRunning));

        world.Input.KeyPressed(key);
        // Several frames run after the press and after the release, so the test does not fix how
        // many frames the flag takes to follow the key.
        world.Run(3);
        Assert.True(anim.GetBool(CharacterParameters.isRunning));
        world.Input.KeyReleased(key);
        world.Run(2);
        Assert.False(anim.GetBool(CharacterParameters.isRunning));
    }
}
