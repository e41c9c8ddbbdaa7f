using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

/// <summary>
/// A contact that just started, as handed to <c>OnCollisionEnter</c>. The engine reuses this object for the next
/// callback, so copy what you need instead of keeping it.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other collider of the contact.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The object carrying the other collider.</summary>
    public SceneObject GameObject => Collider.Object;

    /// <summary>The body the other collider belongs to, or null for a static collider.</summary>
    public Body? Body { get; internal set; }

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider towards this one (up for a body landing on a floor).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This side's velocity minus the other side's, at the start of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
