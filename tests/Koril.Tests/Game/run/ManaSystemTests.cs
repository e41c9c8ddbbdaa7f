/*
 * Checks how ManaSystem draws a row of orb images: the first ones full, the rest of the slots
 * empty and images beyond the slots hidden, with a pulse on the full ones. The display draws once
 * on begin, which the first Run triggers, and again at each CheckMana. Drawn turns the row into a
 * short string so a whole state compares in one assert. The last test covers gaps in the setup,
 * and takes in ShurikenSystem as well.
 */
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>Drawn rows read one letter per image: F full, E empty, lower case when hidden.</summary>
[Collection(GameCollection.Name)]
public sealed class ManaSystemTests
{
    /// <summary>
    /// Drawn tells full from empty by comparing with these two, so a display under test must be
    /// given these very sprites.
    /// </summary>
    private static readonly Sprite full = Sprite.Circle();
    private static readonly Sprite empty = Sprite.Circle(borderWidth: 3f);

    [Theory]
    [InlineData(1, 3, 5, 1, "FEEee")]
    [InlineData(3, 3, 5, 3, "FFFee")]
    [InlineData(0, 2, 3, 0, "EEe")]
    [InlineData(5, 2, 4, 2, "FFee")]   // more full than slots: clamped down on begin
    [InlineData(2, 4, 2, 2, "FF")]     // fewer images than slots: the images there are
    public void Draws_its_slots_with_the_first_ones_full(int mana, int amount, int images, int manaAfter, string drawn)
    {
        // For 1 mana in 3 slots over 5 images, image 0 is full, 1 and 2 are empty, and 3 and 4 are
        // switched off but still carry the empty sprite: FEEee.
        using var world = Worlds.New();
        var orbs = Images(world, images, animated: true);
        var display = world.Create("Mana").Add(new ManaSystem { mana = mana, manaAmount = amount, manaOrb = orbs, fullMana = full, emptyMana = empty });
        world.Run(1);

        Assert.Same(display, ManaSystem.Instance);
        Assert.Equal(manaAfter, display.mana);
        Assert.Equal(drawn, Drawn(orbs));

        // Every full orb pulses on each redraw; the display keeps the last one's animator.
        for (var i = 0; i < orbs.Length; i++)
            Assert.Equal(i < manaAfter, orbs[i].Object.GetComponent<Animator>()!.IsTriggerSet("Mana"));
        // Without mana no orb pulses, so no animator is ever taken and the field stays null.
        Assert.Same(manaAfter > 0 ? orbs[manaAfter - 1].Object.GetComponent<Animator>() : null, display.anim);
    }

    [Fact]
    public void A_redraw_pulses_every_full_orb_again()
    {
        using var world = Worlds.New();
        var orbs = Images(world, 3, animated: true);
        var display = world.Create("Mana").Add(new ManaSystem { mana = 1, manaAmount = 3, manaOrb = orbs, fullMana = full, emptyMana = empty });
        world.Run(1);
        display.mana = 2;
        display.CheckMana();

        var first = orbs[0].Object.GetComponent<Animator>()!;
        // Orb 0 is full in both draws, once on begin and once in CheckMana, so two pulses are
        // recorded even though the trigger was already set.
        Assert.Equal(2, first.RecentParameterChanges.Count(c => c.Name == "Mana" && c.Value == 1f));
        Assert.Equal("FFE", Drawn(orbs));
    }

    [Fact]
    public void Displays_without_images_or_animators_say_so_once()
    {
        using var world = Worlds.New();
        var mana = world.Create("Mana").Add(new ManaSystem { mana = 1, manaAmount = 1 });
        var plain = world.Create("Shuriken").Add(new ShurikenSystem { shuriken = 1, shurikenAmount = 1, theShuriken = new UiImage?[] { null } });
        world.Run(1);
        // Begin has already met the missing images, so this redraw must stay quiet.
        mana.CheckMana();
        // Images without an Animator move the display on to its next gap, which has a message of
        // its own, again given once for two redraws.
        mana.manaOrb = Images(world, 1, animated: false);
        mana.CheckMana();
        mana.CheckMana();
        plain.CheckShuriken();

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("no orb images"));
        Assert.Equal(1, world.Log.Count("has no Animator"));
        Assert.Equal(1, world.Log.Count("shuriken image 0 is not set"));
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
    /// The pattern only names the letter so that it can be used twice. A sprite that is neither of
    /// the two gives '?', which has no lower case and so shows up whether the image is hidden or
    /// not.
    /// </summary>
    private static string Drawn(UiImage[] images) =>
        string.Concat(images.Select(i => (i.Sprite == full ? 'F' : i.Sprite == empty ? 'E' : '?') is var c && i.Enabled ? c : char.ToLowerInvariant(c)));
}
