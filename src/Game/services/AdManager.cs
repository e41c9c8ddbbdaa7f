using Koril.Game.Economy;
using Koril.Game.Run;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Services;

/// <summary>
/// The game's side of the ad network. The run-over panel's buttons ask for a rewarded video that revives the
/// character once (<see cref="DisplayRewardRevive"/>) or doubles the run's gold (<see cref="DoubleGoldReward"/>); the
/// reward itself arrives later through a network event, on the network's thread, and is granted in the next frame
/// hook, here, on the main thread. A run counted by <see cref="AddCounter"/> moves "AdCounter" toward 5; from 5 on,
/// <see cref="CounterReward"/> brings an interstitial.
/// </summary>
/// <remarks>
/// The network's handlers only record: the reward's amount, that an interstitial has loaded, failed or closed.
/// Nothing they run touches the scene; the frame hook reads what they recorded.
/// </remarks>
public sealed class AdManager : Behaviour
{
    /// <summary>The text the two labels show when no video is ready.</summary>
    public const string NoConnection = "No Connection";

    /// <summary>Where the run count lives, 0 to 5.</summary>
    public const string AdCounterKey = "AdCounter";

    /// <summary>The count from which every <see cref="CounterReward"/> shows an interstitial.</summary>
    public const int CounterTop = 5;

    public string appID = "";
    public IRewardedVideo? rewardAd;
    public IInterstitialAd? interstitialAd;
    public TextLabel? debug;
    public TextLabel? debug2;
    public SceneObject? destroyTarget1;
    public SceneObject? destroyTarget2;
    public SceneObject? destroyTarget3;

    // Written by the rewarded handler on the network's thread, read and cleared by the frame hook.
    public int reward;
    public bool revive;
    public bool doubleGold;

    /// <summary>The rewarded-video unit the loads ask for (a setting of the scene).</summary>
    public string rewardedUnitId = "";

    /// <summary>The interstitial unit (a setting of the scene).</summary>
    public string interstitialUnitId = "";

    /// <summary>The test-device entry of the rewarded request (a setting of the scene).</summary>
    public string testDevice = "";

    /// <summary>
    /// The run-over panel. While it is hidden a run is under way, and a loaded interstitial waits for it: an
    /// interstitial never covers a run. Unset (a menu), an interstitial shows as soon as it has loaded.
    /// </summary>
    public SceneObject? runOver;

    /// <summary>The double-gold button: it takes no press while the run has no gold left to double.</summary>
    public UiButton? doubleGoldButton;

    // The interstitial of the last request, as its handlers saw it (written on the network's thread).
    private const int NoInterstitial = 0;
    private const int InterstitialLoading = 1;
    private const int InterstitialLoaded = 2;
    private const int InterstitialShowing = 3;
    private const int InterstitialOver = 4;
    private int interstitialState;
    private IRewardedVideo? handlersOn;
    private IAdNetwork? network;

    /// <summary>True from <see cref="RequestInterstitial"/> until its ad has closed, failed to load or been let go.</summary>
    public bool InterstitialPending => Volatile.Read(ref interstitialState) is InterstitialLoading or InterstitialLoaded or InterstitialShowing;

    /// <summary>True while the last interstitial is on screen (the ad screen has it, or will this frame).</summary>
    public bool InterstitialShowingNow => Volatile.Read(ref interstitialState) == InterstitialShowing;

    protected override void OnCreate() => requestReward();

    protected override void OnBegin()
    {
        rewardAd = Network.RewardedVideo;
        HandleRewardADEvent();
        requestReward();
    }

    protected override void OnFrame()
    {
        GrantReward();
        ShowLoadedInterstitial();
        if (doubleGoldButton != null && GoldManager.Instance is { } gold) doubleGoldButton.Interactable = gold.CanDouble;
    }

    // Only this instance's handlers may act: a scene that ended takes its own off the shared video.
    protected override void OnDestroy()
    {
        if (handlersOn != null)
        {
            handlersOn.Loaded -= HandleRewardBasedVideoLoaded;
            handlersOn.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            handlersOn.Opening -= HandleRewardBasedVideoOpened;
            handlersOn.Started -= HandleRewardBasedVideoStarted;
            handlersOn.Rewarded -= HandleRewardBasedVideoRewarded;
            handlersOn.Closed -= HandleRewardBasedVideoClosed;
            handlersOn.LeftApplication -= HandleRewardBasedVideoLeftApplication;
            handlersOn = null;
        }

        LetGoOfInterstitial();
    }

    // ---- rewarded video ----------------------------------------------------------------------------------

    // Also called by the closed handler on the network's thread: it reads no scene, only the network kept at create.
    public void requestReward()
    {
        var video = Network.RewardedVideo;
        rewardAd = video;
        video.Load(rewardedUnitId, new AdRequest(string.IsNullOrEmpty(testDevice) ? [] : [testDevice]));
    }

    public void HandleRewardADEvent()
    {
        if (rewardAd == null || handlersOn == rewardAd) return;
        rewardAd.Loaded += HandleRewardBasedVideoLoaded;
        rewardAd.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardAd.Opening += HandleRewardBasedVideoOpened;
        rewardAd.Started += HandleRewardBasedVideoStarted;
        rewardAd.Rewarded += HandleRewardBasedVideoRewarded;
        rewardAd.Closed += HandleRewardBasedVideoClosed;
        rewardAd.LeftApplication += HandleRewardBasedVideoLeftApplication;
        handlersOn = rewardAd;
    }

