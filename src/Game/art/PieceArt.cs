using System.Numerics;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// Meshes of the generated track's bigger set pieces, merged once and shared: the pillar gate, the high wall, the
/// long spike run (all in the deadly language of <see cref="TrackArt"/>) and the treasure chest (warm wood and gold,
/// nothing that warns). Origins are the middle of the footprint at ground level.
/// </summary>
public static class PieceArt
{
    /// <summary>From post to post across the lane.</summary>
    public const float GateWidth = 5f;

    /// <summary>The height of the gate's beam, well above any jump.</summary>
    public const float GateBeamY = 8.2f;

    public static readonly Vector3 HighWallSize = new(1.2f, 8f, 5.6f);
    public static readonly Vector3 SpikeRunSize = new(16f, 1.2f, 5.6f);

    private static readonly Lazy<Mesh> gate = new(BuildGate);
    private static readonly Lazy<Mesh> highWall = new(BuildHighWall);
    private static readonly Lazy<Mesh> spikeRun = new(BuildSpikeRun);
    private static readonly Lazy<Mesh> chest = new(BuildChest);

    /// <summary>Sub-meshes: posts, spikes and beam ends (<see cref="GameArt.Danger"/>), the striped beam (<see cref="GameArt.Warning"/>).</summary>
    public static Mesh PillarGate => gate.Value;

    /// <summary>Sub-meshes: the striped face (<see cref="GameArt.Warning"/>), then frame and spikes (<see cref="GameArt.Danger"/>).</summary>
    public static Mesh HighWall => highWall.Value;

    /// <summary>Sub-meshes: the striped plates (<see cref="GameArt.Warning"/>), then the glowing spikes (<see cref="GameArt.SpikeGlow"/>).</summary>
    public static Mesh SpikeRun => spikeRun.Value;

    /// <summary>An open chest heaped with gold, one draw with <see cref="GameArt.VertexLit"/>.</summary>
    public static Mesh Chest => chest.Value;

    private static Mesh BuildGate()
    {
        var box = MeshFactory.Box();
        var danger = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var z in new[] { -GateWidth * 0.5f, GateWidth * 0.5f })
        {
            danger.Add(MeshKit.Place(TrackArt.Pillar, new Vector3(0f, 0f, z), Color.White));
            danger.Add(MeshKit.Place(box, new Vector3(0f, GateBeamY, z), Vector3.Zero, new Vector3(1.6f, 1.2f, 1.6f), Palette.WarningBlack));
        }

