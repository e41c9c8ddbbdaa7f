/*
 * Steps a ColorChanger frame by frame and compares its index, target colour and material with what
 * the list of colours calls for. Cycle only picks the next index and target; the frames that
 * follow move the material there until Same accepts it and _shouldChange drops. The tests cover
 * wrapping, redirecting mid-way, automatic change, the equality threshold and an empty list. New
 * returns before begin has run, so a test can still set fields and must run a frame before it
 * relies on the first colour.
 */
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class ColorChangerTests : IDisposable
{
    private static readonly Color red = new(1f, 0f, 0f);
    private static readonly Color green = new(0f, 1f, 0f);
    private static readonly Color blue = new(0f, 0f, 1f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so the
    /// worlds collected here go away with their test.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    [Fact]
    public void Begin_shows_the_first_colour_and_registers()
    {
        var (world, changer, material) = New(red, green, blue);
        world.Run(1);

        Assert.Same(changer, ColorChanger.instance);
        Assert.Equal(red, material.Color);
        Assert.Equal(0, changer._currentIndex);
    }

    [Fact]
    public void Cycle_on_the_last_colour_aims_at_the_first()
    {
        var (world, changer, _) = New(red, green, blue);
        world.Run(1);

        // No frame runs between these calls, so the index moves at the call itself: 0 to 1 to 2,
        // and the third call wraps to 0.
        changer.Cycle();
        changer.Cycle();
        Assert.Equal(2, changer._currentIndex);
        Assert.Equal(blue, changer.endColor);

        changer.Cycle();
        Assert.Equal(0, changer._currentIndex);
        Assert.Equal(red, changer.endColor);
        Assert.True(changer._shouldChange);
    }

    [Fact]
    public void A_transition_eases_in_until_the_colour_counts_as_reached()
    {
        var (world, changer, material) = New(red, green, blue);
        world.Run(1);
        changer.Cycle();

        world.Run(1);
        // The change starts from exact red, so this first mix can be computed directly; later
        // frames start from whatever the material already shows.
        var t = Worlds.Frame * changer.Speed;
        Assert.Equal(Color.Lerp(red, green, t), material.Color);

        var frames = 1;
        // The cap of 400 turns a change that never settles into a failed assert instead of an
        // endless loop.
        while (changer._shouldChange && frames < 400)
        {
            world.Run(1);
            frames++;
        }

        Assert.False(changer._shouldChange);
        Assert.True(ColorChanger.Same(material.Color, green));
        Assert.InRange(frames, 100, 200);
    }

    [Fact]
    public void A_second_touch_mid_way_redirects_and_the_skipped_colour_is_never_reached()
    {
        var (world, changer, material) = New(red, green, blue);
        world.Run(1);
        changer.Cycle();
        // Five frames leave the material between red and green, so the next Cycle has to head for
        // blue from a mixed colour.
        world.Run(5);
        changer.Cycle();

        var reachedGreen = false;
        for (var i = 0; i < 400 && changer._shouldChange; i++)
        {
            world.Run(1);
            // The flag is sticky: one frame close enough to green is enough to fail the test, even
            // if the colour moves on afterwards.
            reachedGreen |= ColorChanger.Same(material.Color, green);
        }

        Assert.False(reachedGreen);
        Assert.True(ColorChanger.Same(material.Color, blue));
    }

    [Fact]
    public void Autochange_walks_the_list_and_wraps()
    {
        var (world, changer, material) = New(red, green, blue);
        changer.autochange = true;
        changer.Speed = 1000f; // each colour reached in one frame

        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            world.Run(1);
            seen.Add(changer._currentIndex);
        }

        // The first frame only arms the change; then one colour a frame.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen);
        // Index 1 is green, and at this speed the material shows it in the same frame in which the
        // index moved.
        Assert.Equal(green, material.Color);
    }

    [Fact]
    public void Autochange_with_one_colour_stays_on_it()
    {
        var (world, changer, material) = New(green);
        changer.autochange = true;
        // With a single entry the colour after index 0 is index 0 again, so thirty frames of
        // automatic change must leave everything in place.
        world.Run(30);

        Assert.Equal(0, changer._currentIndex);
        Assert.Equal(green, changer.endColor);
        Assert.Equal(green, material.Color);
    }

    // With Speed 0 the colour stays where it is put; only the threshold decides whether it has arrived.
    [Theory]
    [InlineData(9.9e-6f, 0f, true)]      // 9.8e-11, under the threshold
    [InlineData(1.01e-5f, 0f, false)]    // 1.02e-10, over it
    [InlineData(6e-6f, 6e-6f, false)]    // 1.44e-10 over four channels, though each is tiny
    [InlineData(4.9e-6f, 4.9e-6f, true)] // 9.6e-11 over four channels
    public void Colours_count_as_equal_below_a_squared_difference_of_1e_10(float first, float others, bool reached)
    {
        // Against a target of zero in all four channels the squared difference is just first² + 3
        // × others², with no rounding from a subtraction near 1.
        var target = new Color(0f, 0f, 0f, 0f);
        var (world, changer, material) = New(red, target);
        changer.Speed = 0f;
        world.Run(1);
        changer.Cycle();
        // Set after Cycle, so that the next frame compares this colour with the target and not the
        // red shown on begin.
        material.Color = new Color(first, others, others, others);
        world.Run(1);

        Assert.Equal(!reached, changer._shouldChange);
    }

    [Fact]
    public void An_empty_list_changes_nothing()
    {
        var (world, changer, material) = New();
        material.Color = red;
        world.Run(3);
        // With no entries there is no next index to wrap to, so Cycle must return without arming a
        // change.
        changer.Cycle();
        world.Run(3);

        Assert.Equal(red, material.Color);
        Assert.False(changer._shouldChange);
        Assert.Equal(0, world.ExceptionCount);
        // Six frames and one Cycle meet the same gap, yet it is reported once.
        Assert.Equal(1, world.Log.Count("no colours or no material"));
    }

    private (World, ColorChanger, Material) New(params Color[] colours)
    {
        var world = owned.Add(Worlds.New());
        // White is in none of the lists, so a material that turns red on begin was really written
        // to.
        var material = new Material(Color.White);
        var changer = world.Create("Colours").Add(new ColorChanger { Colors = colours, material = material });
        return (world, changer, material);
    }

    public void Dispose() => owned.Dispose();
}
