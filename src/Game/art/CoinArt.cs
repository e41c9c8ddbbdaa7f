using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// Gold on the track and in the HUD. A coin is a thick gold disc with a raised star, standing on edge so its face
/// turns toward the runner as it spins; the bonus gem is bigger, a cyan crystal in a gold ring, so it reads as worth
/// more before it is touched. Both glow a little, so they stay bright in shade and in fog. Every coin shares one mesh
/// and one material: each costs a single draw.
/// </summary>
public static class CoinArt
{
    /// <summary>The trigger a pickup sets on the coin's animator.</summary>
    public const string GetTrigger = CoinParameters.Get;

    public const string SpinState = "Spin";
    public const string GetState = "Get";

    /// <summary>The child that spins and bobs; the coin's own object (and its trigger) stays put.</summary>
    public const string ModelName = "Model";

    public const float CoinRadius = 0.62f;
    public const float GemRadius = 0.95f;

    private const float SpinSeconds = 1.2f;
    private const float GetSeconds = 0.45f;

    private static readonly Color Gold = Color.FromHex("#ffc928");
    private static readonly Color GoldDeep = Color.FromHex("#d98e04");
    private static readonly Color GoldLight = Color.FromHex("#fff1a8");
    private static readonly Color GemCyan = Color.FromHex("#38e8ff");
    private static readonly Color GemDeep = Color.FromHex("#1b7fd9");

    private static readonly Lazy<Mesh> coin = new(BuildCoin);
    private static readonly Lazy<Mesh> gem = new(BuildGem);
    private static readonly Lazy<Material> coinMaterial = new(() => new Material(Color.White, null, "Coin gold") { Emission = new Color(0.32f, 0.22f, 0.02f) });
    private static readonly Lazy<Material> gemMaterial = new(() => new Material(Color.White, null, "Bonus gem") { Emission = new Color(0.12f, 0.3f, 0.38f) });
    private static readonly Lazy<AnimatorController> coinController = new(() => BuildController("Coin", 0.22f, 1f));
    private static readonly Lazy<AnimatorController> gemController = new(() => BuildController("Gem", 0.3f, 0.7f));
    private static readonly Lazy<Sprite> icon = new(() => Sprite.FromTexture(PaintIcon(96)));

    /// <summary>A coin on edge, its face toward -x at rest, centred on its origin; one draw with <see cref="CoinMaterial"/>.</summary>
    public static Mesh Coin => coin.Value;

    /// <summary>The bonus gem, centred on its origin; one draw with <see cref="GemMaterial"/>.</summary>
    public static Mesh Gem => gem.Value;

    public static Material CoinMaterial => coinMaterial.Value;

    public static Material GemMaterial => gemMaterial.Value;

    /// <summary>"Spin" loops (a turn and a bob of <see cref="ModelName"/>); "Get" pops the coin up and shrinks it away.</summary>
    public static AnimatorController CoinController => coinController.Value;

    /// <summary>As <see cref="CoinController"/>, slower and with a higher bob, as befits a prize.</summary>
    public static AnimatorController GemController => gemController.Value;

    /// <summary>A gold coin with a star, for the HUD.</summary>
    public static Sprite Icon => icon.Value;

    private static AnimatorController BuildController(string name, float bob, float speed)
    {
        var spin = new AnimationClip(name + " spin", SpinSeconds / speed, loop: true);
        var track = spin.Track(ModelName);
        // Quarter turns as keys: a rotation blends along the shorter arc, so a whole turn needs the points between.
        for (var k = 0; k <= 4; k++) track.RotationEuler(spin.Length * k / 4f, 0f, k * 90f, 0f);
        for (var k = 0; k <= 8; k++) track.Position(spin.Length * k / 8f, 0f, bob * MathF.Sin(MathF.Tau * k / 8f), 0f);
        track.Scale(0f, 1f);

        // The pickup: a hop and a fast turn, a swell, then gone before the coin's object is.
        var get = new AnimationClip(name + " get", GetSeconds);
        var pop = get.Track(ModelName);
        pop.Position(0f, 0f, 0f, 0f).Position(0.15f, 0f, 1.3f, 0f).Position(GetSeconds, 0f, 1.9f, 0f);
        for (var k = 0; k <= 6; k++) pop.RotationEuler(GetSeconds * k / 6f, 0f, k * 120f, 0f);
        pop.Scale(0f, 1f).Scale(0.12f, 1.45f).Scale(0.3f, 0.9f).Scale(GetSeconds, 0f);

        var c = new AnimatorController(name);
        c.AddTrigger(GetTrigger);
        c.AddState(SpinState, spin);
        c.AddState(GetState, get, loop: false);
        c.AddAnyStateTransition(GetState).WhenTrigger(GetTrigger);
        return c;
    }

