using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// For developers (--paused): opens each run scene's pause menu on its second frame, once its pause has begun, so
/// a screenshot can show the menu without a key press.
/// </summary>
public sealed class PauseOnStart : Behaviour
{
    private string? scene;
    private int framesInScene;

    /// <summary>Adds the opener; it outlives scene changes and opens the pause of whichever run is loaded.</summary>
    public static PauseOnStart Attach(World world)
    {
        var obj = world.Create("Pause On Start");
        world.SurviveSceneLoads(obj);
        return obj.Add(new PauseOnStart());
    }

    protected override void OnFrame()
    {
        if (W.CurrentScene != scene)
        {
            scene = W.CurrentScene;
            framesInScene = 0;
        }

        // The second frame: by then the scene's pause has begun (and forgotten any pause before it).
        if (++framesInScene == 2) W.FindComponent<PauseToggle>()?.Pause();
    }
}
