using Koril.Game.Presentation;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class SettingsPanelTests
{
    [Fact]
    public void The_panel_is_built_closed_and_Back_or_Escape_closes_it()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        Assert.True(panel.ActiveInHierarchy);

        var back = panel.FindChild("Back")!.GetComponent<UiButton>()!;
        world.Press(UiScenes.CenterOf(world, back));
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);
        world.Run(1);
        Press(world, Key.Escape);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_Escape_that_closes_the_panel_is_the_panels_for_that_frame()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        var menu = panel.GetComponent<SettingsMenu>()!;
        Assert.True(menu.HoldsEscape);

        world.Input.KeyPressed(Key.Escape);
        world.Tick(Worlds.Frame);
        Assert.False(panel.ActiveSelf);
        Assert.True(menu.HoldsEscape);
        world.Tick(Worlds.Frame);
        Assert.False(menu.HoldsEscape);
    }

    internal static SceneObject Open(World world)
    {
        var canvas = UiScenes.Canvas(world);
        var panel = SettingsPanel.Build(world, canvas);
        world.Run(1);
        Assert.False(panel.ActiveSelf);
        panel.SetActive(true);
        world.Run(1);
        return panel;
    }

    internal static void Press(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }
}
