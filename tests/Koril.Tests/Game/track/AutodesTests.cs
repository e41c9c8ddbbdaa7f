/*
 * Checks that an object carrying Autodes is destroyed desTime seconds after it begins, each clone
 * counting from its own start.
 */
using Koril.Game.Track;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class AutodesTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_piece_goes_desTime_seconds_after_it_began(float desTime)
    {
        using var world = Worlds.New();
        var piece = world.Create("Coin");
        piece.Add(new Autodes { desTime = desTime });

        // Stops 0.05 s short of the deadline: 0.45 s for 0.5, 2.95 s for 3. For 0 the Math.Max
        // leaves one 0.01 s step, after which the piece must already be gone.
        world.RunFor(Math.Max(desTime - 0.05f, 0.01f), 0.01f);
        Assert.Equal(desTime <= 0f, piece.IsDestroyed);

        world.RunFor(0.1f, 0.01f);
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void Clones_of_a_template_each_keep_their_own_time()
    {
        using var world = Worlds.New();
        var template = new Koril.Platform.Scenes.SceneObject("Coin");
        template.Add(new Autodes { desTime = 1f });
        var early = world.Clone(template);
        world.RunFor(0.5f, 0.01f);
        var late = world.Clone(template);

        // The early clone is now 1.1 s old and past its second; the late one is 0.6 s old and goes
        // only after the next 0.5 s.
        world.RunFor(0.6f, 0.01f);

        Assert.True(early.IsDestroyed);
        Assert.False(late.IsDestroyed);
        world.RunFor(0.5f, 0.01f);
        Assert.True(late.IsDestroyed);
    }
}
