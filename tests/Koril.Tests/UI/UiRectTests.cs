/*
 * Checks the screen rectangles that UiRect computes, in pixels with y growing upwards. Two tests
 * build a canvas in a fresh world, set the screen size and ask ScreenRect; the pivot test hands
 * Resolve a parent rectangle and a scale directly. The expected numbers rest on a scale of 1 at
 * 1280x720.
 */
using System.Numerics;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// Member data, because an attribute argument cannot hold a PixelRect. At 1920x1080 the scale
    /// is 1.5, so 200x80 becomes 300x120 and the left edge is 960 - 150 = 810.
    /// </summary>
    public static TheoryData<int, int, PixelRect> CentredButtonCases => new()
    {
        { 1280, 720, new PixelRect(540f, 320f, 200f, 80f) },
        { 1920, 1080, new PixelRect(810f, 480f, 300f, 120f) },
        // 4:3 at match 0.5 scales by sqrt(0.8 * 1.0667) = 0.9238
        { 1024, 768, new PixelRect(512f - 92.38f, 384f - 36.95f, 184.75f, 73.9f) },
    };

    [Theory]
    [MemberData(nameof(CentredButtonCases))]
    public void A_centred_element_keeps_its_reference_size_scaled_to_the_screen(int width, int height, PixelRect expected)
    {
        var world = Worlds.New();
        world.Screen.SetSize(width, height);
        var canvas = UiScenes.Canvas(world);
        var rect = canvas.CreateChild("b").Add(new UiRect { Size = new Vector2(200f, 80f) });

        AssertRect(expected, rect.ScreenRect(world.Screen));
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void A_top_right_element_nested_in_a_stretched_panel_hugs_the_panels_corner(int width, int height, float scale)
    {
        var world = Worlds.New();
        world.Screen.SetSize(width, height);
        var canvas = UiScenes.Canvas(world);
        var panel = canvas.CreateChild("panel");
        panel.Add(UiRect.Fill(margin: 20f));
        var corner = panel.CreateChild("coins").Add(UiRect.At(Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 40f)));

        var panelRect = panel.GetComponent<UiRect>()!.ScreenRect(world.Screen);
        var r = corner.ScreenRect(world.Screen);

        AssertRect(new PixelRect(20f * scale, 20f * scale, width - 40f * scale, height - 40f * scale), panelRect);
        // The offset and size scale along with the margin. At scale 1 the panel ends at (1260,
        // 700), so the corner element starts at (1150, 650).
        AssertRect(new PixelRect(panelRect.Right - 110f * scale, panelRect.Top - 50f * scale, 100f * scale, 40f * scale), r);
    }

    [Fact]
    public void Pivot_is_the_point_placed_at_the_anchor()
    {
        var rect = new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(10f, 20f), Size = new Vector2(50f, 30f) };

        // The parent's corner (100, 200) plus (10, 20) gives (110, 220); a centred pivot would
        // give (85, 205).
        AssertRect(new PixelRect(110f, 220f, 50f, 30f), rect.Resolve(new PixelRect(100f, 200f, 400f, 300f), 1f));
    }

    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        // One decimal place, since the 4:3 figures are themselves rounded.
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }
}
