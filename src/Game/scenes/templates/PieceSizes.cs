using System.Numerics;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// How big each track piece is, for laying them out: x runs along the track, y up, z across it. Every piece's
/// origin is the middle of its footprint at ground level (y = 0 is the top of the ground tile), and its collider
/// fills this box; spikes and trims may reach a little past it.
/// </summary>
public static class PieceSizes
{
    /// <summary>Lane centres across the track, lanes 1 to 3.</summary>
    public static readonly float[] LaneZ = [-6f, 0f, 6f];

    public const float LaneWidth = 6f;

    /// <summary>The ground tile: long, the width of three lanes, and as deep as its earth sides; its top is y = 0.</summary>
    public static readonly Vector3 Tile = new(20f, 2f, 18f);

    /// <summary>"Death": a striped barrier across one lane, too tall to jump.</summary>
    public static readonly Vector3 Wall = new(1f, 3.6f, 5.6f);

    /// <summary>"Death2": a tall spiked pillar.</summary>
    public static readonly Vector3 Pillar = new(2f, 7.6f, 2f);

    /// <summary>"breakableDeath": a wooden crate a dash slashes through.</summary>
    public static readonly Vector3 Crate = new(3f, 3f, 3f);

    /// <summary>"Death3": a glowing spike field, a trigger volume.</summary>
    public static readonly Vector3 SpikeField = new(4f, 1.2f, 5.6f);

    /// <summary>"Stun": the launch pad's trigger volume.</summary>
    public static readonly Vector3 LaunchPad = new(3f, 1.5f, 4f);

    /// <summary>A low spiked log ("Death") that a jump clears.</summary>
    public static readonly Vector3 Hurdle = new(0.9f, 1.5f, 5.6f);

    /// <summary>A strip of trees, rocks and bamboo for one side of one tile; place it at z = ±<see cref="SceneryOffsetZ"/>.</summary>
    public static readonly Vector3 Scenery = new(20f, 9f, 8f);

    public const float SceneryOffsetZ = 14f;
}
