using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The shop's pictures: slot colours by rarity (a cool grey for the common skins rising through green and violet to
/// gold), the slot frames, and a padlock for the covers of skins not yet owned.
/// </summary>
public static class ShopArt
{
    /// <summary>`RarityColor`, by rarity rank: Common, Uncommon, Rare, Legend.</summary>
    public static readonly Color[] RarityColors =
    [
        Color.FromHex("#8d9bb5"),
        Color.FromHex("#52c47a"),
        Color.FromHex("#9a6cf0"),
        Color.FromHex("#ffbe2e"),
    ];

    public static readonly Color CoverFill = new(0.05f, 0.06f, 0.11f, 0.72f);
    public static readonly Color Frame = Color.FromHex("#fff6d8");

    private static readonly Lazy<Sprite> padlock = new(() => Sprite.FromTexture(HudArt.Paint("Padlock", 64, PaintPadlock)));
    private static readonly Lazy<Sprite> mystery = new(() => Sprite.FromTexture(HudArt.Paint("Mystery", 96, PaintMystery)));

    /// <summary>`unSelected`: a plain rounded slot.</summary>
    public static Sprite Slot { get; } = Sprite.Panel(14f, 2f);

    /// <summary>`selected`: the same slot with a heavy rim, under the bright frame the shop lays over it.</summary>
    public static Sprite SelectedSlot { get; } = Sprite.Panel(14f, 7f);

    /// <summary>A padlock, light on dark.</summary>
    public static Sprite Padlock => padlock.Value;

    /// <summary>The random purchase's face: a wrapped parcel with a bow; the shop writes a question mark over it.</summary>
    public static Sprite MysteryBox => mystery.Value;

    private static (Color Color, float Alpha) PaintPadlock(Vector2 p)
    {
        var body = new Color(0.92f, 0.94f, 0.98f);
        // The shackle: a ring's upper half over the body.
        var ring = Vector2.Distance(p, new Vector2(0f, -0.18f));
        if (p.Y < -0.05f && ring > 0.3f && ring < 0.46f) return (body, 1f);
        var inBody = MathF.Abs(p.X) < 0.58f && p.Y > -0.08f && p.Y < 0.78f;
        if (!inBody) return (body, 0f);
        var keyhole = Vector2.Distance(p, new Vector2(0f, 0.28f)) < 0.12f || (MathF.Abs(p.X) < 0.05f && p.Y > 0.28f && p.Y < 0.55f);
        if (keyhole) return (new Color(0.16f, 0.18f, 0.26f), 1f);
        var shade = Math.Clamp(0.9f - p.Y * 0.25f, 0f, 1f);
        return (body.Scaled(shade) with { A = 1f }, 1f);
    }

    private static (Color Color, float Alpha) PaintMystery(Vector2 p)
    {
        var paper = Color.FromHex("#7c4dff");
        var ribbon = Color.FromHex("#ffd45c");
        var inBox = MathF.Abs(p.X) < 0.78f && p.Y > -0.55f && p.Y < 0.85f;
        var inLid = MathF.Abs(p.X) < 0.88f && p.Y > -0.72f && p.Y < -0.42f;
        // A bow of two loops above the lid.
        var bow = Vector2.Distance(p, new Vector2(-0.2f, -0.82f)) < 0.16f || Vector2.Distance(p, new Vector2(0.2f, -0.82f)) < 0.16f;
        if (bow) return (ribbon, 1f);
        if (!inBox && !inLid) return (paper, 0f);
        if (MathF.Abs(p.X) < 0.1f) return (ribbon, 1f);
        if (inLid) return (paper.Scaled(1.2f) with { A = 1f }, 1f);
        if (MathF.Abs(p.Y - 0.2f) < 0.09f) return (ribbon, 1f);
        return (paper with { A = 1f }, 1f);
    }
}
