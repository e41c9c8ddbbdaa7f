using System.Collections;
using System.Numerics;
using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// One lesson of the tutorial: when it begins it freezes the game and opens the one gesture gate it teaches, then
/// waits for a touch that draws that gesture. The game stays frozen while it waits, whatever restarts the clock (the
/// pause panel's Resume): it freezes again on the next frame and opens its gate again. On the gesture it lets the
/// game run, shows <see cref="target"/> and removes itself, at the end of that frame, after every frame hook has seen
/// the touch: so the controller always performs the taught move, whichever of the two reads the touch first.
/// </summary>
public abstract class TutorialStep : Behaviour
{
    // ---- configured ----------------------------------------------------------------------------------

    public PlayerController? pc;
    public float screenSen = 30f;
    public SceneObject? target;

    // ---- state ---------------------------------------------------------------------------------------

    public Vector2 fp;
    public Vector2 lp;
    public Vector2 currentSwipe;

    // A touch that began before the lesson did is not its gesture: its start point is not ours to measure from.
    private bool sawBegin;
    private bool completed;

    protected override void OnBegin() => Freeze();

    protected override void OnFrame()
    {
        if (completed) return;
        if (Time.Scale != 0f) Freeze();
        if (Input.TouchCount == 0) return;

        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            fp = touch.Position;
            sawBegin = true;
        }

        if (touch.Phase != TouchPhase.Ended) return;
        lp = touch.Position;
        currentSwipe = lp - fp;
        var began = sawBegin;
        sawBegin = false;
        if (!began || !Completes(currentSwipe.X, currentSwipe.Y, screenSen)) return;

        completed = true;
        Run(Complete());
    }

    /// <summary>Whether a finished touch of (dx, dy) pixels is this lesson's gesture, with s its threshold; all comparisons strict.</summary>
    protected abstract bool Completes(float dx, float dy, float s);

    /// <summary>Opens exactly this lesson's gate on <paramref name="controller"/>.</summary>
    protected abstract void OpenGate(PlayerController controller);

    // The game stops and only this lesson's gesture is let through.
    private void Freeze()
    {
        Time.Scale = 0f;
        if (pc == null)
        {
            WarnOnce("pc", $"{GetType().Name} on '{Object.Name}': no PlayerController set as pc; no gate is opened.");
            return;
        }

        pc.canJump = false;
        pc.canDash = false;
        pc.canSwipeL = false;
        pc.canSwipeR = false;
        pc.canShoot = false;
        OpenGate(pc);
    }

    private IEnumerator Complete()
    {
        yield return Wait.EndOfFrame;
        Time.Scale = 1f;
        if (target != null) target.SetActive(true);
        else WarnOnce("target", $"{GetType().Name} on '{Object.Name}': no target set; nothing follows this lesson.");
        Destroy(Object);
    }
}
