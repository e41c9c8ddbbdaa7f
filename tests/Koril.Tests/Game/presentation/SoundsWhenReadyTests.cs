/*
 * Checks how SoundsWhenReady behaves around the moment its work task completes: silence before it,
 * clips on the Smanager and playing music after it. The tests build a world, call
 * SoundLibrary.Register on it, add the components and step frames by hand. Two of them hold a
 * TaskCompletionSource, so the test itself picks the frame from which the work counts as done; the
 * third starts with a finished task.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Sound;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class SoundsWhenReadyTests
{
    [Fact]
    public void The_scene_stays_silent_until_the_work_is_done_then_gets_its_effects_and_its_music_plays()
    {
        using var world = Worlds.New();
        SoundLibrary.Register(world);
        var work = new TaskCompletionSource();
        var obj = world.Create("Sounds");
        var smanager = obj.Add(new Smanager { audioSrc = obj.Add(new AudioSource()) });
        var music = world.Create("Music").Add(new AudioSource { Loop = true });
        obj.Add(new SoundsWhenReady { work = work.Task, smanager = smanager, music = music });

        // Three frames with the task still open show that waiting alone neither hands out clips
        // nor starts the music.
        world.Run(3);
        Assert.Null(smanager.ButtonPressed);
        Assert.False(music.IsPlaying);

        work.SetResult();
        world.Run(1);

        Assert.NotNull(smanager.ButtonPressed);
        Assert.True(music.IsPlaying);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_button_pressed_before_the_sounds_arrive_is_silent_without_a_warning_and_a_real_gap_still_warns()
    {
        using var world = Worlds.New();
        SoundLibrary.Register(world);
        var work = new TaskCompletionSource();
        var obj = world.Create("Sounds");
        var smanager = obj.Add(new Smanager { audioSrc = obj.Add(new AudioSource()), soundsPending = true });
        obj.Add(new SoundsWhenReady { work = work.Task, smanager = smanager });
        world.Run(1);

        smanager.PlaySound(SoundNames.Button);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal));

        work.SetResult();
        world.Run(1);
        // Taking one clip away after the arrival makes a gap that waiting can't explain, so the
        // same call that was quiet above must now log.
        smanager.ButtonPressed = null;
        smanager.PlaySound(SoundNames.Button);
        Assert.Contains(world.Log.Lines, l => l.Contains("has no clip for", StringComparison.Ordinal));
    }

    [Fact]
    public void Music_switched_off_when_the_sounds_arrive_starts_once_it_is_switched_on()
    {
        using var world = Worlds.New();
        SoundLibrary.Register(world);
        // In this setting 2 stands for off and 1 for on, as the two halves of the test show.
        world.Prefs.SetInt(SettingKeys.Music, 2);
        var musicObject = world.Create("Music");
        var music = musicObject.Add(new AudioSource { Loop = true });
        musicObject.Add(new MusicMute { AC = music, liveMode = true });
        // No Smanager is given here, so the music has to start without one.
        world.Create("Sounds").Add(new SoundsWhenReady { work = Task.CompletedTask, music = music });

        world.Run(2);
        Assert.False(music.IsPlaying);

        world.Prefs.SetInt(SettingKeys.Music, 1);
        world.Run(1);
        Assert.True(music.IsPlaying);
    }
}
