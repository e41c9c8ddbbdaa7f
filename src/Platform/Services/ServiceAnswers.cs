using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// The answers a provider has ready for the main thread, as the phone's services hand their callbacks to it:
/// posted from any thread, run by <see cref="Deliver"/> on the main thread, in the order they were posted. An answer
/// posted during one delivery (a callback that asks again) waits for the next, so it lands in a later frame.
/// </summary>
public sealed class ServiceAnswers
{
    private readonly object gate = new();
    private readonly List<Entry> waiting = new();
    private readonly List<Entry> due = new();
    private readonly Log log;
    private long round;
    private double now;

    /// <summary>Creates an empty mailbox; a callback that throws is logged to <paramref name="log"/> and the rest still run.</summary>
    public ServiceAnswers(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>The unscaled seconds of the last delivery: the clock a provider's delays and time-outs count on.</summary>
    public double Now
    {
        get
        {
            lock (gate)
            {
                return now;
            }
        }
    }

    /// <summary>How many answers wait.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return waiting.Count;
            }
        }
    }

    /// <summary>Hands <paramref name="answer"/> to the main thread, to run at the first delivery at least <paramref name="delaySeconds"/> from now.</summary>
    public void Post(Action answer, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(answer);
        lock (gate)
        {
            waiting.Add(new Entry(answer, round, now + Math.Max(0, delaySeconds)));
        }
    }

    /// <summary>Runs, on the calling (main) thread, every answer posted before this call began whose time has come.</summary>
    public void Deliver(double unscaledSeconds)
    {
        lock (gate)
        {
            if (unscaledSeconds > now) now = unscaledSeconds;
            long thisRound = round++;
            for (int i = 0; i < waiting.Count; i++)
            {
                var entry = waiting[i];
                if (entry.PostedIn > thisRound || entry.DueAt > now + 1e-9) continue;
                due.Add(entry);
                waiting.RemoveAt(i--);
            }
        }

        // Outside the lock: a callback may post again (to a later delivery) or take a while.
        foreach (var entry in due)
        {
            try
            {
                entry.Answer();
            }
            catch (Exception e)
            {
                log.Error("game services: a callback threw " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
            }
        }

        due.Clear();
    }

    private readonly record struct Entry(Action Answer, long PostedIn, double DueAt);
}
