using Koril.Game.Run;
using Koril.Game.Scenes.Demo;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Loading;
using Koril.Game.Scenes.Menu;
using Koril.Game.Scenes.Modes;
using Koril.Game.Scenes.Showrooms;
using Koril.Game.Scenes.Tutorial;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes;

/// <summary>Every scene of the game by name, which one the program opens first, and the scripted player.</summary>
public static class GameScenes
{
    public const string Demo = "Demo";

    public static SceneRegistry CreateRegistry() => new SceneRegistry()
        .Add(MainMenuScene.Name, MainMenuScene.Build)
        .Add(LoadingScreenScene.Name, LoadingScreenScene.Build)
        .Add(EndlessScene.Name, EndlessScene.BuildInChunks)
        .Add(BackupScene.Name, BackupScene.BuildInChunks)
        .Add(GauntletScene.Name, GauntletScene.BuildInChunks)
        .Add(SprintScene.Name, SprintScene.BuildInChunks)
        .Add(PracticeScene.Name, PracticeScene.BuildInChunks) // walked with the keyboard
        .Add(TutorialScene.Name, TutorialScene.BuildInChunks)
        .Add(Demo, DemoScene.Build)
        .Add(ArtPreviewScene.Name, ArtPreviewScene.Build) // showrooms of the run's pieces, no behaviours
        .Add(TrackKitPreview.Name, TrackKitPreview.Build)
        .Add(EnemyPreview.Name, EnemyPreview.Build);

    /// <summary>Scenes that are not the game's modes: the engine's demo (kept for the benchmarks) and the showrooms.</summary>
    public static readonly IReadOnlyList<string> DeveloperViews = [Demo, ArtPreviewScene.Name, TrackKitPreview.Name, EnemyPreview.Name];

    /// <summary>The scenes around the modes: the main menu and the loading scene between it and a run.</summary>
    public static readonly IReadOnlyList<string> Menus = [MainMenuScene.Name, LoadingScreenScene.Name];

    /// <summary>The main menu; without one (a cut-down registry), the run.</summary>
    public static string DefaultScene(SceneRegistry scenes) =>
        scenes.Contains(SceneNames.MainMenu) ? SceneNames.MainMenu : scenes.Contains(EndlessScene.Name) ? EndlessScene.Name : Demo;

    /// <summary>
    /// Starts making, on workers, what the first build of <paramref name="scene"/> would otherwise make or wait for on
    /// the main thread: a run's sounds and its generated art. Only pure data behind thread-safe lazies, so the run is
    /// the same whichever thread made them first; the menus and the showrooms make their own.
    /// </summary>
    public static void Prepare(string scene)
    {
        if (Menus.Contains(scene) || DeveloperViews.Contains(scene)) return;
        _ = Templates.BuildSteps.SynthesiseSounds();
        _ = Templates.BuildSteps.WarmRunArt();
    }

    /// <summary>Lets the scripted bot play every run from now on; after a death it starts the next run.</summary>
    public static RunBot AttachBot(World world, float restartDelay = 3f) => RunBot.Attach(world, restartDelay);
}
