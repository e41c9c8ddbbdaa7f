using System.Numerics;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// A long hand-rolled track: ground tiles end to end, scenery on both sides, and rows of obstacles that always
/// leave a way through. Every deadly tag and the launch pad turn up, so each way a run can end or soar can happen.
/// </summary>
public sealed record EndlessLayout(float Length = 7600f, float SafeStart = 90f, float MinGap = 46f, float MaxGap = 72f)
{
    public static readonly EndlessLayout Default = new();

    /// <summary>What can stand in a lane of a row; blocking pieces first, the launch pad last.</summary>
    private static readonly Func<SceneObject>[] Blockers =
    [
        TrackPieces.Wall, TrackPieces.Hurdle, TrackPieces.Crate, TrackPieces.SpikedPillar, TrackPieces.SpikeField,
    ];

    public static void Lay(World world, SceneObject parent, EndlessLayout layout, GameRandom random)
    {
        var tileLength = PieceSizes.Tile.X;
        var tile = TrackPieces.GroundTile();
        var scenery = new SceneObject[TrackPieces.SceneryVariants];
        for (var v = 0; v < scenery.Length; v++) scenery[v] = TrackPieces.Scenery(v);
        var tiles = (int)MathF.Ceiling((layout.Length + 60f) / tileLength);
        for (var i = 0; i < tiles; i++)
        {
            var x = -40f + i * tileLength + tileLength * 0.5f;
            world.Clone(tile, new Vector3(x, 0f, 0f), Quaternion.Identity, parent.Transform);
            world.Clone(scenery[random.Range(0, scenery.Length)], new Vector3(x, 0f, PieceSizes.SceneryOffsetZ), Quaternion.Identity, parent.Transform);
            world.Clone(scenery[random.Range(0, scenery.Length)], new Vector3(x, 0f, -PieceSizes.SceneryOffsetZ), MathEx.FromEulerDegrees(0f, 180f, 0f), parent.Transform);
        }

        var templates = new SceneObject[Blockers.Length];
        for (var b = 0; b < Blockers.Length; b++) templates[b] = Blockers[b]();
        var pad = TrackPieces.LaunchPad();

        for (var x = layout.SafeStart; x < layout.Length; x += random.Range(layout.MinGap, layout.MaxGap))
        {
            // One or two lanes blocked, never three: the row always leaves a way through.
            var open = random.Range(0, 3);
            var blockBoth = random.Value < 0.45f;
            for (var lane = 0; lane < 3; lane++)
            {
                var z = PieceSizes.LaneZ[lane];
                if (lane == open)
                {
                    if (random.Value < 0.12f) world.Clone(pad, new Vector3(x - 14f, 0f, z), Quaternion.Identity, parent.Transform);
                    continue;
                }

                if (!blockBoth && lane == (open + 1) % 3) continue;
                var piece = templates[random.Range(0, templates.Length)];
                world.Clone(piece, new Vector3(x, 0f, z), Quaternion.Identity, parent.Transform);
            }
        }
    }
}
