using Koril.Platform;
using Koril.Platform.Services;

namespace Koril.Game.Presentation;

/// <summary>
/// The settings that live in the engine rather than in a scene (volumes, fullscreen, vsync, render scale, controls), put into
/// the world from the preferences once at launch; the settings panel changes both together afterwards.
/// </summary>
public static class GameSettings
{
    public const int FullVolume = 100;

    /// <summary>The 3D view's size in percent of the window when the player has not chosen one.</summary>
    public const int DefaultRenderScale = 75;

    /// <summary>The smallest render scale the settings offer, in percent.</summary>
    public const int MinRenderScale = 50;

    public static void Apply(World world)
    {
        world.Audio.MusicVolume = Volume(world, SettingKeys.MusicVolume);
        world.Audio.EffectVolume = Volume(world, SettingKeys.EffectVolume);
        world.Screen.Fullscreen = world.Prefs.GetInt(SettingKeys.Fullscreen, 0) == 1;
        world.Screen.VSync = world.Prefs.GetInt(SettingKeys.VSync, 1) == 1;
        world.Screen.RenderScale = RenderScale(world) / 100f;
        KeyBindings.Load(world);
        if (world.Services.AdNetwork is HouseAdNetwork ads) ads.Fault = AdFaultSetting(world.Prefs.GetString(SettingKeys.HouseAds, ""));
    }

    /// <summary>The house ads' fault named by the setting's text; anything unknown is no fault.</summary>
    public static AdFault AdFaultSetting(string text) => text.Trim().ToLowerInvariant() switch
    {
        "nofill" => AdFault.NoFill,
        "fail" => AdFault.LoadFailure,
        "slow" => AdFault.SlowLoad,
        _ => AdFault.None,
    };

    /// <summary>The saved render scale in percent (missing = <see cref="DefaultRenderScale"/>; out of range clamped).</summary>
    public static int RenderScale(World world) => Math.Clamp(world.Prefs.GetInt(SettingKeys.RenderScale, DefaultRenderScale), MinRenderScale, 100);

    /// <summary>The saved volume under <paramref name="key"/> as 0..1 (missing = full; out of range clamped).</summary>
    public static float Volume(World world, string key) => Math.Clamp(world.Prefs.GetInt(key, FullVolume), 0, FullVolume) / (float)FullVolume;
}
