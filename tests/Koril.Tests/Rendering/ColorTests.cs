/*
 * Checks hex parsing, blending and byte conversion of colours, each through a table of inputs that
 * includes the values at or past the limits.
 */
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Hex 80 is 128, hence 128/255 and not 0.5. Six digits imply an alpha of 1.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    public void Hex_colours_read_with_or_without_alpha(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void Malformed_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Lerp_mixes_and_clamps_its_factor(float t, float expected) =>
        Assert.Equal(new Color(expected, expected, expected), Color.Lerp(Color.Black, Color.White, t));

    /// <summary>
    /// 0.5 * 255 is 127.5, so the expected 128 requires rounding; cutting off the fraction would
    /// give 127.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(2f, 255)]
    public void Channels_turn_into_bytes_saturating_at_the_ends(float channel, byte expected) =>
        Assert.Equal(expected, Color.ToByte(channel));
}