    private static Mesh BuildCoin()
    {
        var r = CoinRadius;
        var disc = MeshFactory.Cylinder(0.5f, 1f, 16);
        var rim = MeshKit.Torus(1f, 0.11f, 18, 5);
        var star = MeshKit.Star(5, 0.5f, 0.22f, 1f);
        // The disc's axis lies along x, so its faces look down the track.
        var edgeOn = new Vector3(0f, 0f, 90f);
        return MeshFactory.Combine(
        [
            MeshKit.Place(disc, Vector3.Zero, edgeOn, new Vector3(r * 2f, 0.2f, r * 2f), Gold),
            MeshKit.Place(rim, Vector3.Zero, edgeOn, new Vector3(r * 0.94f, 1.2f, r * 0.94f), GoldDeep),
            MeshKit.Place(star, Vector3.Zero, new Vector3(0f, 90f, 0f), new Vector3(r * 1.05f, r * 1.05f, 0.27f), GoldLight),
        ], "Coin");
    }

    private static Mesh BuildGem()
    {
        var r = GemRadius;
        var cone = MeshFactory.Cone(0.5f, 1f, 6);
        var ring = MeshKit.Torus(1f, 0.13f, 20, 5);
        return MeshFactory.Combine(
        [
            // A crystal: a short crown over a long point.
            MeshKit.Place(cone, new Vector3(0f, r * 0.275f, 0f), Vector3.Zero, new Vector3(r * 1.2f, r * 0.55f, r * 1.2f), GemCyan),
            MeshKit.Place(cone, new Vector3(0f, -r * 0.475f, 0f), new Vector3(180f, 0f, 0f), new Vector3(r * 1.2f, r * 0.95f, r * 1.2f), GemDeep),
            MeshKit.Place(ring, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(r, 1.3f, r), Gold),
            MeshKit.Place(ring, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(r * 0.92f, 1.1f, r * 0.92f), GoldDeep),
        ], "Bonus gem");
    }

    // A gold coin seen face on: a deep rim, a bright face lit from the top left, a raised star.
    private static Texture PaintIcon(int size)
    {
        const int n = 4;
        var texture = TextureFactory.FromFunction(size, size, (x, y) =>
        {
            float red = 0f, green = 0f, blue = 0f, alpha = 0f;
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = new Vector2((x + (i + 0.5f) / n) / size * 2f - 1f, (y + (j + 0.5f) / n) / size * 2f - 1f);
                    var (c, a) = IconPixel(p);
                    red += c.R * a;
                    green += c.G * a;
                    blue += c.B * a;
                    alpha += a;
                }
            }

            if (alpha <= 0f) return Gold with { A = 0f };
            return new Color(red / alpha, green / alpha, blue / alpha, alpha / (n * n));
        }, "Coin icon");
        texture.Wrap = TextureWrap.Clamp;
        texture.Filter = TextureFilter.Bilinear;
        return texture;
    }

    private static (Color Color, float Alpha) IconPixel(Vector2 p)
    {
        var r = p.Length();
        if (r > 0.96f) return (Gold, 0f);
        if (r > 0.8f) return (GoldDeep, 1f);
        var shade = Math.Clamp(0.45f + (p.X - p.Y) * 0.35f, 0f, 1f);
        var face = Color.Lerp(GoldLight, Gold, shade);
        if (InStar(p, 0.56f, 0.24f)) face = Color.Lerp(Color.White, GoldLight, shade);
        else if (r > 0.72f) face = Gold.Scaled(0.92f);
        return (face with { A = 1f }, 1f);
    }

    // Five points, the top one up (texture rows grow downward, so "up" is -y here).
    private static bool InStar(Vector2 p, float outer, float inner)
    {
        var inside = false;
        var prev = Corner(9);
        for (var k = 0; k < 10; k++)
        {
            var cur = Corner(k);
            if ((cur.Y > p.Y) != (prev.Y > p.Y) && p.X < (prev.X - cur.X) * (p.Y - cur.Y) / (prev.Y - cur.Y) + cur.X) inside = !inside;
            prev = cur;
        }

        return inside;

        Vector2 Corner(int k)
        {
            var (s, c) = MathF.SinCos(MathF.PI * k / 5f - MathF.PI * 0.5f);
            return new Vector2(c, s) * (k % 2 == 0 ? outer : inner);
        }
    }
}
