using Koril.Platform.Scenes;
using EngineSceneLoad = Koril.Platform.Scenes.SceneLoad;

namespace Koril.Game.Presentation;

/// <summary>
/// The loading scene's loader: on begin it reads the scene stored under "LoadScene" and builds it in the
/// background, replacing the loading scene when done. A key that is missing or names no scene says so once and
/// opens "MainMenu" instead, so a bad or hand-edited settings file never leaves the player on a bar that never fills.
/// </summary>
public sealed class SceneLoad : Behaviour
{
    /// <summary>The scene being built, as its bar and label show it; null before begin or when nothing could load.</summary>
    public EngineSceneLoad? Load { get; private set; }

    /// <summary>The scene this loader opens: the stored one, or "MainMenu" when that cannot be opened.</summary>
    public string? Target { get; private set; }

    protected override void OnBegin()
    {
        var stored = Prefs.HasKey(SceneNames.LoadSceneKey) ? Prefs.GetString(SceneNames.LoadSceneKey) : null;
        var target = stored;
        if (string.IsNullOrEmpty(stored))
        {
            WarnOnce("missing", $"SceneLoad on '{Object.Name}': no scene is stored under \"{SceneNames.LoadSceneKey}\"; opening \"{SceneNames.MainMenu}\".");
            target = SceneNames.MainMenu;
        }
        else if (!W.Scenes.Contains(stored))
        {
            WarnOnce("unknown", $"SceneLoad on '{Object.Name}': \"{SceneNames.LoadSceneKey}\" names no scene (\"{stored}\"); opening \"{SceneNames.MainMenu}\".");
            target = SceneNames.MainMenu;
        }

        if (!W.Scenes.Contains(target!))
        {
            WarnOnce("no menu", $"SceneLoad on '{Object.Name}': there is no \"{SceneNames.MainMenu}\" scene to fall back on; staying here.");
            return;
        }

        Target = target;
        Load = W.LoadSceneInBackground(target!);
    }
}
