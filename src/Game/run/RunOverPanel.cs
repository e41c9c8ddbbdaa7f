using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// On the run-over panel: each time the panel comes up, a higher score is stored as the mode's highscore at once,
/// so no way of leaving the panel can lose it. The panel's "Save highscore" button then finds nothing left to do.
/// </summary>
public sealed class RunOverPanel : Behaviour
{
    protected override void OnEnable()
    {
        if (Score.Instance is { } score) score.SaveHigh();
        else WarnOnce("Score", $"RunOverPanel on '{Object.Name}': no Score in the scene; the highscore is not stored.");
    }
}
