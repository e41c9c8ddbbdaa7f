/*
 * Checks that ButtonSound hands a sound name to its Smanager, which plays the matching clip, and
 * that a button without one stays silent and logs the lack once.
 */
using Koril.Game.Presentation;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class ButtonSoundTests
{
    [Fact]
    public void A_pressed_button_plays_its_name_through_the_scenes_Smanager()
    {
        using var world = Worlds.New();
        var speaker = world.Create("Sound Manager");
        // A press asks for BuyItem, the member's name, while the audio record reports Register,
        // the clip's own name.
        var sounds = speaker.Add(new Smanager { BuyItem = new AudioClip("Register", new float[441]) });
        sounds.audioSrc = speaker.Add(new AudioSource());
        var button = world.Create("Buy Button").Add(new ButtonSound { Smanager = sounds });
        world.Run(1);

        button.SoundPressed("BuyItem");
        // Names match by exact case, so this press plays nothing and Played holds a single entry.
        button.SoundPressed("buyitem");
        world.Run(1);

        Assert.Equal("Register", Assert.Single(world.Audio.Played).ClipName);
    }

    [Fact]
    public void Without_a_Smanager_presses_play_nothing_and_are_reported_once()
    {
        using var world = Worlds.New();
        var button = world.Create("Buy Button").Add(new ButtonSound());
        world.Run(1);

        for (var i = 0; i < 3; i++) button.SoundPressed("BuyItem");
        world.Run(1);

        Assert.Empty(world.Audio.Played);
        Assert.Equal(1, world.Log.Count("has no Smanager"));
    }
}
