/*
 * Checks that a render scale is held between 0.5 and 1, both where the renderer works out its
 * pixel size and where Screen stores the value.
 */
using Koril.Desktop.Rendering;
using Koril.Platform.Rendering;

namespace Koril.Tests.Desktop;

public class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 1280, 720)]
    [InlineData(0.75f, 960, 540)]
    [InlineData(0.5f, 640, 360)]
    [InlineData(0.1f, 640, 360)]
    [InlineData(3f, 1280, 720)]
    [InlineData(float.NaN, 1280, 720)]
    public void The_3D_view_is_drawn_at_the_share_of_the_window_asked_within_half_to_full(float scale, int width, int height)
    {
        // 0.75 of 1280x720 is 960x540; 0.1 is raised to 0.5, while 3 and NaN end at full size.
        Assert.Equal((width, height), RaylibRenderer.ScaledSize(1280, 720, scale));
    }

    [Fact]
    public void A_tiny_window_still_gets_a_view_of_at_least_one_pixel()
    {
        // Half of one pixel would round down to zero, and a view needs at least one.
        Assert.Equal((1, 1), RaylibRenderer.ScaledSize(1, 1, 0.5f));
    }

    [Theory]
    [InlineData(0.8f, 0.8f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_screen_keeps_its_render_scale_within_half_to_full(float asked, float kept)
    {
        var screen = new Screen { RenderScale = asked };

        Assert.Equal(kept, screen.RenderScale);
    }
}
