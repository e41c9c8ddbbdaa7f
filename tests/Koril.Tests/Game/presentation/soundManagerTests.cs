/*
 * Checks that soundManager loads its two stun clips on begin, plays them by exact name and only
 * logs when they are missing. Its clips and source are static, so they outlive a single world;
 * Scene therefore builds a new world and runs one frame to have them set again before a test reads
 * them. Played sounds are read back from the world's audio record.
 */
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class soundManagerTests : IDisposable
{
    private readonly OwnedWorlds owned = new();

    private (World World, AudioSource Source) Scene(bool registerClips = true)
    {
        var world = owned.Add(Worlds.New());
        if (registerClips)
        {
            world.Audio.Resources.Register("Sound Effect/Mosters/OgreStun", () => new AudioClip("Stun A", new float[441]));
            world.Audio.Resources.Register("Sound Effect/Mosters/OgreStun2", () => new AudioClip("Stun B", new float[441]));
        }

        var holder = world.Create("Stun Sounds");
        var source = holder.Add(new AudioSource());
        holder.Add(new soundManager());
        // Begin runs in this frame, so the static fields belong to this world only from here on.
        world.Run(1);
        return (world, source);
    }

    [Fact]
    public void On_begin_it_loads_both_stun_clips_by_path_and_takes_its_own_source()
    {
        var (world, source) = Scene();

        Assert.Equal("Stun A", soundManager.OgreStun?.Name);
        Assert.Equal("Stun B", soundManager.OgreStun2?.Name);
        Assert.Same(source, soundManager.audioSrc);
        Assert.Same(world.Audio.Resources.Load("Sound Effect/Mosters/OgreStun"), soundManager.OgreStun);
    }

    [Fact]
    public void It_plays_the_two_stun_names_and_nothing_else()
    {
        var (world, _) = Scene();

        soundManager.PlaySound("OgreStun2");
        soundManager.PlaySound("OgreStun");
        soundManager.PlaySound("ogrestun");
        soundManager.PlaySound("Dash");
        world.Run(1);

        // The order follows the calls, and neither the lower-case spelling nor the unknown name
        // adds an entry.
        Assert.Equal(["Stun B", "Stun A"], world.Audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void Clips_missing_from_the_resources_are_logged_and_play_nothing()
    {
        var (world, _) = Scene(registerClips: false);

        soundManager.PlaySound("OgreStun");
        world.Run(1);

        Assert.Empty(world.Audio.Played);
        // The closing quote in the pattern keeps the longer OgreStun2 path, which is missing too,
        // out of the count.
        Assert.Equal(1, world.Log.Count("Sound Effect/Mosters/OgreStun\""));
        Assert.Equal(0, world.ExceptionCount);
    }

    public void Dispose() => owned.Dispose();
}
