using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

/// <summary>Placeholder until the physics adapter lands.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    public bool IsTrigger { get; set; }
}
