using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Platform.Rendering;

/// <summary>The sun: light travelling along its object's forward axis, plus the ambient light of the whole scene.
/// The first active one in the scene lights it.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>A disabled light is passed over when the scene's light is chosen.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The colour of direct sunlight on lit faces.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies <see cref="Color"/>; 1 is full sun, 0 leaves only the ambient light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, the shadowed sides included; keeps the world bright.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.6f);

    /// <summary>The direction the light travels (the object's forward axis), unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light on an active object, or null (the backend then lights from above).</summary>
    public static DirectionalLight? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindComponent<DirectionalLight>(static light => light.Enabled);
    }
}
