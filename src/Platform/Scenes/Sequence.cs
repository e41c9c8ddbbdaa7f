using System.Collections;

namespace Koril.Platform.Scenes;

/// <summary>A running timed sequence (a C# iterator). It ends by itself, when stopped, or with its object.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> nested = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        nested.Push(routine);
    }

    /// <summary>The behaviour that started the sequence; its destruction stops it.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the sequence finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long ResumeAfterFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    /// <summary>Ends the sequence before its next step; safe to call twice.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        nested.Clear();
        Owner.SequenceCount--;
    }

    /// <summary>Advances to the next wait. Returns false when finished.</summary>
    // The routine is game code run outside the hooks: the allocation probe hears it as its owner's.
    private bool Step(World world, IEnumerator top)
    {
        var probe = Behaviour.Probing ? null : world.Behaviours.AllocationProbe;
        if (probe == null) return top.MoveNext();
        Behaviour.Probing = true;
        var jitter = world.Physics.JitterCallBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            return top.MoveNext();
        }
        finally
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Behaviour.Probing = false;
            probe(Owner, Behaviour.Hook.Sequence, bytes - (world.Physics.JitterCallBytes - jitter));
        }
    }

    internal void Advance(World world)
    {
        while (!IsDone)
        {
            var top = nested.Peek();
            bool moved;
            try
            {
                moved = Step(world, top);
            }
            catch (Exception e)
            {
                world.ReportException(Owner, "sequence", e);
                Stop();
                return;
            }

            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                nested.Pop();
                if (nested.Count == 0)
                {
                    IsDone = true;
                    Owner.SequenceCount--;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                case Wait.NextFrame:
                    Waiting = WaitKind.Frame;
                    ResumeAfterFrame = world.Time.FrameCount;
                    return;
                case Wait.FrameEnd:
                    Waiting = WaitKind.EndOfFrame;
                    return;
                case Wait.ScaledSeconds s:
                    Waiting = WaitKind.ScaledSeconds;
                    ResumeAt = world.Time.ElapsedPrecise + s.Duration;
                    return;
                case Wait.RealTimeSeconds r:
                    Waiting = WaitKind.RealSeconds;
                    ResumeAt = world.Time.UnscaledElapsedPrecise + r.Duration;
                    return;
                case Wait.Condition c:
                    Waiting = WaitKind.Condition;
                    Condition = c.Test;
                    return;
                case Sequence other:
                    Waiting = WaitKind.Condition;
                    Condition = () => other.IsDone;
                    return;
                case IEnumerator inner:
                    nested.Push(inner);
                    continue;
                default:
                    // Unknown yields count as one frame, so a stray value cannot hang the sequence.
                    Waiting = WaitKind.Frame;
                    ResumeAfterFrame = world.Time.FrameCount;
                    return;
            }
        }
    }

    internal enum WaitKind
    {
        Frame,
        EndOfFrame,
        ScaledSeconds,
        RealSeconds,
        Condition,
    }
}
