/*
 * Checks that lookAt turns its object toward the tagged character about the vertical axis only.
 * Scene places a character and a turner at the origin, a test runs a few frames, and the turner's
 * forward and up vectors are read back. The character is looked up on begin, so it has to be
 * tagged before the first frame; moving it later must still be followed.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class lookAtTests : IDisposable
{
    /// <summary>
    /// Holds the worlds that Scene makes. xUnit creates a new instance of the class for each case,
    /// so Dispose clears them after each one.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    /// <summary>
    /// Height is dropped before the direction is normalised: (-3, -7, -3) becomes (-3, -3) on the
    /// ground, and 3 / √18 gives the 0.70711.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 25f, 10f, 0f, 1f)]      // high above and ahead: turns, never tilts
    [InlineData(-3f, -7f, -3f, -0.70711f, -0.70711f)]
    [InlineData(0f, 0f, -4f, 0f, -1f)]      // straight behind
    public void Turns_about_the_vertical_axis_toward_the_character(float px, float py, float pz, float fx, float fz)
    {
        var (world, turner, _) = Scene(new Vector3(px, py, pz));

        world.Run(2);

        var forward = turner.Transform.Forward;
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
        Assert.Equal(1f, turner.Transform.Up.Y, 4);
    }

    [Fact]
    public void Keeps_its_heading_with_the_character_straight_above()
    {
        var (world, turner, _) = Scene(new Vector3(2f, 0f, 0f));
        world.Run(2);
        var heading = turner.Transform.Rotation;

        // With no horizontal offset there is no direction to turn to, so the rotation must be
        // exactly the earlier one and not a default.
        world.FindWithTag(Tags.Player)!.Transform.Position = new Vector3(0f, 8f, 0f);
        world.Run(2);

        Assert.Equal(heading, turner.Transform.Rotation);
    }

    [Fact]
    public void Follows_the_character_it_found_on_begin()
    {
        var (world, turner, look) = Scene(new Vector3(0f, 0f, 5f));
        world.Run(1);
        var player = world.FindWithTag(Tags.Player)!;
        Assert.Same(player.Transform, look.target);

        // The turner first faced along Z. The new place lies along X and 3 units up, so a full
        // turn to X shows that the height is ignored.
        player.Transform.Position = new Vector3(5f, 3f, 0f);
        world.Run(1);

        Assert.Equal(1f, turner.Transform.Forward.X, 4);
    }

    [Fact]
    public void Without_a_character_it_logs_once_and_keeps_its_heading()
    {
        using var world = Worlds.New();
        var turner = world.Create("Ogre");
        turner.Add(new lookAt());

        // Ten frames give a repeated message plenty of chances, so one log entry shows it is
        // written once.
        world.Run(10);

        Assert.Equal(Quaternion.Identity, turner.Transform.Rotation);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("lookAt"));
    }

    /// <summary>
    /// The turner keeps the default position, so the character's position is also the direction to
    /// it.
    /// </summary>
    private (World, SceneObject, lookAt) Scene(Vector3 playerPosition)
    {
        var world = owned.Add(Worlds.New());
        var player = world.Create("Character", localPosition: playerPosition);
        player.Tag = Tags.Player;
        var turner = world.Create("Ogre");
        var look = turner.Add(new lookAt());
        return (world, turner, look);
    }

    public void Dispose() => owned.Dispose();
}
