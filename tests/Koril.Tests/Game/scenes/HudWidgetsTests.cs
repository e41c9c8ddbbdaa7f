/*
 * Checks the look and layout of the run HUD built by HudWidgets.RunHud: orb and banner animations,
 * orb rows, captions, end panel buttons and text sizes. The Hud helper puts a canvas into a fresh
 * world at 1280 by 720 and runs two frames, and each test then works on the widget handles in the
 * returned RunHud. Animation tests step frame by frame to catch the peak, while layout tests
 * compare rectangles in screen space.
 */
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

public class HudWidgetsTests
{
    /// <summary>
    /// The screen size is set before the canvas is added, so the positions read by the tests belong
    /// to a 1280 by 720 screen. The arguments set the number of slots in each row.
    /// </summary>
    private static (World World, RunHud Hud) Hud(int mana = 3, int shuriken = 3)
    {
        var world = Worlds.New();
        world.Screen.SetSize(1280, 720);
        var canvas = world.Add(HudWidgets.Canvas());
        var hud = HudWidgets.RunHud(canvas, mana, shuriken);
        world.Run(2);
        return (world, hud);
    }

    [Fact]
    public void A_mana_orb_pops_past_full_size_and_settles_back()
    {
        var (world, hud) = Hud();
        var orb = hud.Mana.Images[1].Object.Transform;
        Assert.Equal(1f, orb.LocalScale.X);

        hud.Mana.Animators[1]!.SetTrigger(HudArt.OrbTrigger);
        var peak = 0f;
        // The scale is sampled after each frame because the overshoot is brief; reading it only at
        // the end would show the settled value of 1.
        for (var i = 0; i < 30; i++)
        {
            world.Run(1);
            peak = MathF.Max(peak, orb.LocalScale.X);
        }

        Assert.InRange(peak, 1.25f, 1.45f);
        Assert.Equal(1f, orb.LocalScale.X, 3);
        // Orb 0 was not triggered, so it shows that the orbs animate independently.
        Assert.Equal(1f, hud.Mana.Images[0].Object.Transform.LocalScale.X);
    }

    [Fact]
    public void The_banner_bounces_in_while_enabled_and_shrinks_away_when_cleared()
    {
        var (world, hud) = Hud();
        var banner = hud.NewHigh.Object.Transform;
        Assert.Equal(0f, banner.LocalScale.X);

        hud.NewHigh.SetBool(HudArt.BannerFlag, true);
        var peak = 0f;
        // The highest value proves the bounce past full size, and the value after the last frame
        // proves that the banner has come back close to 1.
        for (var i = 0; i < 36; i++)
        {
            world.Run(1);
            peak = MathF.Max(peak, banner.LocalScale.X);
        }

        Assert.InRange(peak, 1.1f, 1.25f);
        Assert.InRange(banner.LocalScale.X, 0.95f, 1.06f);

        hud.NewHigh.SetBool(HudArt.BannerFlag, false);
        // The cleared flag has half a second to bring the scale back to zero, where the banner
        // started.
        world.RunFor(0.5f);
        Assert.Equal(0f, banner.LocalScale.X, 3);
    }

    [Fact]
    public void The_orb_rows_hold_one_image_per_slot_and_only_mana_orbs_animate()
    {
        // The two counts differ, so a mix-up of the mana and shuriken arguments would show.
        var (_, hud) = Hud(mana: 4, shuriken: 2);

        Assert.Equal(4, hud.Mana.Images.Length);
        Assert.All(hud.Mana.Animators, a => Assert.Same(HudArt.OrbController, a!.Controller));
        Assert.Equal(2, hud.Shuriken.Images.Length);
        // Shuriken slots keep an entry in Animators, but it is null, so code that walks the array
        // has to allow for that.
        Assert.All(hud.Shuriken.Animators, Assert.Null);
        Assert.NotSame(HudArt.FullMana, HudArt.EmptyMana);
        // Being separate sprites does not prove that they look different, so the pixels are
        // compared too.
        Assert.NotEqual(HudArt.FullMana.Texture!.Pixels, HudArt.EmptyMana.Texture!.Pixels);
        Assert.NotEqual(HudArt.Reloaded.Texture!.Pixels, HudArt.Reloading.Texture!.Pixels);
    }

    [Fact]
    public void Each_orb_row_says_what_it_holds_just_left_of_it()
    {
        var (world, hud) = Hud(mana: 3, shuriken: 5);

        foreach (var (row, caption) in new[] { (hud.Mana, HudWidgets.DashCaption), (hud.Shuriken, HudWidgets.ShurikenCaption) })
        {
            Assert.Equal(caption, row.Caption!.Text);
            Assert.True(row.Caption.FontSize >= 28f);
            var label = row.Caption.Object.GetComponent<UiRect>()!.ScreenRect(world.Screen);
            var slots = row.Root.GetComponent<UiRect>()!.ScreenRect(world.Screen);
            // The gap runs from the label's right edge to the row's left edge: negative means they
            // overlap, and above 20 the caption stands too far off.
            Assert.InRange(slots.X - label.Right, 0f, 20f);
            Assert.Equal(slots.Center.Y, label.Center.Y, 1);
            // A long caption grows away from the row, so this checks that it does not run off the
            // left of the screen.
            Assert.True(label.X >= 0f);
        }
    }

    [Theory]
    [InlineData(0, "Save highscore")]
    [InlineData(1, "Revive")]
    [InlineData(2, "Retry")]
    [InlineData(3, "Main menu")]
    public void Each_end_panel_button_takes_a_click_at_its_place(int index, string caption)
    {
        var (world, hud) = Hud();
        var panel = hud.EndPanel;
        Assert.False(panel.Panel.ActiveSelf);
        panel.Panel.SetActive(true);
        world.Run(1);
        // The order must match the indexes in the InlineData rows above: 2, for instance, is
        // Retry.
        var buttons = new[] { panel.SaveHighscore, panel.Revive, panel.Retry, panel.MainMenu };
        var clicked = new List<int>();
        for (var i = 0; i < buttons.Length; i++)
        {
            // The copy gives each handler its own number. Handlers that captured i itself would
            // share one variable and all report 4 after the loop.
            var n = i;
            buttons[i].AddClick(() => clicked.Add(n));
        }

        // Pressing the screen position instead of calling Click also tests the layout: a button
        // covered by its neighbour would record the wrong index, and a double hit would record two
        // entries.
        world.Press(UiScenes.CenterOf(world, buttons[index]));

        Assert.Equal([index], clicked);
        Assert.Equal(caption, buttons[index].Object.GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void Every_text_is_large_enough_to_read_at_720p()
    {
        var (_, hud) = Hud();
        // The end panel starts hidden; the search below includes inactive objects too, so labels
        // hidden elsewhere are held to the same size.
        hud.EndPanel.Panel.SetActive(true);

        var labels = hud.Canvas.GetComponentsInChildren<TextLabel>(includeInactive: true);

        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize >= 28f, $"{l.Object.Name}: {l.FontSize}"));
        Assert.Equal("Highest: 0", hud.High.Text);
        Assert.Equal("New highscore!", hud.NewHigh.Object.GetComponentInChildren<TextLabel>()!.Text);
    }
}
