using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// Templates of the track's pieces, to be cloned by the scenes: each call builds a fresh template tree (kept out of
/// the scene), sharing its meshes and materials with every other. Sizes are in <see cref="PieceSizes"/>; each
/// piece's origin is the middle of its footprint at ground level. Deadly pieces sit on <see cref="Layers.Deadly"/>.
/// </summary>
public static class TrackPieces
{
    public const string GroundTag = Tags.Ground;
    public const string WallTag = Tags.Death;
    public const string PillarTag = Tags.Death2;
    public const string CrateTag = Tags.breakableDeath;
    public const string SpikeFieldTag = Tags.Death3;
    public const string LaunchPadTag = Tags.Stun;

    /// <summary>A ground tile, tag "Ground" on <see cref="Layers.Ground"/>; its top face is at y = 0.</summary>
    public static SceneObject GroundTile()
    {
        var size = PieceSizes.Tile;
        return Piece("Ground Tile", GroundTag, Layers.Ground, size, new Vector3(0f, -size.Y * 0.5f, 0f), trigger: false,
            TrackArt.Tile, GameArt.VertexLit);
    }

    /// <summary>"Death": a barrier across one lane that must be dodged.</summary>
    public static SceneObject Wall() =>
        Piece("Wall", WallTag, Layers.Deadly, PieceSizes.Wall, null, trigger: false, TrackArt.Wall, GameArt.Warning, GameArt.Danger);

    /// <summary>"Death2": a tall spiked pillar.</summary>
    public static SceneObject SpikedPillar() =>
        Piece("Spiked Pillar", PillarTag, Layers.Deadly, PieceSizes.Pillar, null, trigger: false, TrackArt.Pillar, GameArt.Danger);

    /// <summary>"breakableDeath": a crate; deadly to run into, harmless to dash through, and a slash bursts it into planks.</summary>
    public static SceneObject Crate()
    {
        var crate = Piece("Crate", CrateTag, Layers.Deadly, PieceSizes.Crate, null, trigger: false, TrackArt.Crate, GameArt.CrateWood);
        crate.Add(new Manualdes { destroyOnSlash = true, destroyOnDestroyer = true, slashedObj = BrokenCrate() });
        return crate;
    }

    /// <summary>What a slashed crate leaves behind: planks that burst apart and are gone within a second.</summary>
    public static SceneObject BrokenCrate()
    {
        var root = new SceneObject("Broken Crate");
        for (var i = 0; i < BrokenCrateArt.Planks; i++)
        {
            root.CreateChild(BrokenCrateArt.PlankName(i)).Add(new MeshRenderer(BrokenCrateArt.Plank, GameArt.CrateWood) { CastShadow = false });
        }

        root.Add(new Animator { Controller = BrokenCrateArt.Controller });
        root.Add(new Autodes { desTime = BrokenCrateArt.Seconds });
        return root;
    }

    /// <summary>"Death3": a glowing spike field whose collider is a trigger.</summary>
    public static SceneObject SpikeField() =>
        Piece("Spike Field", SpikeFieldTag, Layers.Deadly, PieceSizes.SpikeField, null, trigger: true, TrackArt.SpikeField, GameArt.Warning, GameArt.SpikeGlow);

    /// <summary>"Stun": a launch pad whose trigger throws the character up; harmless, on the default layer.</summary>
    public static SceneObject LaunchPad() =>
        Piece("Launch Pad", LaunchPadTag, Layers.Character, PieceSizes.LaunchPad, null, trigger: true, TrackArt.LaunchPad, GameArt.Pad);

    /// <summary>A low spiked log, deadly as a "Death" wall but low enough to jump.</summary>
    public static SceneObject Hurdle() =>
        Piece("Hurdle", WallTag, Layers.Deadly, PieceSizes.Hurdle, null, trigger: false, TrackArt.Hurdle, GameArt.Danger);

    /// <summary>How many scenery strips there are to choose from.</summary>
    public static int SceneryVariants => TrackArt.SceneryVariants;

    /// <summary>A strip of trees, rocks and bamboo for beside a tile: no collider, one draw.</summary>
    public static SceneObject Scenery(int variant)
    {
        var obj = new SceneObject("Scenery");
        obj.Add(new MeshRenderer(TrackArt.Scenery(variant), GameArt.VertexLit) { CastShadow = false });
        return obj;
    }

    private static SceneObject Piece(string name, string tag, int layer, Vector3 size, Vector3? centre, bool trigger, Mesh mesh, params Material[] materials)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = layer };
        var renderer = obj.Add(new MeshRenderer { Mesh = mesh });
        renderer.Materials.AddRange(materials);
        obj.Add(new BoxCollider { Size = size, Center = centre ?? new Vector3(0f, size.Y * 0.5f, 0f), IsTrigger = trigger });
        return obj;
    }
}
