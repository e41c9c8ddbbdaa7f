/*
 * Covers how the stored music and effect settings reach the panel's toggles, the music source and
 * the camera's screen effects. Music and Camera each build an object with the component that mutes
 * it, and SettingsPanelTests.Open supplies the panel whose toggles write the settings. On is
 * stored as 1 and off as 2, and a missing key counts as on. The muting components read their
 * setting when they begin, and only a MusicMute in live mode follows later changes. A value meant
 * to apply from the start must therefore be stored before the objects are created.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Game.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class MusicEffectSettingsTests
{
    /// <summary>
    /// The samples are all zero, since the tests look at playback state and device calls and not at
    /// the sound itself.
    /// </summary>
    private static readonly AudioClip Tune = new("Tune", new float[44100]);
    private static readonly AudioClip Coin = new("Coin", new float[4410]);

    [Fact]
    public void With_no_keys_stored_music_plays_effects_are_on_and_both_toggles_show_checked()
    {
        using var world = Worlds.New();
        var music = Music(world, liveMode: false);
        var effects = Camera(world);
        var panel = SettingsPanelTests.Open(world);

        Assert.True(music.IsPlaying);
        Assert.True(effects.Enabled);
        foreach (var row in new[] { "Music", "Effect" })
        {
            var toggle = panel.FindChild(row)!.GetComponent<ToggleSpriteBut>()!;
            Assert.True(toggle.checker);
            Assert.Same(toggle.isChecked, toggle.image!.Sprite);
        }
    }

    [Theory]
    [InlineData("Music", SettingKeys.Music)]
    [InlineData("Effect", SettingKeys.Effect)]
    public void Two_taps_on_a_toggle_store_2_then_1_and_the_picture_follows(string row, string key)
    {
        using var world = Worlds.New();
        var panel = SettingsPanelTests.Open(world);
        var obj = panel.FindChild(row)!;
        var toggle = obj.GetComponent<ToggleSpriteBut>()!;
        var at = UiScenes.CenterOf(world, obj.GetComponent<UiButton>()!);

        world.Press(at);
        // The fallback of -1 is neither On nor Off, so a toggle that stored nothing would fail
        // here.
        Assert.Equal(SettingKeys.Off, world.Prefs.GetInt(key, -1));
        Assert.Same(toggle.isUnchecked, toggle.image!.Sprite);

        world.Press(at);
        Assert.Equal(SettingKeys.On, world.Prefs.GetInt(key, -1));
        Assert.Same(toggle.isChecked, toggle.image.Sprite);
    }

    /// <summary>
    /// The toggles write only 1 and 2, yet 0 and 7 must be read just like 2. On means exactly 1 or
    /// no key at all.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(7)]
    public void Any_stored_value_but_1_reads_as_off(int stored)
    {
        using var world = Worlds.New();
        world.Prefs.SetInt(SettingKeys.Music, stored);
        world.Prefs.SetInt(SettingKeys.Effect, stored);
        var music = Music(world, liveMode: false);
        var effects = Camera(world);
        var panel = SettingsPanelTests.Open(world);

        Assert.False(music.IsPlaying);
        Assert.False(effects.Enabled);
        Assert.False(panel.FindChild("Music")!.GetComponent<ToggleSpriteBut>()!.checker);
        Assert.False(panel.FindChild("Effect")!.GetComponent<ToggleSpriteBut>()!.checker);
    }

    [Fact]
    public void In_live_mode_music_off_silences_in_the_same_frame_and_on_brings_it_back()
    {
        using var world = Worlds.New();
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        var music = Music(world, liveMode: true);
        world.Run(2);
        // Two frames have let the music start. Clearing the record now means that a stop found
        // later comes from the change of setting.
        device.Calls.Clear();

        world.Update(Worlds.Frame);
        // The setting changes after one update has run, and the very next update must already show
        // the music stopped. Update and EndFrame are called apart so that the source can be
        // checked in mid-frame and the device's stop once the frame has ended.
        world.Prefs.SetInt(SettingKeys.Music, SettingKeys.Off);
        world.EndFrame();
        world.Update(Worlds.Frame);
        Assert.False(music.IsPlaying);
        world.EndFrame();
        Assert.Contains(device.Calls, c => c.StartsWith("stop", StringComparison.Ordinal));

        world.Prefs.SetInt(SettingKeys.Music, SettingKeys.On);
        world.Run(1);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Without_live_mode_the_music_keeps_what_it_read_on_begin()
    {
        using var world = Worlds.New();
        var music = Music(world, liveMode: false);
        world.Run(2);
        // The music began with no key stored, so it is playing; switching the setting off now must
        // leave it alone for all five frames.
        world.Prefs.SetInt(SettingKeys.Music, SettingKeys.Off);
        world.Run(5);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Effect_off_leaves_sounds_audible_and_takes_the_screen_effects_off_the_next_scene_only()
    {
        // The scene is registered by name so that it can be opened twice. The second load builds a
        // new camera, whose EffectMute reads the setting afresh.
        var scenes = new SceneRegistry().Add("Run", w => Camera(w));
        using var world = new World(new WorldOptions { Seed = 1, Scenes = scenes });
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        world.BuildScene("Run");
        world.Run(1);

        world.Prefs.SetInt(SettingKeys.Effect, SettingKeys.Off);
        world.Run(3);
        // The camera began before the setting changed, so its effects stay on until the scene is
        // loaded again.
        Assert.True(world.FindComponent<PostProcessing>()!.Enabled);

        world.LoadScene("Run");
        world.Run(2);
        Assert.False(world.FindComponent<PostProcessing>()!.Enabled);

        // Earlier calls are dropped so that the list below can be compared whole: the one-shot
        // must reach the device at volume 1 although effects are off.
        device.Calls.Clear();
        world.Audio.PlayOneShot(Coin);
        world.Run(1);
        Assert.Equal(["one-shot Coin volume 1 pitch 1"], device.Calls);
    }

    private static AudioSource Music(World world, bool liveMode)
    {
        var obj = world.Create("Music");
        // PlayOnBegin makes the source start by itself, so when a test finds it silent, MusicMute
        // is what stopped it. The muter is given the source through AC.
        var source = obj.Add(new AudioSource { Clip = Tune, Loop = true, IsMusic = true, PlayOnBegin = true });
        obj.Add(new MusicMute { AC = source, liveMode = liveMode });
        return source;
    }

    private static PostProcessing Camera(World world)
    {
        var camera = world.Create("Camera");
        var effects = camera.Add(new PostProcessing());
        camera.Add(new EffectMute());
        // The PostProcessing is returned and not the muter, because its Enabled flag is where the
        // effect of EffectMute can be seen.
        return effects;
    }
}
