/*
 * Checks how ShurikenSystem draws its row of slots after one frame. Images builds the icons, the
 * display is given them along with two marker sprites, and Drawn turns the result into a short
 * string to compare.
 */
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>Drawn rows read one letter per image: F loaded, E reloading, lower case when hidden.</summary>
[Collection(GameCollection.Name)]
public sealed class ShurikenSystemTests
{
    /// <summary>
    /// Drawn tells the two sprites apart by comparing them with these fields, so the display must
    /// be given these very objects.
    /// </summary>
    private static readonly Sprite full = Sprite.Circle();
    private static readonly Sprite empty = Sprite.Circle(borderWidth: 3f);

    /// <summary>
    /// In the first row one of three slots is loaded, giving FEE, and the two images beyond the
    /// amount are hidden, giving ee. An amount of 0 hides the whole row.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 1, "FEEee")]
    [InlineData(0, 0, 2, 0, "ee")]
    [InlineData(4, 3, 3, 3, "FFF")]    // more loaded than slots: clamped down on begin
    public void Draws_its_slots_with_the_first_ones_loaded(int shuriken, int amount, int images, int shurikenAfter, string drawn)
    {
        using var world = Worlds.New();
        var icons = Images(world, images, animated: false);
        var display = world.Create("Shuriken").Add(new ShurikenSystem
        {
            shuriken = shuriken,
            shurikenAmount = amount,
            theShuriken = icons,
            reloaded = full,
            reloading = empty,
        });
        world.Run(1);

        Assert.Same(display, ShurikenSystem.Instance);
        Assert.Equal(shurikenAfter, display.shuriken);
        Assert.Equal(drawn, Drawn(icons));
    }

    private static UiImage[] Images(World world, int count, bool animated)
    {
        var images = new UiImage[count];
        for (var i = 0; i < count; i++)
        {
            var obj = world.Create("Orb" + i);
            images[i] = obj.Add(new UiImage());
            if (animated) obj.Add(new Animator());
        }

        return images;
    }

    /// <summary>
    /// A question mark stands for a sprite that is neither of the two, so an image left undrawn
    /// fails the comparison.
    /// </summary>
    private static string Drawn(UiImage[] images) =>
        string.Concat(images.Select(i => (i.Sprite == full ? 'F' : i.Sprite == empty ? 'E' : '?') is var c && i.Enabled ? c : char.ToLowerInvariant(c)));
}