        var beam = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, GateBeamY, 0f), Vector3.Zero, new Vector3(0.9f, 0.8f, GateWidth + 1.4f), Color.White),
        };
        return MeshKit.Groups("Pillar gate", danger, beam);
    }

    private static Mesh BuildHighWall()
    {
        var s = HighWallSize;
        var box = MeshFactory.Box();
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var face = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, s.Y * 0.5f, 0f), Vector3.Zero, new Vector3(0.6f, s.Y - 1f, s.Z - 0.8f), Color.White),
        };

        var frame = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var z in new[] { -s.Z * 0.5f + 0.35f, s.Z * 0.5f - 0.35f })
        {
            frame.Add(MeshKit.Place(box, new Vector3(0f, s.Y * 0.5f, z), Vector3.Zero, new Vector3(s.X, s.Y, 0.7f), Palette.WarningBlack));
        }

        frame.Add(MeshKit.Place(box, new Vector3(0f, 0.35f, 0f), Vector3.Zero, new Vector3(s.X, 0.7f, s.Z), Palette.DangerDark));
        frame.Add(MeshKit.Place(box, new Vector3(0f, s.Y - 0.25f, 0f), Vector3.Zero, new Vector3(s.X, 0.5f, s.Z), Palette.DangerDark));
        for (var i = 0; i < 7; i++)
        {
            var z = -s.Z * 0.5f + 0.4f + i * (s.Z - 0.8f) / 6f;
            frame.Add(MeshKit.Place(pyramid, new Vector3(0f, s.Y + 0.45f, z), new Vector3(0f, 45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Palette.DangerRed));
        }

        // Rows of spikes facing the runner, so the wall's face reads "never touch" even up close.
        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i < 4; i++)
            {
                var z = -s.Z * 0.5f + 1.1f + i * (s.Z - 2.2f) / 3f + (row % 2) * 0.4f - 0.2f;
                frame.Add(MeshKit.Place(pyramid, new Vector3(-0.5f, 1.6f + row * 2.3f, z), new Vector3(0f, 0f, 90f), new Vector3(0.45f, 0.8f, 0.45f), Palette.DangerRed));
            }
        }

        return MeshKit.Groups("High wall", face, frame);
    }

    private static Mesh BuildSpikeRun()
    {
        var s = SpikeRunSize;
        var box = MeshFactory.Box();
        var pyramid = MeshFactory.Cone(0.5f, 1f, 4);
        var plate = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, 0.12f, 0f), Vector3.Zero, new Vector3(s.X, 0.24f, s.Z), Color.White),
        };

        var spikes = new List<(Mesh, Matrix4x4, Color)>();
        var columns = (int)(s.X / 1.3f);
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < 5; j++)
            {
                var x = -s.X * 0.5f + 0.6f + i * (s.X - 1.2f) / (columns - 1);
                var z = -s.Z * 0.5f + 0.6f + j * (s.Z - 1.2f) / 4f + (i % 2) * 0.4f - 0.2f;
                var tall = 0.7f + ((i * 5 + j * 3) % 4) * 0.09f;
                spikes.Add(MeshKit.Place(pyramid, new Vector3(x, 0.24f + tall * 0.5f, z), new Vector3(0f, 45f, 0f), new Vector3(0.55f, tall, 0.55f), (i + j) % 2 == 0 ? Palette.DangerRed : Palette.DangerOrange));
            }
        }

        return MeshKit.Groups("Spike run", plate, spikes);
    }

    private static Mesh BuildChest()
    {
        var box = MeshFactory.Box();
        var ball = MeshFactory.Sphere(0.5f, 8, 5);
        var coin = MeshFactory.Cylinder(0.5f, 1f, 10);
        var wood = Color.FromHex("#9a5b2e");
        var band = Color.FromHex("#f0b21f");
        var gold = Color.FromHex("#ffd23a");
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(0f, 0.6f, 0f), Vector3.Zero, new Vector3(1.6f, 1.2f, 2.4f), wood),
            MeshKit.Place(box, new Vector3(0f, 1.15f, 0f), Vector3.Zero, new Vector3(1.66f, 0.16f, 2.46f), band),
            MeshKit.Place(box, new Vector3(0f, 0.6f, -0.7f), Vector3.Zero, new Vector3(1.66f, 1.22f, 0.16f), band),
            MeshKit.Place(box, new Vector3(0f, 0.6f, 0.7f), Vector3.Zero, new Vector3(1.66f, 1.22f, 0.16f), band),
            // The lid thrown back.
            MeshKit.Place(box, new Vector3(0.95f, 1.75f, 0f), new Vector3(0f, 0f, -70f), new Vector3(1.3f, 0.22f, 2.4f), wood),
            MeshKit.Place(box, new Vector3(0.98f, 1.76f, 0f), new Vector3(0f, 0f, -70f), new Vector3(1.32f, 0.1f, 0.2f), band),
            MeshKit.Place(ball, new Vector3(0f, 1.2f, 0f), Vector3.Zero, new Vector3(1.4f, 0.7f, 2.1f), gold),
        };

        for (var i = 0; i < 6; i++)
        {
            var a = i * 1.1f;
            parts.Add(MeshKit.Place(coin, new Vector3(MathF.Cos(a) * 0.4f, 1.55f + (i % 3) * 0.08f, MathF.Sin(a) * 0.7f), new Vector3(20f * (i % 2), 0f, 15f * (i % 3)), new Vector3(0.5f, 0.08f, 0.5f), gold));
        }

        return MeshFactory.Combine(parts, "Treasure chest");
    }
}
