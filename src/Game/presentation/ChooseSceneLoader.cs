using Koril.Platform.Scenes;
using EngineSceneLoad = Koril.Platform.Scenes.SceneLoad;

namespace Koril.Game.Presentation;

/// <summary>Opens <see cref="sceneName"/> straight away: on begin it builds that scene in the background and swaps it in when done.</summary>
public sealed class ChooseSceneLoader : Behaviour
{
    public string sceneName = "";

    /// <summary>The scene being built; null before begin or when <see cref="sceneName"/> names no scene.</summary>
    public EngineSceneLoad? Load { get; private set; }

    protected override void OnBegin()
    {
        // A name the game does not know leaves the player where they are, which still shows something.
        if (string.IsNullOrEmpty(sceneName) || !W.Scenes.Contains(sceneName))
        {
            WarnOnce("unknown", $"ChooseSceneLoader on '{Object.Name}': sceneName \"{sceneName}\" names no scene; nothing is loaded.");
            return;
        }

        Load = W.LoadSceneInBackground(sceneName);
    }
}
