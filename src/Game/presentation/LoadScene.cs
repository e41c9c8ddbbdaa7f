using System.Collections;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Scene-change buttons. Each loader stores its target under "LoadScene", waits the button's time in game time,
/// then opens the loading scene, which opens the target; so every change between the menu and a play scene looks
/// the same and the next scene is built while a bar moves.
/// </summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>Goes to "Tutorial" through the loading scene after <paramref name="time"/> seconds of game time.</summary>
    public void SceneLoader0(float time) => Leave(SceneNames.Tutorial, Wait0(time));

    /// <summary>Goes to "MainMenu" through the loading scene after <paramref name="time"/> seconds of game time.</summary>
    public void SceneLoader(float time) => Leave(SceneNames.MainMenu, Wait(time));

    /// <summary>Goes to "Endless" through the loading scene after <paramref name="time"/> seconds of game time.</summary>
    public void SceneLoader2(float time) => Leave(SceneNames.Endless, Wait2(time));

    /// <summary>Goes to <paramref name="sceneName"/> (another run mode) through the loading scene after <paramref name="time"/> seconds of game time.</summary>
    public void SceneLoaderTo(string sceneName, float time) => Leave(sceneName, ToLoadingScreen(time));

    // The target is stored at once, so of two loaders pressed in a row the later target wins, whichever wait ends first.
    private void Leave(string target, IEnumerator wait)
    {
        Prefs.SetString(SceneNames.LoadSceneKey, target);
        Run(wait);
    }

    private IEnumerator Wait0(float time) => ToLoadingScreen(time);

    private IEnumerator Wait(float time) => ToLoadingScreen(time);

    private IEnumerator Wait2(float time) => ToLoadingScreen(time);

    // Game time: a paused game does not leave until it runs again, and the next scene always starts unpaused.
    private IEnumerator ToLoadingScreen(float time)
    {
        yield return Koril.Platform.Scenes.Wait.Seconds(time);
        W.LoadScene(SceneNames.LoadingScreen);
        Time.Scale = 1f;
    }
}