    public void DisplayRewardRevive()
    {
        if (rewardAd is { IsLoaded: true })
        {
            revive = true;
            rewardAd.Show();
            return;
        }

        requestReward();
        Say(debug, "debug");
    }

    public void DoubleGoldReward()
    {
        if (rewardAd is { IsLoaded: true })
        {
            doubleGold = true;
            rewardAd.Show();
            return;
        }

        requestReward();
        Say(debug2, "debug2");
    }

    public void DisplayReward()
    {
        if (rewardAd is { IsLoaded: true }) rewardAd.Show();
    }

    public void HandleRewardBasedVideoLoaded()
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(string reason)
    {
    }

    public void HandleRewardBasedVideoOpened()
    {
    }

    public void HandleRewardBasedVideoStarted()
    {
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        // Cut toward zero; an amount beyond an int's range still counts as a reward, however large.
        var whole = double.IsNaN(amount) ? 0 : (int)Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);
        Volatile.Write(ref reward, whole);
    }

    // The closed handler only starts the next load; the network takes it on its own thread.
    public void HandleRewardBasedVideoClosed() => requestReward();

    public void HandleRewardBasedVideoLeftApplication()
    {
    }

    // ---- interstitials ---------------------------------------------------------------------------------

    public void AddCounter()
    {
        var count = Prefs.GetInt(AdCounterKey, 0);
        if (count <= CounterTop - 1) Prefs.SetInt(AdCounterKey, count + 1);
    }

    public void CounterReward()
    {
        if (Prefs.GetInt(AdCounterKey, 0) > CounterTop - 1) RequestInterstitial();
    }

    public void showInsterstitial() => RequestInterstitial();

    public void RequestInterstitial()
    {
        LetGoOfInterstitial();
        var ad = Network.CreateInterstitial(interstitialUnitId);
        interstitialAd = ad;
        Volatile.Write(ref interstitialState, InterstitialLoading);
        ad.Loaded += HandleOnAdLoaded;
        ad.FailedToLoad += HandleInterstitialFailed;
        ad.Closed += HandleInterstitialClosed;
        ad.Load(callNewRequest());
    }

    public AdRequest callNewRequest() => AdRequest.Empty;

    /// <summary>
    /// The interstitial has loaded. It is shown from the frame hook, not here: this runs on the network's thread,
    /// and a run may be under way.
    /// </summary>
    public void HandleOnAdLoaded() => Interlocked.CompareExchange(ref interstitialState, InterstitialLoaded, InterstitialLoading);

    private void HandleInterstitialFailed(string reason) => Interlocked.CompareExchange(ref interstitialState, InterstitialOver, InterstitialLoading);

    private void HandleInterstitialClosed() => Volatile.Write(ref interstitialState, InterstitialOver);

    // ---- the frame's work ------------------------------------------------------------------------------

    // 1. Nothing pending: nothing to do. 2. A revive waits: it goes first. 3. Else a doubling. 4. Else the reward
    // waits for a request to come.
    private void GrantReward()
    {
        var pending = Volatile.Read(ref reward);
        if (pending <= 0) return;

        if (revive)
        {
            if (PlayerController.Instance is { } player) player.revive = true;
            else WarnOnce("player", $"AdManager on '{Object.Name}': no PlayerController in the scene; the revive has no one to revive.");
            DestroyTarget(destroyTarget1);
            DestroyTarget(destroyTarget2);
            revive = false;
        }
        else if (doubleGold)
        {
            if (GoldManager.Instance is { } gold) gold.DoubleGold();
            else WarnOnce("gold", $"AdManager on '{Object.Name}': no GoldManager in the scene; there is no gold to double.");
            DestroyTarget(destroyTarget3);
            doubleGold = false;
        }
        else
        {
            return;
        }

        // A reward that came in meanwhile stays for the next request.
        Interlocked.CompareExchange(ref reward, 0, pending);
    }

    private void ShowLoadedInterstitial()
    {
        if (Volatile.Read(ref interstitialState) != InterstitialLoaded) return;
        if (runOver != null && !runOver.ActiveInHierarchy) return;
        var ad = interstitialAd;
        if (ad is not { IsLoaded: true }) return;
        if (Interlocked.CompareExchange(ref interstitialState, InterstitialShowing, InterstitialLoaded) != InterstitialLoaded) return;
        ad.Show();
    }

    private void LetGoOfInterstitial()
    {
        var previous = interstitialAd;
        if (previous == null) return;
        previous.Loaded -= HandleOnAdLoaded;
        previous.FailedToLoad -= HandleInterstitialFailed;
        previous.Closed -= HandleInterstitialClosed;
        previous.Destroy();
        interstitialAd = null;
        Volatile.Write(ref interstitialState, NoInterstitial);
    }

    private IAdNetwork Network => network ??= W.Services.AdNetwork;

    private void DestroyTarget(SceneObject? target)
    {
        if (target != null) Destroy(target);
    }

    private void Say(TextLabel? label, string field)
    {
        if (label != null) label.Text = NoConnection;
        else WarnOnce(field, $"AdManager on '{Object.Name}': {field} is not set; \"{NoConnection}\" is not shown.");
    }
}
