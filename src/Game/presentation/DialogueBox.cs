using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Shows the dialogue box while its animator's "Open" is set: it slides up from under the screen's edge and drops
/// back, in real time, because the box opens while the game is paused. A small marker blinks once a sentence is
/// typed out, saying the next press goes on.
/// </summary>
public sealed class DialogueBox : Behaviour
{
    public Animator? anim;
    public DialogueManager? manager;

    /// <summary>The box; hidden while closed.</summary>
    public SceneObject? panel;

    /// <summary>Shown, blinking, while the sentence stands complete.</summary>
    public SceneObject? more;

    /// <summary>How far below its place the box starts, in reference pixels.</summary>
    public float drop = 260f;

    /// <summary>Real seconds the slide takes.</summary>
    public float seconds = 0.22f;

    private UiRect? rect;
    private Vector2 placed;
    private float shown;
    private float blink;

    protected override void OnBegin()
    {
        rect = panel?.GetComponent<UiRect>();
        if (rect != null) placed = rect.AnchoredPosition;
        if (panel == null || anim == null) WarnOnce("panel", $"DialogueBox on '{Object.Name}': no panel or animator set; the box is never shown.");
        Place();
    }

    protected override void OnFrame()
    {
        if (panel == null || anim == null) return;
        var open = anim.GetBool(DialogueManager.OpenParameter);
        var step = seconds > 0f ? Time.UnscaledDelta / seconds : 1f;
        shown = Math.Clamp(shown + (open ? step : -step), 0f, 1f);
        Place();

        if (more == null) return;
        var complete = open && manager is { typing: false } && shown >= 1f;
        blink = complete ? blink + Time.UnscaledDelta : 0f;
        var lit = complete && blink % 1f < 0.6f;
        if (more.ActiveSelf != lit) more.SetActive(lit);
    }

    // Eased out: fast in, settling into place.
    private void Place()
    {
        if (panel == null) return;
        var visible = shown > 0f;
        if (panel.ActiveSelf != visible) panel.SetActive(visible);
        if (rect == null) return;
        var t = 1f - (1f - shown) * (1f - shown) * (1f - shown);
        rect.AnchoredPosition = placed - new Vector2(0f, (1f - t) * drop);
    }
}
