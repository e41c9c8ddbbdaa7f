/*
 * Checks the skin catalogue as data, without building a world: complete parts, unique names,
 * prices that suit the rarity, a balanced mystery pool, hints for earned skins, and looks that can
 * be told apart. The tests read the shared static list and change nothing in it. Someone adding or
 * repricing a skin learns here which rule the new entry breaks, mostly by the skin's name in the
 * failure message.
 */
using Koril.Game.Economy;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Rendering;

namespace Koril.Tests.Game.Scenes;

public class SkinCatalogTests
{
    private static readonly KorilSkin[] Skins = SkinCatalog.Skins;

    [Fact]
    public void The_list_fills_the_record_and_every_skin_has_every_part_with_a_body_and_an_accent_group()
    {
        // The length must match exactly, so adding a skin means raising MaxSkins along with it.
        Assert.Equal(ProgressObjects.MaxSkins, Skins.Length);
        for (int i = 0; i < Skins.Length; i++)
        {
            var skin = Skins[i];
            Assert.False(string.IsNullOrWhiteSpace(skin.name), $"skin {i} has no name");
            Assert.NotNull(skin.skinsPool);
            Assert.NotNull(skin.skinsPool2);
            Assert.NotNull(skin.skinsIcon);
            // The material has to draw with the very texture the skin lists, not with an equal
            // copy.
            Assert.Same(skin.skinsPool, skin.skinsPool2!.MainTexture);
            foreach (var mesh in new[] { skin.head, skin.lhand, skin.rhand, skin.lleg, skin.rleg })
            {
                Assert.NotNull(mesh);
                // The character's parts carry two materials: body (the skin's cloth) and accent.
                Assert.Equal(2, mesh!.SubMeshCount);
                // A mesh can have two groups with one of them empty, which would leave the body or
                // the accent undrawn, so the sizes are checked too.
                Assert.All(Enumerable.Range(0, 2), g => Assert.True(mesh.GetSubMesh(g).Count > 0, $"{skin.name}: {mesh.Name} group {g} is empty"));
            }
        }
    }

    [Fact]
    public void Names_are_unique()
    {
        // Selects the repeated names themselves, so the failure shows them. The comparison is
        // case-sensitive.
        var twice = Skins.GroupBy(s => s.name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twice);
    }

    [Fact]
    public void Prices_fit_their_rarity_and_only_the_basic_and_the_shared_skin_are_free()
    {
        string[] known = ["Common", "Uncommon", "Rare", "Legend"];
        for (int i = 0; i < Skins.Length; i++)
        {
            var skin = Skins[i];
            Assert.Contains(skin.rarity, known);
            if (i == SkinCatalog.Basic || i == SkinCatalog.ShareReward)
            {
                // A free skin pays nothing as a duplicate either.
                Assert.Equal(0, skin.price);
                continue;
            }

            // Both ends of the range are allowed prices. The two free skins have skipped this
            // check, as 0 need not fit the range of their rarity.
            var (low, high) = SkinCatalog.PriceRange(skin.rarity);
            Assert.InRange(skin.price, low, high);
        }
    }

    [Fact]
    public void The_pool_holds_every_rarity_rarer_ones_fewer_and_dearer()
    {
        // PoolEnd is exclusive, so the slice holds PoolEnd - PoolStart skins.
        var pool = Skins[SkinCatalog.PoolStart..SkinCatalog.PoolEnd];
        Assert.Equal(30, pool.Length);
        var counts = new[] { "Common", "Uncommon", "Rare", "Legend" }.Select(r => pool.Count(s => s.rarity == r)).ToArray();
        Assert.All(counts, c => Assert.True(c > 0));
        // Counts run from Common to Legend and must fall strictly, except that Rare and Legend may
        // tie: 12, 8, 5, 5 passes, while 10, 10, 6, 4 fails.
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2] && counts[2] >= counts[3], string.Join(",", counts));
        // The price ranges may not even touch, so the dearest skin of one rarity costs less than
        // the cheapest of the next.
        Assert.True(SkinCatalog.PriceRange("Common").High < SkinCatalog.PriceRange("Uncommon").Low
            && SkinCatalog.PriceRange("Uncommon").High < SkinCatalog.PriceRange("Rare").Low
            && SkinCatalog.PriceRange("Rare").High < SkinCatalog.PriceRange("Legend").Low);
    }

    [Fact]
    public void Skins_not_sold_for_gold_say_how_they_are_earned_and_highscore_rules_name_a_real_mode()
    {
        Assert.False(SkinCatalog.Looks[SkinCatalog.ShareReward].ForGold);
        Assert.NotEmpty(SkinCatalog.Hint(SkinCatalog.ShareReward));
        // A negative HighscoreMode means that no score opens the skin.
        var earned = SkinCatalog.Looks.Where(l => l.HighscoreMode >= 0).ToArray();
        Assert.InRange(earned.Length, 2, 5);
        int[] modes = [ModeIndices.Endless, ModeIndices.Backup, ModeIndices.Gauntlet];
        foreach (var look in earned)
        {
            Assert.Contains(look.HighscoreMode, modes);
            Assert.True(look.HighscoreAbove > 0);
            // The hint must contain the mark as plain digits, so a mark of 1500 written as "1,500"
            // would fail.
            Assert.Contains(look.HighscoreAbove.ToString(), look.Hint);
        }

        // The indexes just before and just after the list must give no text rather than throw.
        Assert.Equal("", SkinCatalog.Hint(-1));
        Assert.Equal("", SkinCatalog.Hint(SkinCatalog.Count));
    }

    [Fact]
    public void No_two_skins_look_alike_they_differ_in_at_least_two_of_head_hands_legs_and_cloth_colour()
    {
        // Averaged once per skin up front, because every pair needs the colours and reading all
        // the pixels each time would be slow.
        var colours = Skins.Select(s => Mean(s.skinsPool!)).ToArray();
        for (int a = 0; a < Skins.Length; a++)
        {
            for (int b = a + 1; b < Skins.Length; b++)
            {
                // Scores a pair from 0 to 4. Skins that share a head and hands still pass if both
                // legs and cloth differ. Only the right hand and leg are compared, so a change to
                // the left side alone does not count.
                int differences = (Skins[a].head != Skins[b].head ? 1 : 0)
                    + (Skins[a].rhand != Skins[b].rhand ? 1 : 0)
                    + (Skins[a].rleg != Skins[b].rleg ? 1 : 0)
                    + (Distance(colours[a], colours[b]) > 0.12f ? 1 : 0);
                Assert.True(differences >= 2, $"{Skins[a].name} and {Skins[b].name} differ in {differences} of head, hands, legs and cloth");
            }
        }
    }

    /// <summary>
    /// Averages each channel over all pixels and ignores alpha, so clear pixels weigh as much as
    /// opaque ones.
    /// </summary>
    private static Color Mean(Texture texture)
    {
        float r = 0, g = 0, b = 0;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        }

        float n = texture.Width * texture.Height;
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>
    /// Straight-line distance between two colours. A gap of 0.1 in red alone gives 0.1, below the
    /// 0.12 threshold; 0.1 in both red and green gives about 0.14 and counts as different.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
