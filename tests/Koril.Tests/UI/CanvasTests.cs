/*
 * Checks two rules of the canvas: the scale it computes for a window size, and the order in which
 * the world lists its canvases. The first needs only a bare Canvas, while the second builds a
 * world and ticks it before reading the list.
 */
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The rows fit (width / 1280)^(1 - match) * (height / 720)^match. For 1280 by 1024 at 0.5 that
    /// is the square root of 1 * 1.4222, or 1.19257.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(640, 360, 1f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)] // wide: width only
    [InlineData(2560, 720, 1f, 1f)] // wide: height only
    [InlineData(2560, 720, 0.5f, 1.41421f)] // wide: geometric mean
    [InlineData(1280, 1024, 0.5f, 1.19257f)]
    [InlineData(0, 720, 0.5f, 1f)] // a minimised window does not divide by zero
    public void Scale_blends_the_width_and_height_ratios_by_match(int width, int height, float match, float expected)
    {
        var canvas = new Canvas { Match = match };

        Assert.Equal(expected, canvas.ScaleFor(width, height), 4);
    }

    [Fact]
    public void Canvases_are_listed_back_to_front_by_sort_order_then_creation()
    {
        var world = Worlds.New();
        // Created out of order on purpose: "top" comes first but must be listed last, and the two
        // canvases at 0 can be told apart only by creation.
        var top = UiScenes.Canvas(world, 10, "top");
        var back = UiScenes.Canvas(world, -1, "back");
        var middleFirst = UiScenes.Canvas(world, 0, "middle 1");
        var middleSecond = UiScenes.Canvas(world, 0, "middle 2");
        var hidden = UiScenes.Canvas(world, 5, "hidden");
        // Its order of 5 would put it between "middle 2" and "top", so its absence from the list
        // comes from being inactive.
        hidden.SetActive(false);

        world.Tick(Worlds.Frame);

        Assert.Equal(["back", "middle 1", "middle 2", "top"], world.Ui.Canvases.Select(c => c.Object.Name));
        _ = (top, back, middleFirst, middleSecond);
    }
}
