namespace Koril.Platform.Physics;

/// <summary>How <see cref="Body.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next step only: add it every step for a continuous push.</summary>
    Force,

    /// <summary>A change of momentum applied at once (velocity changes by impulse / mass).</summary>
    Impulse,

    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,
}
