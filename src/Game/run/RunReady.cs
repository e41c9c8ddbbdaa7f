using System.Globalization;
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform.Audio;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>
/// The ready moment at the start of a run: game time stands still while a card shows the controls and a count goes
/// 3, 2, 1, then "Go!" and the run sets off. Nothing steps while it counts (past the scene's first frame, whose
/// clock is set before any behaviour begins), so the run that follows is the same, step for step, as one started
/// at once; a pause stops the count, and the bot and headless runs skip it.
/// </summary>
public sealed class RunReady : Behaviour
{
    /// <summary>The run scene's countdown, from its creation on (the bot skips it as soon as it is there).</summary>
    public static RunReady? Instance;

    /// <summary>The input command that skips the count (the bot and headless runs feed it, so a replay carries it).</summary>
    public const string SkipCommand = "skip-ready";

    // ---- configured ----------------------------------------------------------------------------------

    /// <summary>The scene's pause: while it is paused the count waits.</summary>
    public PauseToggle? pause;

    /// <summary>Everything the countdown shows; hidden once "Go!" has faded.</summary>
    public SceneObject? panel;

    /// <summary>The controls card, hidden on "Go!" so the road ahead is clear.</summary>
    public SceneObject? controls;

    /// <summary>The big number, then "Go!".</summary>
    public TextLabel? countText;

    public AudioSource? audioSrc;
    public AudioClip? beat;
    public AudioClip? go;
    public int beats = 3;

    /// <summary>Real seconds per number.</summary>
    public float beatSeconds = 0.8f;

    /// <summary>Real seconds "Go!" stays up while the run is already on.</summary>
    public float goSeconds = 0.7f;

    public string goText = "Go!";

    // ---- state ---------------------------------------------------------------------------------------

    /// <summary>True while the count holds the run.</summary>
    public bool holding;

    private bool skipped;
    private float left;
    private float goLeft;
    private int shown;
    private Color textColor = Color.White;
    private Color outlineColor = Color.Black;

    protected override void OnCreate() => Instance = this;

    /// <summary>True once the count was skipped.</summary>
    public bool Skipped => skipped;

    protected override void OnBegin()
    {
        if (Input.GetCommand(SkipCommand)) skipped = true;
        if (skipped || beats <= 0)
        {
            panel?.SetActive(false);
            return;
        }

        holding = true;
        Time.Scale = 0f;
        left = beats * beatSeconds;
        panel?.SetActive(true);
        controls?.SetActive(true);
        if (countText != null)
        {
            textColor = countText.Color;
            outlineColor = countText.OutlineColor;
        }

        Show(beats);
    }

    protected override void OnFrame()
    {
        if (!skipped && Input.GetCommand(SkipCommand)) Skip();
        if (holding)
        {
            // A pause holds the count where it is; resuming it keeps time stopped until the count ends.
            if (pause is { paused: true }) return;
            left -= Time.UnscaledDelta;
            if (left <= 0f)
            {
                Go();
                return;
            }

            var number = (int)MathF.Ceiling(left / beatSeconds);
            if (number != shown) Show(number);
            Pop(1f - (left - (number - 1) * beatSeconds) / beatSeconds);
            return;
        }

        if (goLeft <= 0f) return;
        goLeft -= Time.UnscaledDelta;
        var t = 1f - Math.Clamp(goLeft / goSeconds, 0f, 1f);
        Pop(t);
        if (countText != null)
        {
            countText.Color = textColor.WithAlpha(textColor.A * (1f - t * t));
            countText.OutlineColor = outlineColor.WithAlpha(outlineColor.A * (1f - t * t));
        }

        if (goLeft <= 0f) panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Ends the count now: the run sets off with "Go!".</summary>
    public void Go()
    {
        if (!holding) return;
        holding = false;
        if (pause is not { paused: true }) Time.Scale = 1f;
        controls?.SetActive(false);
        if (countText != null) countText.Text = goText;
        Play(go);
        goLeft = goSeconds;
    }

    /// <summary>No ready moment at all: for the bot and headless runs, which start playing on their first frame.</summary>
    public void Skip()
    {
        skipped = true;
        if (!holding) return;
        holding = false;
        if (pause is not { paused: true }) Time.Scale = 1f;
        panel?.SetActive(false);
    }

    private void Show(int number)
    {
        shown = number;
        if (countText != null) countText.Text = number.ToString(CultureInfo.InvariantCulture);
        Play(beat);
    }

    // Each number lands big and settles, so a glance catches the change.
    private void Pop(float t)
    {
        if (countText == null) return;
        var s = 1f + 0.45f * MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f);
        countText.Object.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Play(AudioClip? clip)
    {
        if (clip == null) return;
        if (audioSrc != null) audioSrc.PlayOneShot(clip);
        else WarnOnce("audioSrc", $"RunReady on '{Object.Name}' has no audio source; the count is silent.");
    }
}
