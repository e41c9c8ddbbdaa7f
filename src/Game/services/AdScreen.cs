using System.Globalization;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Services;

/// <summary>
/// Where the house ads appear: each frame, on the main thread, it takes the next ad the network has been asked to
/// show and puts it up over everything, a rewarded clip with its count to the reward or a card with its count to
/// its end, and one of the stages that show a piece of the game. It tells the network how the ad ended: run to its
/// end, or closed early (the close button, Escape or the pad's B), which earns a rewarded clip nothing. The clip runs
/// on real time, so nothing in the game can stop it. It lives for the whole game.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public const string RewardIn = "Reward in ";
    public const string ClosesIn = "Closes in ";

    public static AdScreen? Instance;

    /// <summary>The overlay: hidden while no ad is up.</summary>
    public SceneObject? screen;

    /// <summary>The count: "Reward in 12", or "Closes in 4" on a card.</summary>
    public TextLabel? countdown;

    /// <summary>A bar that fills as the ad runs.</summary>
    public UiImage? progress;

    public UiButton? closeButton;

    /// <summary>The stages a show's creative picks from: a mode, a skin, the moves.</summary>
    public SceneObject?[] stages = [];

    /// <summary>Real seconds before the close button takes the keyboard focus, so a press that asked for the ad does not close it.</summary>
    public float focusDelay = 0.6f;

    private HouseAdNetwork? network;
    private HouseAdShow? show;
    private SceneObject? stage;
    private UiButton? focusBefore;
    private double shownFor;
    private int shownSecond = -1;

    /// <summary>The ad on screen, or null.</summary>
    public HouseAdShow? Showing => show;

    protected override void OnCreate() => Instance = this;

    protected override void OnBegin()
    {
        network = W.Services.AdNetwork as HouseAdNetwork;
        screen?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (show == null)
        {
            if (network?.TakeShow() is not { } next) return;
            Begin(next);
        }

        var current = show!;
        if (current.IsOver)
        {
            // Let go of by the network (an interstitial destroyed) or ended by a click this frame.
            End();
            return;
        }

        var before = shownFor;
        shownFor += Time.UnscaledDelta;
        if (shownFor >= current.Seconds)
        {
            current.Finish();
            End();
            return;
        }

        if (Input.GetButtonDown("Cancel"))
        {
            Close();
            return;
        }

        if (before < focusDelay && shownFor >= focusDelay && closeButton != null) W.Ui.FocusedButton = closeButton;
        ShowCount(current);
    }

    protected override void OnDestroy()
    {
        // A game that ends mid-clip closes it, so the network is free again.
        show?.Close();
        show = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Closes the ad on screen before its end (the close button).</summary>
    public void Close()
    {
        if (show == null) return;
        show.Close();
        End();
    }

    private void Begin(HouseAdShow next)
    {
        show = next;
        shownFor = 0;
        shownSecond = -1;
        focusBefore = W.Ui.FocusedButton;
        W.Ui.FocusedButton = null;
        if (screen == null)
        {
            WarnOnce("screen", $"AdScreen on '{Object.Name}': screen is not set; ads run unseen.");
        }
        else
        {
            screen.SetActive(true);
        }

        stage = stages.Length > 0 ? stages[(int)((uint)next.Creative % (uint)stages.Length)] : null;
        foreach (var s in stages) s?.SetActive(s == stage);
        ShowCount(next);
        next.Start();
    }

    private void End()
    {
        show = null;
        stage?.SetActive(false);
        stage = null;
        screen?.SetActive(false);
        // Back to where the player was, if that is still there (a revive removes its own button).
        W.Ui.FocusedButton = focusBefore;
        focusBefore = null;
    }

    // The count moves in whole seconds, so its text is rebuilt once a second, not every frame.
    private void ShowCount(HouseAdShow current)
    {
        var left = Math.Max(0, current.Seconds - shownFor);
        if (progress != null) progress.FillAmount = current.Seconds > 0 ? (float)(shownFor / current.Seconds) : 1f;
        var second = (int)Math.Ceiling(left);
        if (second == shownSecond || countdown == null) return;
        shownSecond = second;
        countdown.Text = (current.Kind == HouseAdKind.Rewarded ? RewardIn : ClosesIn) + second.ToString(CultureInfo.InvariantCulture);
    }
}
