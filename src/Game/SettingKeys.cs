using Koril.Platform.Storage;

namespace Koril.Game;

/// <summary>
/// The preference keys of the settings, each named once. "Music" and "Effect" are 1 for on and anything else for
/// off, a missing key reading as on; the others are this game's own additions to the settings panel.
/// </summary>
public static class SettingKeys
{
    /// <summary>The background music: 1 on, 2 (or anything but 1) off, missing = on.</summary>
    public const string Music = "Music";

    /// <summary>The screen post-processing: 1 on, 2 (or anything but 1) off, missing = on.</summary>
    public const string Effect = "Effect";

    /// <summary>Music volume, 0..100, missing = 100.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Sound-effect volume, 0..100, missing = 100.</summary>
    public const string EffectVolume = "EffectVolume";

    /// <summary>1 fullscreen, 0 windowed, missing = windowed.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>1 waits for the display's refresh, 0 does not, missing = on.</summary>
    public const string VSync = "VSync";

    /// <summary>The size the 3D view is drawn at, in percent of the window (50..100; the UI is always full size),
    /// missing = <see cref="Presentation.GameSettings.DefaultRenderScale"/>.</summary>
    public const string RenderScale = "RenderScale";

    /// <summary>The key-to-gesture bindings as text ("SwipeUp=Up,W;..."); missing = the defaults.</summary>
    public const string Controls = "Controls";

    /// <summary>1 once the tutorial has been played to its end; missing = never.</summary>
    public const string TutorialDone = "TutorialDone";

    /// <summary>1 once the help book has been opened, so the menu stops pointing at it; missing = never.</summary>
    public const string HelpSeen = "HelpSeen";

    /// <summary>
    /// A fault for the house ads to have, for trying the game without ads (text): "nofill", "fail" or "slow";
    /// missing or anything else = ads load as usual.
    /// </summary>
    public const string HouseAds = "HouseAds";

    /// <summary>1 once the player accepted the terms of use; missing or anything else = not yet.</summary>
    public const string Terms = "Terms";

    /// <summary>The saved-games folder the player chose in the settings (any synced folder); missing = cloud saves off.</summary>
    public const string CloudFolder = "CloudFolder";

    /// <summary>This machine's name in the saved-games folder, made once: each machine writes only its own files there.</summary>
    public const string CloudDevice = "CloudDevice";

    /// <summary>
    /// The online service's address the player signs in to (text, e.g. https://koril.example/); kept after a sign-out
    /// so the form shows it again. The sign-in's token is kept in a file of its own, never here, and no password anywhere.
    /// </summary>
    public const string OnlineServer = "OnlineServer";

    /// <summary>The online account's name while one is chosen (text); missing = the saved-games folder serves.</summary>
    public const string OnlineName = "OnlineName";

    /// <summary>True for the keys a run's replay leaves out: where and as whom the player keeps their progress, which no run reads.</summary>
    public static bool LeftOutOfReplays(string key) => key is CloudFolder or CloudDevice or OnlineServer or OnlineName;

    /// <summary>The value stored for "on" under <see cref="Music"/> and <see cref="Effect"/>.</summary>
    public const int On = 1;

    /// <summary>The value stored for "off" under <see cref="Music"/> and <see cref="Effect"/>.</summary>
    public const int Off = 2;

    /// <summary>The setting's value with a missing key read as on.</summary>
    public static int Read(Preferences prefs, string key) => prefs.GetInt(key, On);

    /// <summary>True exactly when the setting holds 1 (a missing key counts as 1).</summary>
    public static bool IsOn(Preferences prefs, string key) => Read(prefs, key) == On;
}
