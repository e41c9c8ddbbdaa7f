using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// Score pop-ups in the world ("+30" over a struck weak point): bold segment glyphs in one mesh that read from the
/// runner's camera (the text runs along -z, the screen's right, and faces -x), lit by nothing so they stay bright,
/// with a clip that pops them up and lets them rise.
/// </summary>
public static class PopupArt
{
    public const string TextName = "Text";
    public const float RiseSeconds = 1.2f;

    private const float GlyphWidth = 0.7f;
    private const float GlyphHeight = 1.2f;
    private const float Stroke = 0.2f;
    private const float Gap = 0.22f;

    private static readonly Lazy<Mesh> plus30 = new(() => Text("+30", "Plus 30"));
    private static readonly Lazy<Material> material = new(() => new Material(Color.FromHex("#7ff6ff"), null, "Pop-up") { Emission = new Color(0.5f, 0.9f, 1f), Unlit = true });
    private static readonly Lazy<AnimatorController> rise = new(BuildRise);

    public static Mesh Plus30 => plus30.Value;

    public static Material Material => material.Value;

    /// <summary>Pops the text in with an overshoot, floats it up and shrinks it away.</summary>
    public static AnimatorController Rise => rise.Value;

    // Seven segments a digit (a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle).
    private static string Segments(char c) => c switch
    {
        '0' => "abcdef",
        '1' => "bc",
        '2' => "abdeg",
        '3' => "abcdg",
        '4' => "bcfg",
        '5' => "acdfg",
        '6' => "acdefg",
        '7' => "abc",
        '8' => "abcdefg",
        '9' => "abcdfg",
        _ => "",
    };

    /// <summary>A mesh of <paramref name="text"/> (digits and '+'), centred on its origin.</summary>
    public static Mesh Text(string text, string name)
    {
        var box = MeshFactory.RoundedBox(Vector3.One, 0.04f, 1);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var width = text.Length * GlyphWidth + (text.Length - 1) * Gap;
        for (var i = 0; i < text.Length; i++)
        {
            var left = -width / 2f + i * (GlyphWidth + Gap);
            foreach (var (cx, cy, w, h) in Strokes(text[i]))
            {
                // Text x runs along -z; y is up; the glyphs have a little depth along x.
                var at = new Vector3(0f, cy, -(left + cx));
                parts.Add(MeshKit.Place(box, at, Vector3.Zero, new Vector3(Stroke * 0.8f, h, w), Color.White));
            }
        }

        return MeshFactory.Combine(parts, name);
    }

    private static IEnumerable<(float Cx, float Cy, float W, float H)> Strokes(char c)
    {
        const float w = GlyphWidth;
        const float h = GlyphHeight;
        const float s = Stroke;
        if (c == '+')
        {
            yield return (w / 2f, 0f, w, s);
            yield return (w / 2f, 0f, s, w);
            yield break;
        }

        foreach (var segment in Segments(c))
        {
            yield return segment switch
            {
                'a' => (w / 2f, h / 2f - s / 2f, w, s),
                'd' => (w / 2f, -h / 2f + s / 2f, w, s),
                'g' => (w / 2f, 0f, w, s),
                'b' => (w - s / 2f, h / 4f, s, h / 2f),
                'c' => (w - s / 2f, -h / 4f, s, h / 2f),
                'e' => (s / 2f, -h / 4f, s, h / 2f),
                _ => (s / 2f, h / 4f, s, h / 2f),
            };
        }
    }

    private static AnimatorController BuildRise()
    {
        var clip = new AnimationClip("Pop-up rise", RiseSeconds);
        clip.Track(TextName).Smooth()
            .Scale(0f, 0.2f).Scale(0.12f, 1.25f).Scale(0.22f, 1f).Scale(RiseSeconds * 0.75f, 1f).Scale(RiseSeconds, 0f)
            .Position(0f, 0f, 0f, 0f).Position(RiseSeconds, 0f, 2.2f, 0f);
        var c = new AnimatorController("Pop-up");
        c.AddState("Rise", clip);
        return c;
    }
}
