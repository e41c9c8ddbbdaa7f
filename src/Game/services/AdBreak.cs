using System.Collections;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Services;

/// <summary>
/// The break between two runs: leaving the run-over panel (Retry, Main menu) counts the run toward "AdCounter" and,
/// once the count has reached 5, brings an interstitial up before the way out is taken. The leave waits while the
/// card loads (at most <see cref="loadWaitSeconds"/> of real time) and while it is up; a card that fails or loads
/// too late is given up, so no ad ever holds the player, and none is carried into the next run.
/// </summary>
public sealed class AdBreak : Behaviour
{
    public AdManager? adManager;

    /// <summary>Real seconds a leave waits for the interstitial to load before it goes without it.</summary>
    public float loadWaitSeconds = 2.5f;

    /// <summary>Real seconds a leave waits at most in all, the card on screen included: a card nobody draws cannot hold it.</summary>
    public float longestWaitSeconds = 12f;

    /// <summary>The panel's buttons, which take no press once the player is on the way out.</summary>
    public UiButton?[] buttons = [];

    private bool leaving;

    /// <summary>True from the first leave on: the run has been counted and its way out is being taken.</summary>
    public bool Leaving => leaving;

    /// <summary>Counts the run, shows the interstitial that is due, then takes <paramref name="way"/>.</summary>
    public void Leave(Action way)
    {
        ArgumentNullException.ThrowIfNull(way);
        if (leaving) return;
        leaving = true;
        foreach (var b in buttons)
        {
            if (b != null) b.Interactable = false;
        }

        if (adManager == null)
        {
            WarnOnce("adManager", $"AdBreak on '{Object.Name}': adManager is not set; the run is not counted.");
            way();
            return;
        }

        adManager.AddCounter();
        adManager.CounterReward();
        if (!adManager.InterstitialPending)
        {
            way();
            return;
        }

        Run(WaitForTheCard(adManager, way));
    }

    private IEnumerator WaitForTheCard(AdManager ads, Action way)
    {
        var waited = 0f;
        // Real time: the wait must end even if something stopped the game's clock.
        while (ads.InterstitialPending && waited < (ads.InterstitialShowingNow ? longestWaitSeconds : loadWaitSeconds))
        {
            waited += Time.UnscaledDelta;
            yield return Wait.Frame;
        }

        way();
    }
}
