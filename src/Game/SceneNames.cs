namespace Koril.Game;

/// <summary>
/// The scenes the game's flow moves between, and the preference key that carries the target through the loading
/// scene: named once, so the loaders, the loading scene and the registry cannot disagree.
/// </summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Tutorial = "Tutorial";
    public const string Endless = "Endless";
    public const string LoadingScreen = "LoadingScreen";

    /// <summary>Preference key (text): the scene the loading scene opens next. It stays stored after use.</summary>
    public const string LoadSceneKey = "LoadScene";
}
