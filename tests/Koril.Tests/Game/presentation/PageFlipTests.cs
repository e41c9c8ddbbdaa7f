/*
 * Tests turning the pages of a three-page book and the arrows that show where a turn is still
 * possible. Book builds the pages and arrows under one root and runs a tick, and Shown reads back
 * which pages are up. NextPG and PreviousPG change the pages at once, while the arrows are read
 * only after a further tick.
 */
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class PageFlipTests
{
    private static (PageFlip Flip, SceneObject[] Pages, SceneObject Back, SceneObject Next) Book(World world, int start)
    {
        var root = world.Create("Book");
        var pages = new[] { world.Create("Page 1", root), world.Create("Page 2", root), world.Create("Page 3", root) };
        var back = world.Create("Back", root);
        var next = world.Create("Next", root);
        // MaxPage is the last index and not the count, so three pages give 2. The tick that
        // follows lets the arrows settle for the start page.
        var flip = root.Add(new PageFlip { currentPg = start, Pages = pages, backArrow = back, nextArrow = next, MaxPage = pages.Length - 1 });
        world.Tick(Worlds.Frame);
        return (flip, pages, back, next);
    }

    /// <summary>
    /// Gives the indices of the active pages in ascending order, so one comparison proves both that
    /// the right page is up and that no other is.
    /// </summary>
    private static int[] Shown(SceneObject[] pages) => pages.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();

    [Theory]
    [InlineData(2, true, 2)] // next on the last page stays there
    [InlineData(0, false, 0)] // back on the first page stays there
    [InlineData(0, true, 1)]
    [InlineData(2, false, 1)]
    public void A_turn_moves_one_page_but_never_past_an_end_and_shows_exactly_that_page(int start, bool forward, int expected)
    {
        using var world = Worlds.New();
        var (flip, pages, _, _) = Book(world, start);
        // Whatever the scene showed before the first turn, the turn leaves one page up.
        foreach (var p in pages) p.SetActive(true);

        if (forward) flip.NextPG();
        else flip.PreviousPG();

        Assert.Equal(expected, flip.currentPg);
        Assert.Equal([expected], Shown(pages));
    }

    [Fact]
    public void The_arrows_hide_at_their_own_end_only_and_follow_every_turn()
    {
        using var world = Worlds.New();
        var (flip, _, back, next) = Book(world, 0);
        Assert.False(back.ActiveSelf);
        Assert.True(next.ActiveSelf);

        flip.NextPG();
        world.Tick(Worlds.Frame);
        Assert.True(back.ActiveSelf);
        Assert.True(next.ActiveSelf);

        // The first of these turns goes from page 1 to the last page, 2. The second tries to pass
        // the end and must leave the arrows as they are for the last page.
        flip.NextPG();
        flip.NextPG();
        world.Tick(Worlds.Frame);
        Assert.True(back.ActiveSelf);
        Assert.False(next.ActiveSelf);
    }

    [Fact]
    public void Pages_are_left_as_the_scene_laid_them_out_until_the_first_turn()
    {
        using var world = Worlds.New();
        var (_, pages, _, _) = Book(world, 1);
        // The pages are switched on after Book has run its tick, so the three frames below show
        // that updates alone hide none of them, although currentPg is 1.
        foreach (var p in pages) p.SetActive(true);
        world.Run(3);
        Assert.Equal([0, 1, 2], Shown(pages));
    }
}
