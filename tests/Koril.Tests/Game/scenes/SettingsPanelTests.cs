/*
 * Works the settings panel with presses and keys, then compares the live state (bindings, audio,
 * screen), the labels and the prefs. Panel tests begin with Open(), which builds the panel and
 * shows it; the others call KeyBindings or GameSettings directly. To prove that a setting was
 * stored, a test makes a second World on the first one's Prefs and loads it there, so nothing but
 * the prefs can carry the value over.
 */
using Koril.Game;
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

        // Closing only deactivates the panel, so the same object can be shown again for the Escape
        // half of the test.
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

        // The key is sent by hand because Press() ticks twice and would run past the one frame
        // this test is about.
        world.Input.KeyPressed(Key.Escape);
        world.Tick(Worlds.Frame);
        Assert.False(panel.ActiveSelf);
        // The panel is already closed but still claims Escape, so that whatever asks HoldsEscape
        // in this frame does not act on the same press. The claim ends one tick later.
        Assert.True(menu.HoldsEscape);
        world.Tick(Worlds.Frame);
        Assert.False(menu.HoldsEscape);
    }

    [Fact]
    public void A_clicked_key_takes_the_next_key_pressed_saves_it_and_a_new_world_loads_it()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        ClickKey(world, panel, "SwipeUp 1");
        Assert.Equal(KeyRebinder.PressText, KeyLabel(panel, "SwipeUp 1"));

        Press(world, Key.K);
        Assert.Equal("K", KeyLabel(panel, "SwipeUp 1"));
        Assert.True(world.Input.Bindings.TryGetGesture(Key.K, out var gesture));
        Assert.Equal(Gesture.SwipeUp, gesture);
        // K replaces the key in that slot: Up no longer makes any gesture, while W, the gesture's
        // other key, stays bound as checked below.
        Assert.False(world.Input.Bindings.TryGetGesture(Key.Up, out _));

        using var next = new World(new WorldOptions { Seed = 1, Prefs = world.Prefs });
        KeyBindings.Load(next);
        Assert.True(next.Input.Bindings.IsBound(Gesture.SwipeUp, Key.K));
        Assert.True(next.Input.Bindings.IsBound(Gesture.SwipeUp, Key.W));
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_the_wait_and_keeps_the_panel_open()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        ClickKey(world, panel, "Tap 1");
        // The first Escape ends only the wait for a key. The label and binding return to Space,
        // nothing is written to the prefs, and it takes a second Escape to close the panel.
        Press(world, Key.Escape);

        Assert.True(panel.ActiveSelf);
        Assert.Equal("Space", KeyLabel(panel, "Tap 1"));
        Assert.True(world.Input.Bindings.IsBound(Gesture.Tap, Key.Space));
        Assert.False(world.Prefs.HasKey(SettingKeys.Controls));

        Press(world, Key.Escape);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_key_that_runs_the_menus_is_refused_and_the_wait_goes_on()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        ClickKey(world, panel, "SwipeLeft 1");
        // Neither P nor Enter may become a gesture key. Refusing them must not end the wait
        // either, so the Q that follows is still taken.
        Press(world, Key.P);
        Press(world, Key.Enter);
        Assert.Equal(KeyRebinder.PressText, KeyLabel(panel, "SwipeLeft 1"));
        Assert.False(world.Input.Bindings.TryGetGesture(Key.P, out _));

        Press(world, Key.Q);
        Assert.True(world.Input.Bindings.IsBound(Gesture.SwipeLeft, Key.Q));
    }

    [Fact]
    public void Reset_brings_back_the_default_keys_and_forgets_the_saved_ones()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        ClickKey(world, panel, "SwipeDown 2");
        // Makes a real change first, so that there is a saved entry for Reset to remove.
        Press(world, Key.X);
        Assert.True(world.Prefs.HasKey(SettingKeys.Controls));

        world.Press(UiScenes.CenterOf(world, panel.FindChild("Controls/Reset")!.GetComponent<UiButton>()!));
        Assert.True(world.Input.Bindings.SameAs(KeyBindings.Defaults()));
        // Reset deletes the entry instead of saving the defaults as if they were the player's
        // choice.
        Assert.False(world.Prefs.HasKey(SettingKeys.Controls));
        Assert.Equal("S", KeyLabel(panel, "SwipeDown 2"));
    }

    /// <summary>
    /// The first string is well formed but gives Tap the Escape key; the second has no such form at
    /// all. Both must end in the full default table.
    /// </summary>
    [Theory]
    [InlineData("SwipeUp=Up,W;Tap=Escape")]
    [InlineData("garbage")]
    public void Saved_controls_that_cannot_be_used_leave_the_defaults(string saved)
    {
        using var world = Worlds.New();
        world.Prefs.SetString(SettingKeys.Controls, saved);
        // Clears a default key first; otherwise the table would match the defaults even if Load
        // did nothing.
        world.Input.Bindings.Set(Gesture.Tap, 0, Key.None);
        KeyBindings.Load(world);
        Assert.True(world.Input.Bindings.SameAs(KeyBindings.Defaults()));
    }

    [Fact]
    public void The_defaults_are_the_keys_the_engine_has_always_used()
    {
        Assert.True(KeyBindings.Defaults().SameAs(GestureKeys.CreateTable()));
    }

    [Fact]
    public void A_volume_slider_applies_and_stores_its_value_at_once()
    {
        using var world = Worlds.New();
        world.Prefs.SetInt(SettingKeys.MusicVolume, 40);
        var panel = Open(world);
        var slider = panel.FindChild("Music Volume/Slider")!.GetComponent<UiSlider>()!;
        Assert.Equal(0.4f, slider.Value, 3);

        // The arrow keys go to the focused button, so the slider is moved by focusing the UiButton
        // on its own object.
        world.Ui.FocusedButton = slider.Object.GetComponent<UiButton>();
        Press(world, Key.Right);
        // One press of Right is a step of five points, 40 to 45, and it must reach the prefs, the
        // audio and the label without the panel being closed. The effect volume stays at 1.
        Assert.Equal(45, world.Prefs.GetInt(SettingKeys.MusicVolume));
        Assert.Equal(0.45f, world.Audio.MusicVolume, 3);
        Assert.Equal(1f, world.Audio.EffectVolume);
        Assert.Equal("45%", panel.FindChild("Music Volume/Value")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_3D_resolution_slider_resizes_the_view_at_once_and_a_new_world_starts_with_it()
    {
        using var world = Worlds.New();
        world.Prefs.SetInt(SettingKeys.RenderScale, 80);
        var panel = Open(world);
        var slider = panel.FindChild("Render Scale/Slider")!.GetComponent<UiSlider>()!;
        // The slider spans 50 to 100 percent, so 80 sits at (80 - 50) / 50 = 0.6. A press of Left
        // takes five points off and gives 75.
        Assert.Equal(0.6f, slider.Value, 3);

        world.Ui.FocusedButton = slider.Object.GetComponent<UiButton>();
        Press(world, Key.Left);
        Assert.Equal(75, world.Prefs.GetInt(SettingKeys.RenderScale));
        Assert.Equal(0.75f, world.Screen.RenderScale, 3);
        Assert.Equal("75%", panel.FindChild("Render Scale/Value")!.GetComponent<TextLabel>()!.Text);

        using var next = new World(new WorldOptions { Seed = 1, Prefs = world.Prefs });
        GameSettings.Apply(next);
        Assert.Equal(0.75f, next.Screen.RenderScale, 3);
    }

    /// <summary>
    /// With null no value is stored and the default applies; 10 and -40 are raised to 50, and 250
    /// is lowered to 100.
    /// </summary>
    [Theory]
    [InlineData(null, GameSettings.DefaultRenderScale)]
    [InlineData(10, 50)]
    [InlineData(-40, 50)]
    [InlineData(250, 100)]
    public void A_missing_or_out_of_range_3D_resolution_in_the_prefs_starts_at_the_default_or_the_nearest_end(int? saved, int percent)
    {
        using var world = Worlds.New();
        if (saved is { } value) world.Prefs.SetInt(SettingKeys.RenderScale, value);

        GameSettings.Apply(world);

        Assert.Equal(percent / 100f, world.Screen.RenderScale, 3);
    }

    [Fact]
    public void The_fullscreen_toggle_asks_the_window_at_once_and_is_stored()
    {
        using var world = Worlds.New();
        var panel = Open(world);
        world.Press(UiScenes.CenterOf(world, panel.FindChild("Fullscreen")!.GetComponent<UiButton>()!));
        Assert.True(world.Screen.Fullscreen);
        Assert.Equal(1, world.Prefs.GetInt(SettingKeys.Fullscreen));

        using var next = new World(new WorldOptions { Seed = 1, Prefs = world.Prefs });
        // The new world takes on the stored settings only through this call.
        GameSettings.Apply(next);
        Assert.True(next.Screen.Fullscreen);
    }

    private static void ClickKey(World world, SceneObject panel, string name) =>
        world.Press(UiScenes.CenterOf(world, panel.FindChild("Controls/" + name)!.GetComponent<UiButton>()!));

    private static string KeyLabel(SceneObject panel, string name) =>
        panel.FindChild("Controls/" + name + "/Key")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Runs one frame while the panel is closed, to show that it starts hidden, and one after
    /// opening it, so that it is ready for input. Prefs that the sliders should show are written
    /// before this call.
    /// </summary>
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

    /// <summary>
    /// Ticks twice, once with the key down and once after its release, so a state that lasts a
    /// single frame is already over when it returns.
    /// </summary>
    internal static void Press(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }
}
