using System.Numerics;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The meshes of the track pieces, each merged once and shared by every clone. Deadly pieces speak one language:
/// black and yellow, red spikes, sharp points; the ground, the crate and the launch pad never use it. Sizes come
/// from <see cref="PieceSizes"/>; every mesh's origin is the middle of its footprint at ground level.
/// </summary>
public static class TrackArt
{
    // Paint lies this far above the grass: enough for the depth buffer to tell them apart as far as the fog reaches.
    internal const float PathTop = 0.03f;
    private const float DashTop = 0.04f;

    private static readonly Lazy<Mesh> tile = new(BuildTile);
    private static readonly Lazy<Mesh> wall = new(BuildWall);
    private static readonly Lazy<Mesh> pillar = new(BuildPillar);
    private static readonly Lazy<Mesh> crate = new(BuildCrate);
    private static readonly Lazy<Mesh> spikeField = new(BuildSpikeField);
    private static readonly Lazy<Mesh> launchPad = new(BuildLaunchPad);
    private static readonly Lazy<Mesh> hurdle = new(BuildHurdle);
    private static readonly Lazy<Mesh>[] scenery = [new(() => BuildScenery(1)), new(() => BuildScenery(2)), new(() => BuildScenery(3))];

    /// <summary>Grass, earth sides, a sandy path down each lane and dashes between them: one draw with <see cref="GameArt.VertexLit"/>.</summary>
    public static Mesh Tile => tile.Value;

    /// <summary>Sub-meshes: the striped panel (<see cref="GameArt.Warning"/>), then posts and spikes (<see cref="GameArt.Danger"/>).</summary>
    public static Mesh Wall => wall.Value;

    /// <summary>One draw with <see cref="GameArt.Danger"/>.</summary>
    public static Mesh Pillar => pillar.Value;

    /// <summary>One draw with <see cref="GameArt.CrateWood"/>.</summary>
    public static Mesh Crate => crate.Value;

    /// <summary>Sub-meshes: the striped plate (<see cref="GameArt.Warning"/>), then the glowing spikes (<see cref="GameArt.SpikeGlow"/>).</summary>
    public static Mesh SpikeField => spikeField.Value;

    /// <summary>One draw with <see cref="GameArt.Pad"/>.</summary>
    public static Mesh LaunchPad => launchPad.Value;

    /// <summary>One draw with <see cref="GameArt.Danger"/>.</summary>
    public static Mesh Hurdle => hurdle.Value;

    public static int SceneryVariants => scenery.Length;

    /// <summary>A strip of side scenery, one draw with <see cref="GameArt.VertexLit"/>; <paramref name="variant"/> wraps around.</summary>
    public static Mesh Scenery(int variant) => scenery[((variant % scenery.Length) + scenery.Length) % scenery.Length].Value;

