using System.Text;
using Koril.Game.Presentation;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>
/// Says how to make a lesson's gesture with the controls the player really has: the bound keys beside the mouse's
/// way, e.g. "↑ / W / swipe up". It follows a rebinding made in the settings while the tutorial runs.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public TextLabel? label;
    public Gesture gesture;

    private int shownVersion = -1;

    protected override void OnFrame()
    {
        var bindings = Input.Bindings;
        if (bindings.Version == shownVersion && label != null) return;
        shownVersion = bindings.Version;
        if (label == null)
        {
            WarnOnce("label", $"TutorialHint on '{Object.Name}': no label set; the hint is not shown.");
            return;
        }

        label.Text = Text(bindings, gesture);
    }

    /// <summary>Each key bound to <paramref name="gesture"/>, then the mouse's way, joined by " / ".</summary>
    public static string Text(KeyBindingTable bindings, Gesture gesture)
    {
        var text = new StringBuilder();
        for (var slot = 0; slot < KeyBindingTable.SlotsPerGesture; slot++)
        {
            var key = bindings.Get(gesture, slot);
            if (key == Key.None) continue;
            text.Append(KeyText(key)).Append(" / ");
        }

        return text.Append(PointerText(gesture)).ToString();
    }

    // Arrows as arrows: the hint stands beside a picture of the swipe, not in a keyboard manual.
    private static string KeyText(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        _ => KeyBindings.KeyName(key),
    };

    private static string PointerText(Gesture gesture) => gesture switch
    {
        Gesture.SwipeUp => "swipe up",
        Gesture.SwipeDown => "swipe down",
        Gesture.SwipeLeft => "swipe left",
        Gesture.SwipeRight => "swipe right",
        _ => "click",
    };
}
