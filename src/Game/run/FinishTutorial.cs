using Koril.Game.Presentation;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>The tutorial's last step: remembers that it was finished, so the menu can say so, and heads back to the menu.</summary>
public sealed class FinishTutorial : Behaviour
{
    public LoadScene? loader;

    /// <summary>Seconds of game time before the loading scene, so the last move is seen to land.</summary>
    public float wait = 0.5f;

    protected override void OnBegin()
    {
        Prefs.SetInt(SettingKeys.TutorialDone, 1);
        if (loader != null) loader.SceneLoader(wait);
        else WarnOnce("loader", $"FinishTutorial on '{Object.Name}': no loader set; the tutorial stays open.");
    }
}