    private static Mesh BuildTile()
    {
        var s = PieceSizes.Tile;
        var box = MeshFactory.Box();
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, -s.Y * 0.5f - 0.15f, 0f), Vector3.Zero, new Vector3(s.X, s.Y - 0.3f, s.Z), Palette.Earth),
            MeshKit.Place(box, new Vector3(0f, -s.Y * 0.6f, 0f), Vector3.Zero, new Vector3(s.X + 0.02f, 0.18f, s.Z + 0.04f), Palette.EarthDark),
            MeshKit.Place(box, new Vector3(0f, -0.15f, 0f), Vector3.Zero, new Vector3(s.X, 0.3f, s.Z + 0.3f), Palette.Grass),
        };

        // The lanes and dashes are paint: flat on the grass, with no sides. A side a few hundredths high showed as a
        // dotted dark line along each lane and across every joint between tiles.
        var paint = MeshFactory.Plane();
        foreach (var z in PieceSizes.LaneZ)
        {
            parts.Add(MeshKit.Place(paint, new Vector3(0f, PathTop, z), Vector3.Zero, new Vector3(s.X, 1f, PieceSizes.LaneWidth * 0.62f), Palette.LanePath));
        }

        // Dashes on the lane borders; four per border at 5-unit spacing, so tiles laid end to end keep the rhythm.
        foreach (var z in new[] { -PieceSizes.LaneWidth * 0.5f, PieceSizes.LaneWidth * 0.5f })
        {
            for (var i = 0; i < 4; i++)
            {
                var x = -s.X * 0.5f + 2.5f + i * 5f;
                parts.Add(MeshKit.Place(paint, new Vector3(x, DashTop, z), Vector3.Zero, new Vector3(2.6f, 1f, 0.28f), Palette.LaneLine));
            }
        }

        foreach (var z in new[] { -s.Z * 0.5f, s.Z * 0.5f })
        {
            parts.Add(MeshKit.Place(box, new Vector3(0f, 0.06f, z), Vector3.Zero, new Vector3(s.X, 0.32f, 0.5f), Palette.Kerb));
        }

        return MeshFactory.Combine(parts, "Ground tile");
    }

    private static Mesh BuildWall()
    {
        var s = PieceSizes.Wall;
        var box = MeshFactory.Box();
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var panel = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, 1.65f, 0f), Vector3.Zero, new Vector3(0.5f, 2f, s.Z - 0.6f), Color.White),
        };

        var frame = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var z in new[] { -s.Z * 0.5f + 0.3f, s.Z * 0.5f - 0.3f })
        {
            frame.Add(MeshKit.Place(box, new Vector3(0f, 1.4f, z), Vector3.Zero, new Vector3(0.8f, 2.8f, 0.6f), Palette.WarningBlack));
        }

        frame.Add(MeshKit.Place(box, new Vector3(0f, 0.3f, 0f), Vector3.Zero, new Vector3(0.7f, 0.6f, s.Z), Palette.DangerDark));

        // A crown of red spikes along the top, and a row pointing at the runner.
        for (var i = 0; i < 7; i++)
        {
            var z = -s.Z * 0.5f + 0.4f + i * (s.Z - 0.8f) / 6f;
            frame.Add(MeshKit.Place(pyramid, new Vector3(0f, 3.1f, z), new Vector3(0f, 45f, 0f), new Vector3(0.6f, 1f, 0.6f), Palette.DangerRed));
        }

        for (var i = 0; i < 5; i++)
        {
            var z = -s.Z * 0.5f + 1f + i * (s.Z - 2f) / 4f;
            frame.Add(MeshKit.Place(pyramid, new Vector3(-0.55f, 1.65f, z), new Vector3(0f, 0f, 90f), new Vector3(0.4f, 0.7f, 0.4f), Palette.DangerRed));
        }

        return MeshKit.Groups("Wall", panel, frame);
    }

    private static Mesh BuildPillar()
    {
        var hex = MeshFactory.Cylinder(0.5f, 1f, 6);
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(hex, new Vector3(0f, 0.25f, 0f), Vector3.Zero, new Vector3(2.4f, 0.5f, 2.4f), Palette.WarningBlack),
            MeshKit.Place(hex, new Vector3(0f, 3.4f, 0f), Vector3.Zero, new Vector3(1.7f, 6f, 1.7f), Palette.DangerDark),
            MeshKit.Place(pyramid, new Vector3(0f, 7.05f, 0f), new Vector3(0f, 30f, 0f), new Vector3(1.7f, 1.3f, 1.7f), Palette.DangerRed),
        };

        foreach (var y in new[] { 1.3f, 3.6f, 5.9f })
        {
            parts.Add(MeshKit.Place(hex, new Vector3(0f, y, 0f), Vector3.Zero, new Vector3(1.8f, 0.45f, 1.8f), Palette.WarningYellow));
        }

        // Rings of spikes pointing outwards, each ring turned half a step from the one below.
        var ring = 0;
        foreach (var y in new[] { 0.9f, 2.4f, 4.7f, 6.3f })
        {
            for (var i = 0; i < 6; i++)
            {
                var yaw = i * 60f + (ring % 2) * 30f;
                var angle = yaw * MathF.PI / 180f;
                var at = new Vector3(MathF.Cos(angle) * 1.15f, y, -MathF.Sin(angle) * 1.15f);
                parts.Add(MeshKit.Place(pyramid, at, new Vector3(0f, yaw, -90f), new Vector3(0.42f, 0.9f, 0.42f), Palette.DangerRed));
            }

            ring++;
        }

        return MeshFactory.Combine(parts, "Spiked pillar");
    }

    private static Mesh BuildCrate()
    {
        var s = PieceSizes.Crate;
        var rounded = MeshFactory.RoundedBox(s, 0.08f, 1);
        var box = MeshFactory.Box();
        return MeshFactory.Combine(
        [
            MeshKit.Place(rounded, new Vector3(0f, s.Y * 0.5f, 0f), Color.White),
            // A loose board hanging off one corner says "this breaks".
            MeshKit.Place(box, new Vector3(-s.X * 0.5f - 0.04f, s.Y * 0.78f, 0.6f), new Vector3(0f, 0f, 14f), new Vector3(0.08f, 0.42f, 1.7f), Palette.CrateWood.Scaled(0.9f)),
        ], "Crate");
    }

    private static Mesh BuildSpikeField()
    {
        var s = PieceSizes.SpikeField;
        var box = MeshFactory.Box();
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var plate = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, 0.12f, 0f), Vector3.Zero, new Vector3(s.X, 0.24f, s.Z), Color.White),
        };

        var spikes = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 6; j++)
            {
                var x = -s.X * 0.5f + 0.5f + i * (s.X - 1f) / 3f;
                var z = -s.Z * 0.5f + 0.5f + j * (s.Z - 1f) / 5f + (i % 2) * 0.35f - 0.17f;
                var tall = 0.75f + ((i * 7 + j * 3) % 4) * 0.08f;
                spikes.Add(MeshKit.Place(pyramid, new Vector3(x, 0.24f + tall * 0.5f, z), new Vector3(0f, 45f, 0f), new Vector3(0.55f, tall, 0.55f), j % 2 == 0 ? Palette.DangerRed : Palette.DangerOrange));
            }
        }

        return MeshKit.Groups("Spike field", plate, spikes);
    }

    private static Mesh BuildLaunchPad()
    {
        var s = PieceSizes.LaunchPad;
        var rounded = MeshFactory.RoundedBox(Vector3.One, 0.1f, 2);
        var coil = MeshKit.Torus(1f, 0.09f, 20, 6);
        var box = MeshFactory.Box();
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(rounded, new Vector3(0f, 0.12f, 0f), Vector3.Zero, new Vector3(s.X, 0.24f, s.Z), Palette.PadBase),
            MeshKit.Place(rounded, new Vector3(0f, 0.82f, 0f), Vector3.Zero, new Vector3(s.X - 0.2f, 0.22f, s.Z - 0.2f), Palette.Pad),
        };

        foreach (var y in new[] { 0.33f, 0.48f, 0.63f })
        {
            parts.Add(MeshKit.Place(coil, new Vector3(0f, y, 0f), Vector3.Zero, new Vector3(s.X * 0.36f, 1f, s.Z * 0.36f), Palette.Steel));
        }

        // Two chevrons pointing along the run: up and onward.
        foreach (var x in new[] { -0.55f, 0.45f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                parts.Add(MeshKit.Place(box, new Vector3(x, 0.95f, side * 0.42f), new Vector3(0f, side * 40f, 0f), new Vector3(1.2f, 0.06f, 0.3f), Palette.PadLight));
            }
        }

        return MeshFactory.Combine(parts, "Launch pad");
    }

    private static Mesh BuildHurdle()
    {
        var s = PieceSizes.Hurdle;
        var log = MeshFactory.Cylinder(0.5f, 1f, 10);
        var box = MeshFactory.Box();
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var parts = new List<(Mesh, Matrix4x4, Color)>();

        // The log in black and yellow bands, on two crossed trestles.
        const int bands = 7;
        for (var i = 0; i < bands; i++)
        {
            var z = -s.Z * 0.5f + (i + 0.5f) * s.Z / bands;
            parts.Add(MeshKit.Place(log, new Vector3(0f, 0.95f, z), new Vector3(90f, 0f, 0f), new Vector3(0.8f, s.Z / bands + 0.001f, 0.8f), i % 2 == 0 ? Palette.WarningYellow : Palette.WarningBlack));
        }

        foreach (var z in new[] { -s.Z * 0.5f + 0.5f, s.Z * 0.5f - 0.5f })
        {
            foreach (var lean in new[] { -30f, 30f })
            {
                parts.Add(MeshKit.Place(box, new Vector3(0f, 0.5f, z), new Vector3(0f, 0f, lean), new Vector3(0.18f, 1.15f, 0.18f), Palette.WarningBlack));
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var z = -s.Z * 0.5f + 0.7f + i * (s.Z - 1.4f) / 5f;
            parts.Add(MeshKit.Place(pyramid, new Vector3(-0.1f, 1.47f, z), new Vector3(0f, 45f, 20f), new Vector3(0.28f, 0.42f, 0.28f), Palette.DangerRed));
        }

        return MeshFactory.Combine(parts, "Hurdle");
    }

    // Trees, rocks and bamboo scattered over one side strip; the variant seeds the scatter.
    private static Mesh BuildScenery(int variant)
    {
        var s = PieceSizes.Scenery;
        var trunk = MeshFactory.Cylinder(0.5f, 1f, 6);
        var cone = MeshFactory.Cone(0.5f, 1f, 7);
        var rock = MeshFactory.Sphere(0.5f, 7, 5);
        var stalk = MeshFactory.Cylinder(0.5f, 1f, 5);
        // The strip brings its own meadow, a little below the track so the kerb still shows.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(MeshFactory.Box(), new Vector3(0f, -0.5f, 0f), Vector3.Zero, new Vector3(s.X, 0.7f, s.Z + 2f), Palette.GrassDark),
        };
        var seed = (uint)(variant * 2654435761u);
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }

        var x = -s.X * 0.5f + 1f + Next() * 2f;
        while (x < s.X * 0.5f - 1f)
        {
            var z = (Next() - 0.5f) * (s.Z - 2f);
            var kind = Next();
            if (kind < 0.45f)
            {
                var h = 4.5f + Next() * 3f;
                parts.Add(MeshKit.Place(trunk, new Vector3(x, 0.6f, z), Vector3.Zero, new Vector3(0.45f, 1.2f, 0.45f), Palette.Trunk));
                for (var k = 0; k < 3; k++)
                {
                    var w = (2.6f - k * 0.6f) * (h / 6f);
                    var color = k % 2 == 0 ? Palette.Pine : Palette.PineLight;
                    parts.Add(MeshKit.Place(cone, new Vector3(x, 1.2f + k * h * 0.22f + h * 0.15f, z), new Vector3(0f, Next() * 60f, 0f), new Vector3(w, h * 0.38f, w), color));
                }
            }
            else if (kind < 0.75f)
            {
                var r = 0.8f + Next() * 1.2f;
                parts.Add(MeshKit.Place(rock, new Vector3(x, r * 0.25f, z), new Vector3(0f, Next() * 90f, 0f), new Vector3(r * 1.4f, r * 0.8f, r), Palette.Rock));
                parts.Add(MeshKit.Place(rock, new Vector3(x + r * 0.6f, r * 0.12f, z + 0.4f), Vector3.Zero, new Vector3(r * 0.6f, r * 0.4f, r * 0.5f), Palette.RockDark));
            }
            else
            {
                for (var k = 0; k < 5; k++)
                {
                    var h = 4f + Next() * 3f;
                    var at = new Vector3(x + (Next() - 0.5f) * 1.4f, h * 0.5f, z + (Next() - 0.5f) * 1.4f);
                    parts.Add(MeshKit.Place(stalk, at, new Vector3((Next() - 0.5f) * 8f, 0f, (Next() - 0.5f) * 8f), new Vector3(0.18f, h, 0.18f), Palette.Bamboo));
                    parts.Add(MeshKit.Place(stalk, at with { Y = h * 0.45f }, Vector3.Zero, new Vector3(0.22f, 0.1f, 0.22f), Palette.BambooJoint));
                }
            }

            x += 2.2f + Next() * 3f;
        }

        return MeshFactory.Combine(parts, "Scenery " + variant);
    }
}
