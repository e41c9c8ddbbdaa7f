/*
 * Checks that scaling a rectangle leaves its pivot point where it was.
 */
using System.Numerics;
using Koril.Desktop.UI;
using Koril.Platform.UI;

namespace Koril.Tests.Desktop;

public class UiPainterScaleTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 50f, 50f)]
    [InlineData(0f, 0f, 2f, 100f, 100f)]
    [InlineData(1f, 1f, 0.5f, 150f, 150f)]
    public void A_scaled_element_grows_about_its_pivot(float px, float py, float s, float x, float y)
    {
        // With pivot 0.5 and scale 2 the fixed point is 150, so the left edge moves to 150 - 0.5 *
        // 200 = 50.
        var r = RaylibUiPainter.ScaleAbout(new PixelRect(100f, 100f, 100f, 100f), new Vector2(px, py), s, s);

        Assert.Equal(new PixelRect(x, y, 100f * s, 100f * s), r);
    }
}
