/*
 * Covers what a button does when clicked and which tint it shows. The click tests build a button
 * in a world, attach handlers, press at the button's centre and then look at what the handlers
 * recorded. The tint test sets the state flags directly on a button that belongs to no world.
 */
using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

public class UiButtonTests
{
    /// <summary>
    /// Both handlers write to one list, the number as text, so the order of calls with different
    /// argument types can be compared in one assertion.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public readonly List<string> Picked = new();

        public void Pick(string mode) => Picked.Add(mode);

        public void Count(int n) => Picked.Add(n.ToString());
    }

    [Fact]
    public void Clicks_run_in_order_with_their_configured_arguments()
    {
        var world = Worlds.New();
        var menu = world.Create("menu").Add(new Menu());
        var button = UiScenes.Button(UiScenes.Canvas(world), Vector2.Zero, new Vector2(200f, 80f));
        var plain = 0;
        // Three kinds of handler on one button: no argument, a string and an int. The arguments
        // are fixed here, when the handler is added, and not at the press.
        button.AddClick(() => plain++);
        button.AddClick<string>(menu.Pick, "Endless");
        button.AddClick<int>(menu.Count, 5);

        world.Press(UiScenes.CenterOf(world, button));

        Assert.Equal(1, plain);
        Assert.Equal(["Endless", "5"], menu.Picked);
    }

    [Fact]
    public void A_cloned_button_calls_the_clones_own_behaviour()
    {
        var world = Worlds.New();
        // The template is built outside the world, and only its clone is placed there and pressed.
        var template = new SceneObject("Popup");
        template.Add(new Canvas());
        var menu = template.Add(new Menu());
        var button = UiScenes.Button(template, Vector2.Zero, new Vector2(200f, 80f));
        // This delegate is bound to the template's own Menu. Cloning has to point it at the
        // clone's Menu, or the press would add "Revive" to the template's list.
        button.AddClick<string>(menu.Pick, "Revive");
        var outside = new List<int>();
        // The target here is a plain list that is no part of the template, so the clone's handler
        // must still add to this same list.
        button.AddClick<int>(outside.Add, 7);

        var clone = world.Clone(template);
        world.Press(UiScenes.CenterOf(world, clone.GetComponentInChildren<UiButton>()!));

        Assert.Equal(["Revive"], clone.GetComponent<Menu>()!.Picked);
        Assert.Empty(menu.Picked);
        Assert.Equal([7], outside); // handlers outside the template stay as they were
    }

    [Fact]
    public void A_click_that_throws_is_logged_and_the_next_click_still_runs()
    {
        var world = Worlds.New();
        var button = UiScenes.Button(UiScenes.Canvas(world), Vector2.Zero, new Vector2(200f, 80f));
        var ran = false;
        // Added first, so the second handler runs only if the exception is caught per handler and
        // does not end the whole click. It must not escape from the press either.
        button.AddClick(() => throw new InvalidOperationException("no shop yet"));
        button.AddClick(() => ran = true);

        world.Press(UiScenes.CenterOf(world, button));

        Assert.True(ran);
        Assert.True(world.Log.Contains("no shop yet"));
    }

    /// <summary>
    /// The rows fix the precedence: disabled beats pressed, pressed beats hover, and hover beats
    /// normal. In the last row all three compete, and disabled wins.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "normal")]
    [InlineData(true, true, false, "hover")]
    [InlineData(true, true, true, "pressed")]
    [InlineData(false, true, true, "disabled")]
    public void The_tint_follows_the_state(bool interactable, bool hovered, bool pressed, string expected)
    {
        var button = new UiButton
        {
            Interactable = interactable,
            NormalTint = Color.White,
            HoverTint = Color.Yellow,
            PressedTint = Color.Orange,
            DisabledTint = Color.Gray,
            IsHovered = hovered,
            IsPressed = pressed,
        };

        // Maps names to the same colours set above. The four differ, so a wrong choice of tint
        // can't pass by chance.
        var tints = new Dictionary<string, Color> { ["normal"] = Color.White, ["hover"] = Color.Yellow, ["pressed"] = Color.Orange, ["disabled"] = Color.Gray };
        Assert.Equal(tints[expected], button.CurrentTint);
    }
}
