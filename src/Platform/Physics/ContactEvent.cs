using System.Numerics;

namespace Koril.Platform.Physics;

internal enum ContactKind
{
    TriggerExit,
    TriggerEnter,
    TriggerStay,
    CollisionEnter,
}

// One contact callback waiting for dispatch. A is the collider with the lower id; the bodies are kept as they were
// when the event arose, because an exit may come after the collider already left its body.
internal struct ContactEvent(ContactKind kind, int order, Collider a, Collider b, Body? bodyA, Body? bodyB)
{
    public readonly ContactKind Kind = kind;

    // 0 for exits invented between steps, 1 for what the step found: the invented ones go first.
    public readonly int Order = order;
    public readonly Collider A = a;
    public readonly Collider B = b;
    public readonly Body? BodyA = bodyA;
    public readonly Body? BodyB = bodyB;
    public readonly int IdA = a.Id;
    public readonly int IdB = b.Id;
    public Vector3 Point;

    // Points from B towards A.
    public Vector3 Normal;

    // A's velocity minus B's.
    public Vector3 RelativeVelocity;
}

internal sealed class ContactEventOrder : IComparer<ContactEvent>
{
    public int Compare(ContactEvent x, ContactEvent y)
    {
        var c = x.Order.CompareTo(y.Order);
        if (c != 0) return c;
        c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0) return c;
        c = x.IdA.CompareTo(y.IdA);
        return c != 0 ? c : x.IdB.CompareTo(y.IdB);
    }
}

internal readonly record struct TriggerPair(ulong Key, Collider A, Collider B);
