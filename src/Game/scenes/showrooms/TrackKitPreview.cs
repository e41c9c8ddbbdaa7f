using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform;

namespace Koril.Game.Scenes.Showrooms;

/// <summary>
/// A showroom of the generated track's templates, with no generators: chained tiles and scenery strips, every
/// pattern piece laid out in rows of three lanes (list by list), minions, the gauntlet segment, and the run's HUD with
/// its gold counter. For looking at the pieces and counting their draws, so nothing covers them: the run-over panel
/// stays closed.
/// </summary>
public static class TrackKitPreview
{
    public const string Name = "TrackKitPreview";

    /// <summary>How far apart the rows of pieces are.</summary>
    public const float RowSpacing = 50f;

    public static void Build(World world)
    {
        ProgressObjects.Ensure(world);
        var sun = world.Create("Sun", null, new Vector3(0f, 30f, 0f));
        sun.Transform.LookAt(new Vector3(12f, 0f, -9f));
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var kit = TrackKit.Build(null);
        var track = world.Create("Track");
        var tile = kit.TileTemplate;
        var at = new Vector3(-40f, 0f, 0f);
        for (var i = 0; i < 60; i++)
        {
            var clone = world.Clone(tile, at, Quaternion.Identity, track.Transform);
            at = clone.GetChild(1).Transform.Position;
        }

        foreach (var left in new[] { true, false })
        {
            var strip = TrackKit.SceneryStrip(left ? 0 : 1, left);
            var s = TrackKit.SceneryStart(-40f, left);
            for (var i = 0; i < 20; i++)
            {
                var clone = world.Clone(strip, s, Quaternion.Identity, track.Transform);
                s = clone.GetChild(1).Transform.Position;
            }
        }

        // One row per three pieces, lane 1 to lane 3, walking through the lists in order.
        var p = kit.PatternLists;
        var pieces = p.piecesPerfect.Concat(p.piecesPerfectF).Concat(p.pieces).Concat(p.piecesF).Concat(p.piecesHuge).Concat(p.piecesGround).Concat(p.pieceUnique).ToList();
        for (var i = 0; i < pieces.Count; i++)
        {
            var row = i / 3;
            var lane = i % 3;
            world.Clone(pieces[i], new Vector3(40f + row * RowSpacing, 0f, PieceSizes.LaneZ[lane]), Quaternion.Identity, track.Transform);
        }

        for (var lane = 0; lane < 3; lane++)
        {
            var minion = world.Clone(kit.WalkerTemplate, new Vector3(22f + lane * 3f, 0f, PieceSizes.LaneZ[lane]), Quaternion.Identity, track.Transform);
            EnemyPreview.Pose(minion, lane == 0 ? null : EnemyPreview.MinionStates[lane]);
        }

        world.Clone(kit.GauntletTemplates.Segment, new Vector3(-40f, 0f, 40f), Quaternion.Identity, track.Transform);

        var camera = world.Create("Main Camera", null, new Vector3(-11f, 7f, 0f));
        camera.Transform.LookAt(new Vector3(12f, 1.5f, 0f));
        camera.Add(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 260f, SkyTop = Palette.SkyTop, SkyHorizon = Palette.SkyHorizon, FogColor = Palette.SkyHorizon, FogDensity = 0.009f });
        camera.Add(new PostProcessing { Bloom = 0.2f, Vignette = 0.3f });

        var canvas = world.Add(HudWidgets.Canvas());
        var hud = HudWidgets.RunHud(canvas, 3, 5);
        var gold = GoldHud.Build(canvas, hud.EndPanel.Panel);
        gold.GoldText.GetComponent<Koril.Platform.UI.TextLabel>()!.Text = "x27";
        hud.Score.Text = "812";
    }
}
