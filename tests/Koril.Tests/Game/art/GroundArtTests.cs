using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Rendering;

namespace Koril.Tests.Game.Art;

public class GroundArtTests
{
    public static TheoryData<string, float, float> Grounds => new()
    {
        // mesh, the grass top, how far from the middle the kerbs begin (the only faces meant to stand up from it)
        { "tile", 0f, PieceSizes.Tile.Z * 0.5f - 0.3f },
        { "floor of four tiles", 0f, PieceSizes.Tile.Z * 0.5f - 0.3f },
        { "raised ground", TileArt.RaisedHeight, float.MaxValue },
    };

    // The painted lanes and dashes lie on the grass. A side face of a paint strip facing the camera, a few
    // hundredths high, rasterises as a dotted dark line along the lane edge: the seam a player sees.
    [Theory]
    [MemberData(nameof(Grounds))]
    public void Nothing_but_the_kerbs_stands_up_from_the_ground_as_a_side_face(string ground, float top, float kerbsFrom)
    {
        var mesh = ground switch
        {
            "tile" => TrackArt.Tile,
            "floor of four tiles" => TileArt.Floor(4),
            _ => TileArt.Raised(20f),
        };

        var standing = new List<Vector3>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var highest = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            var middle = (a + b + c) / 3f;
            if (highest > top + 1e-4f && MathF.Abs(normal.Y) < 0.5f && MathF.Abs(middle.Z) < kerbsFrom) standing.Add(middle);
        }

        Assert.True(standing.Count == 0, $"{ground}: {standing.Count} side faces stand on the grass, the first at {standing.FirstOrDefault()}");
    }
}
