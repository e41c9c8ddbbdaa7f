/*
 * Exercises the gold widgets of the run's HUD, once in motion and once at rest. The first test
 * hands the widgets from GoldHud.Build to a GoldManager and steps a world through earning,
 * collecting and paying out. The second builds the same widgets without a world and inspects the
 * resulting tree. Both call HudWidgets.RunHud first, because GoldHud.Build needs the end panel it
 * returns.
 */
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// Sharing a collection keeps xUnit from running these classes in parallel, which matters because
/// GameInfoKoril.Instance is static.
/// </summary>
[Collection(GameCollection.Name)]
public class GoldHudTests
{
    [Fact]
    public void Collecting_counts_the_label_down_with_icons_that_fly_and_are_gone_soon_after()
    {
        using var world = Worlds.New();
        // The payout is read back from GameInfoKoril.Instance, so a record has to exist before
        // collecting; a disabled one serves.
        world.Create("Record").Add(new GameInfoKoril { Enabled = false });
        var canvas = world.Add(HudWidgets.Canvas());
        var hud = HudWidgets.RunHud(canvas, 3, 3);
        var gold = GoldHud.Build(canvas, hud.EndPanel.Panel);
        var keeper = gold.Gold.Add(new GoldManager { Gold = gold.Gold, GoldText = gold.GoldText, goldUI = gold.goldUI, goldPos = gold.goldPos });
        world.Run(1);
        Assert.Equal("x0", gold.GoldText.GetComponent<TextLabel>()!.Text);

        keeper.goldEarned = 3;
        world.Run(1);
        Assert.Equal("x3", gold.GoldText.GetComponent<TextLabel>()!.Text);
        gold.Collect.AddClick(keeper.GoldAnimate);
        gold.Collect.Click();
        world.Run(1);

        Assert.True(gold.goldPos.ChildCount >= 1);
        var icon = gold.goldPos.GetChild(0).Object;
        var start = icon.GetComponent<UiRect>()!.AnchoredPosition;
        world.RunFor(0.3f);
        Assert.NotEqual(start, icon.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.NotNull(icon.GetComponent<Autodes>());

        // With the 0.3 seconds above, this gives about 1.8 seconds from the click for the icons to
        // go, the label to hide and the 3 gold to reach the record.
        world.RunFor(1.5f);
        Assert.Equal(0, gold.goldPos.ChildCount);
        Assert.False(gold.Gold.ActiveSelf);
        Assert.Equal(3, GameInfoKoril.Instance!.theGold);
    }

    [Fact]
    public void The_end_panel_keeps_its_buttons_and_gains_the_two_gold_buttons_and_a_purse()
    {
        var canvas = HudWidgets.Canvas();
        var hud = HudWidgets.RunHud(canvas, 3, 3);
        var gold = GoldHud.Build(canvas, hud.EndPanel.Panel);

        // The end panel starts inactive, so the search has to include inactive objects to see its
        // captions.
        var captions = hud.EndPanel.Panel.GetComponentsInChildren<TextLabel>(includeInactive: true).Select(l => l.Text).ToList();
        Assert.Contains(HudWidgets.SaveText, captions);
        Assert.Contains(HudWidgets.ReviveText, captions);
        Assert.Contains(HudWidgets.RetryText, captions);
        Assert.Contains(HudWidgets.MainMenuText, captions);
        Assert.Contains(GoldHud.CollectText, captions);
        Assert.Contains(GoldHud.DoubleText, captions);
        Assert.Same(hud.EndPanel.Panel, gold.Collect.Object.Parent);
        Assert.Same(hud.EndPanel.Panel, gold.PurseText.Parent!.Parent);
        Assert.NotNull(gold.PurseText.GetComponent<TextLabel>());
        // goldUI stays outside the canvas tree; the flying icons appear under goldPos instead.
        Assert.Null(gold.goldUI.Parent);
        Assert.NotNull(gold.goldUI.GetComponent<Animator>());
    }
}
