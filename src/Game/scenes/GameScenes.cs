using Koril.Platform.Scenes;

namespace Koril.Game.Scenes;

/// <summary>Every scene of the game by name, and which one the program opens first.</summary>
public static class GameScenes
{
    public const string Demo = "Demo";

    public static SceneRegistry CreateRegistry() => new SceneRegistry()
        .Add(Demo, Koril.Game.Scenes.Demo.DemoScene.Build)
        .Add(Koril.Game.Scenes.Art.ArtPreviewScene.Name, Koril.Game.Scenes.Art.ArtPreviewScene.Build); // art showroom: the run's pieces, no behaviours

    /// <summary>The main menu once it exists; until then the demo.</summary>
    public static string DefaultScene(SceneRegistry scenes) =>
        scenes.Contains("MainMenu") ? "MainMenu" : scenes.Contains("Endless") ? "Endless" : Demo;
}
