using Koril.Platform.Physics;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The physics layers the scenes agree on: the character on the default layer, the ground on its own (the run
/// controller's ground test looks only at it) and everything deadly on the layer the controller switches off
/// against the character while it is dead or freshly revived. Enemies sense through three more layers that meet
/// only each other, so their volumes never pair with tiles, coins or the character's own colliders; the ogre's
/// zones, the feelers and the slash have layers of their own for the same reason.
/// </summary>
public static class Layers
{
    public const int Character = 0;
    public const int Ground = 8;
    public const int Deadly = 10;

    /// <summary>The character's "Koril" sensor, which enemy volumes feel for.</summary>
    public const int Sense = 11;

    /// <summary>Enemy detector volumes: they see the sensor, the marks and deadly things.</summary>
    public const int EnemySense = 12;

    /// <summary>The "Jumper", "Jumper1.5" and "Rest" marks laid on the track for minions.</summary>
    public const int Marks = 13;

    /// <summary>The ogre's zones and the minion's head: they meet the character's layer only.</summary>
    public const int EnemyZone = 14;

    /// <summary>The feelers beside the character that look for ground, and meet nothing else.</summary>
    public const int Feeler = 15;

    /// <summary>The dash's slash volume: it meets only deadly things, so enemy zones never see it.</summary>
    public const int Slash = 16;

    /// <summary>Thrown shuriken: they meet the character's layer (coins) and the weak spots, and pass the ogre's zones.</summary>
    public const int Projectile = 17;

    /// <summary>The ogre's weak points and the zone where it swats at shuriken: shuriken meet them, nothing else does.</summary>
    public const int WeakSpot = 18;

    /// <summary>The mask for the controller's ground test.</summary>
    public const int GroundMask = 1 << Ground;

    private const int LayerCount = 32;

    /// <summary>Makes the sensing layers meet only what they are for; every other pair keeps its setting.</summary>
    public static void ConfigureSensing(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < LayerCount; layer++)
        {
            physics.SetLayerCollision(Sense, layer, layer == EnemySense);
            physics.SetLayerCollision(Marks, layer, layer == EnemySense);
            physics.SetLayerCollision(EnemySense, layer, layer is Sense or Marks or Deadly);
            physics.SetLayerCollision(EnemyZone, layer, layer == Character);
            physics.SetLayerCollision(Feeler, layer, layer == Ground);
            physics.SetLayerCollision(Slash, layer, layer == Deadly);
            physics.SetLayerCollision(Projectile, layer, layer is Character or WeakSpot);
            physics.SetLayerCollision(WeakSpot, layer, layer == Projectile);
        }
    }
}
