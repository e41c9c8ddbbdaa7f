/*
 * Drives the help book inside the real main menu scene, through key, pad and click input rather
 * than by calling PageFlip. Menu builds the scene and lets it settle, Tap sends one full key
 * stroke, and BookView reads the open state and page from the live objects. The tests cover paging
 * and closing, the key labels, the unread badge, the delayed hint and the pictures painted in the
 * background. Each test owns its world, so saved preferences carry over only between scenes loaded
 * in that same world.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The help book as a player meets it in the menu: opened by its button, turned with keys, closed with Escape.</summary>
[Collection(GameCollection.Name)]
public sealed class HelpBookTests
{
    /// <summary>
    /// Registers the game's scenes, builds the main menu and runs two frames so that it is settled
    /// before a test sends input. The fixed seed keeps runs repeatable. The caller disposes the
    /// world.
    /// </summary>
    private static World Menu()
    {
        var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SceneNames.MainMenu);
        world.Run(2);
        return world;
    }

    /// <summary>
    /// The press and the release each get their own tick, so the game sees the key go down and then
    /// up; with both before a single tick the press could be lost.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    private static UiButton HelpButton(World world) => world.Find("Help")!.GetComponent<UiButton>()!;

    /// <summary>
    /// Searches the objects by component, and works while the book is still closed: the hint test
    /// calls it before the first opening.
    /// </summary>
    private static PageFlip Flip(World world) => world.Objects.Select(o => o.GetComponent<PageFlip>()).First(p => p != null)!;

    private static BookView Book(World world) => new(Flip(world));

    private sealed record BookView(PageFlip Flip)
    {
        public bool Open => Flip.Object.ActiveInHierarchy;

        /// <summary>
        /// Index of the first active page, or -1 when no page is active, so a book that shows
        /// nothing fails a comparison with page 0.
        /// </summary>
        public int ShownPage => Array.FindIndex(Flip.Pages, p => p!.ActiveSelf);
    }

    [Fact]
    public void Help_opens_the_book_the_arrows_keys_turn_it_and_stop_at_each_end_and_escape_closes_only_the_book()
    {
        using var world = Menu();
        world.Ui.FocusedButton = HelpButton(world);
        Tap(world, Key.Enter);
        var book = Book(world);
        Assert.True(book.Open);
        Assert.Equal(0, book.ShownPage); // the Enter that opened it did not also turn a page

        // Six presses reach the last page as long as MaxPage is at most 6; when it is lower, the
        // spare presses check that paging stops there instead of wrapping.
        for (var i = 0; i < 6; i++) Tap(world, Key.Right);
        Assert.Equal(book.Flip.MaxPage, book.Flip.currentPg);
        Assert.Equal(book.Flip.MaxPage, book.ShownPage);
        Assert.False(book.Flip.nextArrow!.ActiveSelf);

        // The pad turns pages as well: one press left from the last page must land on MaxPage - 1.
        world.Input.PadButtonPressed(PadButton.DpadLeft);
        world.Tick(Worlds.Frame);
        world.Input.PadButtonReleased(PadButton.DpadLeft);
        world.Tick(Worlds.Frame);
        Assert.Equal(book.Flip.MaxPage - 1, book.ShownPage);
        Assert.Null(world.Ui.FocusedButton); // the arrows turn pages, they do not walk the menu behind

        Tap(world, Key.Escape);
        Assert.False(book.Open);
        // Two more frames give the menu time to react if the Escape that closed the book had also
        // reached it.
        world.Run(2);
        Assert.False(world.FindComponent<QuitPrompt>()!.IsOpen);
        Assert.Equal("Help", world.Ui.FocusedButton?.Object.Name);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void The_controls_page_shows_the_keys_as_bound_and_follows_a_rebinding()
    {
        using var world = Menu();
        HelpButton(world).Click();
        world.Run(2);
        var jump = world.Find("Keys 1")!.GetComponent<TextLabel>()!;
        Assert.Equal("\u2191 / W", jump.Text);

        world.Input.Bindings.Set(Gesture.SwipeUp, 1, Key.I);
        world.Tick(Worlds.Frame);
        Assert.Equal("\u2191 / I", jump.Text);
    }

    [Fact]
    public void The_badge_goes_on_the_first_opening_and_a_later_menu_has_none()
    {
        using var world = Menu();
        Assert.NotNull(world.Find("Badge"));
        HelpButton(world).Click();
        world.Run(2);
        Assert.Null(world.Find("Badge"));
        Assert.Equal(1, world.Prefs.GetInt(SettingKeys.HelpSeen, 0));

        // The second menu loads in the same world, so it finds the HelpSeen preference written by
        // the first opening.
        world.LoadScene(SceneNames.MainMenu);
        world.Run(3);
        Assert.Null(world.Find("Badge"));
    }

    [Fact]
    public void The_key_hint_comes_a_moment_after_each_opening()
    {
        using var world = Menu();
        var book = Flip(world).Object;
        var hint = book.Transform.Find("Keys Hint")!.Object;
        // The second round shows that closing the book hides the hint again and restarts its
        // delay, which a single opening could not tell.
        foreach (var _ in new[] { 1, 2 })
        {
            HelpButton(world).Click();
            world.Tick(Worlds.Frame);
            Assert.False(hint.ActiveSelf);
            // The extra 0.05 seconds put the check just past the delay rather than on its edge.
            world.RunFor(HelpBook.SettleSeconds + 0.05f);
            Assert.True(hint.ActiveInHierarchy);
            world.Find("Close")!.GetComponent<UiButton>()!.Click();
            world.Tick(Worlds.Frame);
            Assert.False(book.ActiveSelf);
        }
    }

    [Fact]
    public async Task The_pictures_painted_on_a_worker_reach_the_pages_the_menu_already_built()
    {
        using var world = Menu();
        // The menu is built before this wait, so its pages already hold the texture when the
        // painting is awaited. A painting that takes over a minute fails with a TimeoutException
        // instead of hanging the run.
        var painted = await Koril.Game.Art.HelpArt.Paint().WaitAsync(TimeSpan.FromSeconds(60));
        world.Run(2);

        var minion = world.Objects.First(o => o.Name == "Minion Picture").GetComponentInChildren<UiImage>(includeInactive: true)!.Sprite!.Texture!;
        // The page must still hold the very texture object of HelpArt.Minion: the pixels arrive in
        // it, and the page is not given a new one.
        Assert.Same(Koril.Game.Art.HelpArt.Minion.Texture, minion);
        Assert.Equal(painted[1].Pixels, minion.Pixels);
        // Guards the comparison above, which two blank pictures would also pass.
        Assert.Contains(minion.Pixels, b => b != 0);
    }
}
