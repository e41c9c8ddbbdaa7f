using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

/// <summary>
/// A rigid body. Colliders on its object and on descendants (up to a descendant with a body of its own) are its
/// shapes. Physics writes the body's pose into the transform after every step. Setting the transform's position,
/// or calling <see cref="MovePosition"/>, moves the body by a sweep first, so a fast mover stops at a wall instead
/// of passing through it. Bodies have no damping and do not fall asleep in play.
/// </summary>
public sealed class Body : Component
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 pendingForce;
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Rigid != null ? Rigid.Velocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (Rigid == null) return;
            Rigid.Velocity = value.ToJitter();
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? Rigid.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Rigid == null) return;
            Rigid.AngularVelocity = value.ToJitter();
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Mass in kilograms (positive); the shapes give the inertia its form.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is positive.");
            if (Rigid == null) return;
            World?.Physics.PlaceMovedBody(this);
            PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Whether the world's gravity pulls the body; off for a body whose height its own code keeps.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Rigid != null) Rigid.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body moves only by its velocity or by code, pushes dynamic bodies and ignores static ones
    /// (triggers still see it).</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (Rigid == null) return;
            World?.Physics.PlaceMovedBody(this);
            Rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) PhysicsWorld.ApplyMass(this);
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Locks rotation (characters stay upright); the body still moves freely.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Rigid == null) return;
            World?.Physics.PlaceMovedBody(this);
            Rigid.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => Rigid != null;

    /// <summary>Adds a force for the next step. Forces are not kept: call it every step for a continuous push.</summary>
    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    /// <summary>Adds a force, impulse, velocity change or acceleration (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 value, ForceMode mode)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PushForce(value);
                break;
            case ForceMode.Acceleration:
                PushForce(value * mass);
                break;
            case ForceMode.Impulse:
                Velocity += value / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += value;
                break;
        }
    }

    /// <summary>Changes velocity at once by <paramref name="impulse"/> / <see cref="Mass"/> (a jump).</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Moves the body towards <paramref name="position"/> at once, stopping short of anything solid in the way.
    /// The transform follows.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Rigid == null || World == null)
        {
            Transform.Position = position;
            return;
        }

        World.Physics.MoveBody(this, position, Transform.Rotation);
    }

    // ---- engine state ----------------------------------------------------------------------------------

    internal RigidBody? Rigid { get; set; }

    /// <summary>The body's stand-in in the physics world's trigger world, holding its triggers' shapes at its pose.</summary>
    internal RigidBody? Sensor { get; set; }

    internal int Id { get; set; }

    internal bool InScene { get; set; }

    internal bool Pending { get; set; }

    /// <summary>The Jitter body made when a new body asked to join, taken up at the next sync.</summary>
    internal RigidBody? Prepared { get; set; }

    internal List<Collider> Colliders { get; private set; } = new(8);

    /// <summary>Code moved the body to <see cref="PlacedPosition"/> and <see cref="PlacedOrientation"/> and Jitter has not heard yet.</summary>
    internal bool Placed { get; set; }

    internal JVector PlacedPosition { get; set; }

    internal JQuaternion PlacedOrientation { get; set; }

    internal Action<Arbiter>? BeginCollideHandler { get; set; }

    /// <summary>Puts the values set while the body was out of the world into the new Jitter body.</summary>
    internal void ApplyTo(RigidBody rb)
    {
        rb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AffectedByGravity = useGravity;
        rb.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        rb.Velocity = velocity.ToJitter();
        rb.AngularVelocity = (freezeRotation ? Vector3.Zero : angularVelocity).ToJitter();
        if (pendingForce != Vector3.Zero)
        {
            var f = pendingForce.ToJitter();
            rb.AddForce(in f, true);
            pendingForce = Vector3.Zero;
        }
    }

    /// <summary>The body left the world: it comes back at rest.</summary>
    internal void ForgetMotion()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        pendingForce = Vector3.Zero;
    }

    private void PushForce(Vector3 force)
    {
        if (Rigid == null)
        {
            pendingForce += force;
            return;
        }

        var f = force.ToJitter();
        Rigid.AddForce(in f, true);
    }

    internal override bool ListensToTransform => true;

    internal override void Activated()
    {
        InScene = true;
        World!.Physics.BodyStateChanged(this);
    }

    internal override void Deactivated()
    {
        InScene = false;
        World?.Physics.BodyStateChanged(this);
    }

    internal override void Destroyed()
    {
        InScene = false;
        World?.Physics.BodyStateChanged(this);
    }

    internal override void TransformChanged(Transform origin, bool scaled)
    {
        if (Rigid != null) World?.Physics.MoveBody(this, Transform.Position, Transform.Rotation);
    }

    internal override void ResetAfterCopy()
    {
        Rigid = null;
        Sensor = null;
        Id = 0;
        InScene = false;
        Pending = false;
        Placed = false;
        Colliders = new List<Collider>(8);
        BeginCollideHandler = null;
        Prepared = null;
    }
}
