using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>
/// On the run-over panel: each time the panel comes up, a higher score is stored as the mode's highscore at once,
/// so no way of leaving the panel can lose it. The panel's "Save highscore" button then finds nothing left to do.
/// A moment later its first button takes the keyboard and gamepad focus.
/// </summary>
public sealed class RunOverPanel : Behaviour
{
    /// <summary>The button Enter or the pad's A presses once the panel has been up for <see cref="focusDelay"/>.</summary>
    public UiButton? firstFocus;

    /// <summary>
    /// Real seconds before the focus comes: the pad's A also throws, and a throw pressed as the run ended must not
    /// press a button the player has not seen yet.
    /// </summary>
    public float focusDelay = 0.6f;

    private float upFor;

    protected override void OnEnable()
    {
        upFor = 0f;
        if (Score.Instance is { } score) score.SaveHigh();
        else WarnOnce("Score", $"RunOverPanel on '{Object.Name}': no Score in the scene; the highscore is not stored.");
    }

    protected override void OnFrame()
    {
        var before = upFor;
        upFor += Time.UnscaledDelta;
        if (before < focusDelay && upFor >= focusDelay && firstFocus != null && W.Ui.FocusedButton == null) W.Ui.FocusedButton = firstFocus;
    }
}
