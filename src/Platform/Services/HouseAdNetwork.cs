using System.Collections.Concurrent;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// The desktop's ad network: house ads of the game itself, with no outside network. A load takes a moment
/// (<see cref="HouseAdOptions.LoadSeconds"/>) and then fills, or fails as <see cref="Fault"/> says. A shown ad waits
/// in <see cref="TakeShow"/> until the game's ad screen puts it up on the main thread; the screen reports how it
/// ended. Every event of every ad is raised on the network's own worker thread, one after another in order, as a
/// phone's network raises them off the game's thread. Every house ad is the game's own, so a request's test
/// devices change nothing.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>The reason a load fails with under <see cref="AdFault.NoFill"/>.</summary>
    public const string NoFill = "no fill";

    /// <summary>The reason a load fails with under <see cref="AdFault.LoadFailure"/>.</summary>
    public const string NetworkError = "network error";

    /// <summary>Name of the worker thread the events come from.</summary>
    public const string WorkerName = "house ads";

    private readonly Log log;
    private readonly HouseAdOptions options;
    private readonly Func<double, CancellationToken, Task> delay;
    private readonly BlockingCollection<Action> events = new();
    private readonly ConcurrentQueue<HouseAdShow> shows = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread worker;
    private readonly object quiet = new();
    private int busy;
    private int nextCreative;
    private volatile AdFault fault;
    private volatile bool disposed;

    /// <summary>Creates the network and starts its worker thread; lines about failed loads go to <paramref name="log"/>.</summary>
    public HouseAdNetwork(Log log, HouseAdOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.options = options ?? new HouseAdOptions();
        delay = this.options.Delay ?? ((seconds, token) => Task.Delay(TimeSpan.FromSeconds(Math.Max(0, seconds)), token));
        fault = this.options.Fault;
        RewardedVideo = new HouseRewardedVideo(this);
        worker = new Thread(Deliver) { IsBackground = true, Name = WorkerName };
        worker.Start();
    }

    /// <summary>The fault loads started from now on have (a setting, and a hook for tests).</summary>
    public AdFault Fault
    {
        get => fault;
        set => fault = value;
    }

    /// <summary>The id of the thread every event is raised on.</summary>
    public int WorkerThreadId => worker.ManagedThreadId;

    /// <inheritdoc/>
    public IRewardedVideo RewardedVideo { get; }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    /// <summary>
    /// The next ad waiting to be put on screen, or null: the game's ad screen asks each frame, on the main thread.
    /// Ads let go of before their turn are skipped.
    /// </summary>
    public HouseAdShow? TakeShow()
    {
        while (shows.TryDequeue(out var show))
        {
            if (!show.IsOver) return show;
        }

        return null;
    }

    /// <summary>
    /// Blocks until no load is on its way and every event raised so far has reached its handlers, or until
    /// <paramref name="timeout"/> passes; false then. For tests and tools, never for the game's frames.
    /// </summary>
    public bool WaitUntilQuiet(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (quiet)
        {
            while (busy > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(quiet, left)) return busy == 0;
            }
        }

        return true;
    }

    /// <summary>Stops the worker: loads on their way end without a word, and no further event is raised.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping.Cancel();
        events.CompleteAdding();
    }

    // Waits a load's moment off the main thread, then settles it on the worker: filled, or failed as the fault says.
    private void BeginLoad(Action fill, Action<string> fail)
    {
        var faultNow = fault;
        var seconds = faultNow == AdFault.SlowLoad ? options.SlowLoadSeconds : options.LoadSeconds;
        Busy(1);
        _ = Task.Run(async () =>
        {
            try
            {
                await delay(seconds, stopping.Token).ConfigureAwait(false);
                Post(faultNow switch
                {
                    AdFault.NoFill => () => fail(NoFill),
                    AdFault.LoadFailure => () => fail(NetworkError),
                    _ => fill,
                });
            }
            catch (OperationCanceledException)
            {
                // The network was stopped while the load waited.
            }
            catch (Exception e)
            {
                log.Warning("ads: a load broke off (" + e.GetType().Name + ": " + e.Message + ")");
                Post(() => fail(NetworkError));
            }
            finally
            {
                Busy(-1);
            }
        });
    }

    private int NextCreative() => Interlocked.Increment(ref nextCreative) - 1;

    private void Enqueue(HouseAdShow show) => shows.Enqueue(show);

    // Hands an event to the worker; after the network stopped, events are dropped.
    private void Post(Action raise)
    {
        if (disposed) return;
        Busy(1);
        try
        {
            events.Add(raise);
        }
        catch (InvalidOperationException)
        {
            Busy(-1);
        }
    }

    private void Deliver()
    {
        foreach (var raise in events.GetConsumingEnumerable())
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                // A handler that throws must not take the worker, and every later event, with it.
                log.Error("ads: an ad event handler threw: " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                Busy(-1);
            }
        }
    }

    private void Busy(int change)
    {
        lock (quiet)
        {
            busy += change;
            if (busy == 0) Monitor.PulseAll(quiet);
        }
    }

    private void NoteFailure(string what, string reason) => log.Info("ads: " + what + " did not load (" + reason + ")");

    private enum VideoState
    {
        Idle,
        Loading,
        Loaded,
        Showing,
    }

    private sealed class HouseRewardedVideo(HouseAdNetwork network) : IRewardedVideo
    {
        private readonly object gate = new();
        private VideoState state;
        private int creative;

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public event Action? Started;

        public event Action? Closed;

        public event Action<string, double>? Rewarded;

        // Nobody leaves the game for an advertiser from a house ad.
        public event Action? LeftApplication { add { } remove { } }

        public bool IsLoaded
        {
            get
            {
                lock (gate) return state == VideoState.Loaded;
            }
        }

        public void Load(string adUnitId, AdRequest? request = null)
        {
            lock (gate)
            {
                if (state != VideoState.Idle) return;
                state = VideoState.Loading;
            }

            network.BeginLoad(
                () =>
                {
                    lock (gate)
                    {
                        state = VideoState.Loaded;
                        creative = network.NextCreative();
                    }

                    Loaded?.Invoke();
                },
                reason =>
                {
                    lock (gate) state = VideoState.Idle;
                    network.NoteFailure("a rewarded video", reason);
                    FailedToLoad?.Invoke(reason);
                });
        }

        public void Show()
        {
            int shown;
            lock (gate)
            {
                if (state != VideoState.Loaded) return;
                state = VideoState.Showing;
                shown = creative;
            }

            var options = network.options;
            var show = new HouseAdShow(HouseAdKind.Rewarded, options.ClipSeconds, shown,
                () => network.Post(() => Started?.Invoke()),
                toTheEnd =>
                {
                    // Free for the next load before anyone hears of the close, which asks for one.
                    lock (gate) state = VideoState.Idle;
                    if (toTheEnd) network.Post(() => Rewarded?.Invoke(options.RewardType, options.RewardAmount));
                    network.Post(() => Closed?.Invoke());
                });
            network.Post(() => Opening?.Invoke());
            network.Enqueue(show);
        }
    }

    private sealed class HouseInterstitial(HouseAdNetwork network) : IInterstitialAd
    {
        private readonly object gate = new();
        private VideoState state;
        private bool usedUp;
        private bool destroyed;
        private int creative;
        private HouseAdShow? onScreen;

        public event Action? Loaded;

        public event Action? Closed;

        public event Action<string>? FailedToLoad;

        public bool IsLoaded
        {
            get
            {
                lock (gate) return state == VideoState.Loaded && !destroyed;
            }
        }

        public void Load(AdRequest? request = null)
        {
            lock (gate)
            {
                if (destroyed || usedUp || state != VideoState.Idle) return;
                state = VideoState.Loading;
            }

            network.BeginLoad(
                () =>
                {
                    lock (gate)
                    {
                        if (destroyed) return;
                        state = VideoState.Loaded;
                        creative = network.NextCreative();
                    }

                    Loaded?.Invoke();
                },
                reason =>
                {
                    lock (gate)
                    {
                        if (destroyed) return;
                        state = VideoState.Idle;
                    }

                    network.NoteFailure("an interstitial", reason);
                    FailedToLoad?.Invoke(reason);
                });
        }

        public void Show()
        {
            HouseAdShow show;
            lock (gate)
            {
                if (destroyed || state != VideoState.Loaded) return;
                state = VideoState.Showing;
                usedUp = true;
                show = new HouseAdShow(HouseAdKind.Interstitial, network.options.CardSeconds, creative,
                    static () => { },
                    _ =>
                    {
                        lock (gate)
                        {
                            state = VideoState.Idle;
                            onScreen = null;
                            if (destroyed) return;
                        }

                        network.Post(() => Closed?.Invoke());
                    });
                onScreen = show;
            }

            network.Enqueue(show);
        }

        public void Destroy()
        {
            HouseAdShow? show;
            lock (gate)
            {
                destroyed = true;
                show = onScreen;
                onScreen = null;
            }

            show?.Cancel();
        }
    }
}
