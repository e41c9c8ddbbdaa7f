/*
 * Checks that Bounds.Transformed gives the axis-aligned box around the turned and moved corners.
 */
using Koril.Platform;
using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Tests.Engine;

public class BoundsTests
{
    [Fact]
    public void A_box_turned_a_quarter_about_y_swaps_its_width_and_depth()
    {
        var box = new Bounds(new Vector3(-2f, -1f, -0.5f), new Vector3(2f, 1f, 0.5f));
        // System.Numerics applies the left matrix first: the box turns about the origin, then
        // moves. Reversed, the centre would swing off the X axis.
        var turned = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f));

        Assert.Equal(10f, turned.Center.X, 4);
        Assert.Equal(1f, turned.Size.X, 4);
        Assert.Equal(2f, turned.Size.Y, 4);
        Assert.Equal(4f, turned.Size.Z, 4);
    }

    [Fact]
    public void A_box_turned_an_eighth_grows_to_hold_its_corners()
    {
        var unit = new Bounds(new Vector3(-0.5f), new Vector3(0.5f));
        var turned = unit.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4f));

        // Each half extent becomes 0.5 * (cos 45° + sin 45°) = 0.707, so the width is 1.414.
        Assert.Equal(MathF.Sqrt(2f), turned.Size.X, 4);
        Assert.Equal(1f, turned.Size.Y, 4);
    }
}
