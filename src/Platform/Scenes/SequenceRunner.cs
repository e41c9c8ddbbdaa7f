using System.Collections;

namespace Koril.Platform.Scenes;

/// <summary>Resumes the world's timed sequences at their points in the frame.</summary>
internal sealed class SequenceRunner
{
    // Time comparisons allow for float steps that sum to a hair under the wait (12 x 1/60 s against 0.2 s).
    private const double Tolerance = 1e-6;

    private readonly World world;
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> endOfFrame = new();

    public SequenceRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        owner.SequenceCount++;
        if (!owner.Live)
        {
            // Unity-like: a sequence started on an inactive object never runs.
            sequence.Stop();
            return sequence;
        }

        running.Add(sequence);
        sequence.Advance(world);
        return sequence;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.SequenceCount == 0) return;
        foreach (var s in running)
        {
            if (s.Owner == owner) s.Stop();
        }
    }

    /// <summary>Resumes sequences waiting for a frame, for time or for a condition (after the frame hooks).</summary>
    public void ResumeFrameWaits()
    {
        var time = world.Time;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsDone) continue;
            var due = s.Waiting switch
            {
                Sequence.WaitKind.Frame => time.FrameCount > s.ResumeAfterFrame,
                Sequence.WaitKind.ScaledSeconds => time.ElapsedPrecise + Tolerance >= s.ResumeAt,
                Sequence.WaitKind.RealSeconds => time.UnscaledElapsedPrecise + Tolerance >= s.ResumeAt,
                Sequence.WaitKind.Condition => SafeTest(s),
                _ => false,
            };
            if (due) s.Advance(world);
        }

        Prune();
    }

    /// <summary>Resumes sequences waiting for the end of the frame (after drawing).</summary>
    public void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var s in running)
        {
            if (!s.IsDone && s.Waiting == Sequence.WaitKind.EndOfFrame) endOfFrame.Add(s);
        }

        foreach (var s in endOfFrame)
        {
            if (!s.IsDone) s.Advance(world);
        }

        Prune();
    }

    public void Clear()
    {
        foreach (var s in running) s.Stop();
        running.Clear();
    }

    private bool SafeTest(Sequence s)
    {
        try
        {
            return s.Condition!();
        }
        catch (Exception e)
        {
            world.ReportException(s.Owner, "sequence condition", e);
            s.Stop();
            return false;
        }
    }

    private void Prune() => running.RemoveAll(static s => s.IsDone);
}
