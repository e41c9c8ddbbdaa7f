/*
 * Counts the shape pairs a Jitter world offers its broad-phase and narrow-phase filters, grouped
 * by outcome and by the two colliders. The constructor puts this object in place of both filters;
 * each Filter call then tallies the pair through Add and returns the answer of the filter it
 * replaced. A PreStep handler samples the size of the tree's pair set. Print turns the totals into
 * averages per step, and Detach puts the former filters back.
 */
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Physics;

namespace Koril.Bench;

/// <summary>What Jitter's narrow phase is handed each step, by kind and by the objects in the pair: wraps the world's
/// two filters (the answers pass through unchanged) and reads the size of the tree's pair set.</summary>
internal sealed class PairCensus : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly Jitter2.World jitter;
    private readonly IBroadPhaseFilter broad;
    private readonly INarrowPhaseFilter narrow;
    private readonly Dictionary<string, long> counts = new();
    private readonly object? pairSet;
    private readonly PropertyInfo? pairCount;
    private long pairsInSet;
    private long sampled;

    public PairCensus(Jitter2.World jitter)
    {
        this.jitter = jitter;
        // Both filters must already be set on the world, because the Filter methods call them
        // without a null check.
        broad = jitter.BroadPhaseFilter!;
        narrow = jitter.NarrowPhaseFilter!;
        jitter.BroadPhaseFilter = this;
        jitter.NarrowPhaseFilter = this;
        // Found by name through reflection. If the private field is absent, pairSet and pairCount
        // stay null, steps are still sampled and the average prints as zero.
        pairSet = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(jitter.DynamicTree);
        pairCount = pairSet?.GetType().GetProperty("Count");
        jitter.PreStep += _ =>
        {
            if (pairCount?.GetValue(pairSet) is int n) pairsInSet += n;
            sampled++;
        };
    }

    public void Detach()
    {
        jitter.BroadPhaseFilter = broad;
        jitter.NarrowPhaseFilter = narrow;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var pass = broad.Filter(proxyA, proxyB);
        var a = Owner(proxyA);
        var b = Owner(proxyB);
        string kind;
        // The replaced filter gives no reason for a refusal, so it is inferred: a trigger on
        // either side counts as trigger, anything else as layers.
        if (!pass) kind = a?.IsTrigger == true || b?.IsTrigger == true ? "rejected: trigger" : "rejected: layers";
        else if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && !Moves(sa.RigidBody, sb.RigidBody)) kind = "passed: no dynamic or both asleep";
        else kind = "passed: shape test";
        Add(kind, a, b);
        Add(kind, null, null);
        return pass;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Add("contact", Owner(shapeA), Owner(shapeB));
        Add("contact", null, null);
        return narrow.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    public void Print(long steps)
    {
        var slots = pairSet?.GetType().GetField("Slots")?.GetValue(pairSet) as Array;
        Console.WriteLine($"pair set slots now: {slots?.Length}");
        Console.WriteLine($"pair set: {(double)pairsInSet / Math.Max(1, sampled):0.0} pairs a step (after the tree's own filter and box test, per step:)");
        // The divisor is the caller's step count, not sampled: 500 pairs over 200 steps print as
        // 2.50.
        foreach (var (key, n) in counts.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Console.WriteLine($"  {key}: {(double)n / steps:0.00}");
    }

    private static bool Moves(RigidBody a, RigidBody b) =>
        (a.IsActive || b.IsActive) && (a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic);

    private void Add(string kind, Collider? a, Collider? b)
    {
        var key = a == null && b == null ? kind + " (all)" : $"{kind} | {Name(a)} + {Name(b)}";
        // Puts the two names in ordinal order, so that A with B and B with A share one key.
        if (a != null && b != null && string.CompareOrdinal(Name(a), Name(b)) > 0) key = $"{kind} | {Name(b)} + {Name(a)}";
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }

    private static string Name(Collider? c) => c == null ? "?" : $"{c.Object.Tag}/L{c.Object.Layer}{(c.IsTrigger ? "/trigger" : "")}{(c.AttachedBody == null ? "/static" : c.AttachedBody.IsKinematic ? "/kinematic" : "/body")}";

    private static Collider? Owner(IDynamicTreeProxy p) => (p as IColliderShape)?.Owner;
}
