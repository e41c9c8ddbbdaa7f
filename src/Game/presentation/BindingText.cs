using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Labels that say which keys make each gesture, as the player has bound them ("↑ / W"), written again whenever the
/// bindings change (a rebinding in the settings shows at once on a page that lists them).
/// </summary>
public sealed class BindingText : Behaviour
{
    /// <summary>One label per gesture, in the order of <see cref="KeyBindingTable.Gestures"/>; a null entry is skipped.</summary>
    public TextLabel?[] labels = [];

    /// <summary>What a gesture with no key says.</summary>
    public string unbound = "no key";

    private int shownVersion = -1;

    protected override void OnFrame()
    {
        var table = Input.Bindings;
        if (table.Version == shownVersion) return;
        shownVersion = table.Version;
        var gestures = KeyBindingTable.Gestures;
        for (var g = 0; g < gestures.Length && g < labels.Length; g++)
        {
            if (labels[g] is { } label) label.Text = KeysOf(table, gestures[g], unbound);
        }
    }

    /// <summary>The keys of <paramref name="gesture"/> joined by " / ", arrows as arrows; <paramref name="none"/> without any.</summary>
    public static string KeysOf(KeyBindingTable table, Gesture gesture, string none)
    {
        var text = "";
        for (var slot = 0; slot < KeyBindingTable.SlotsPerGesture; slot++)
        {
            var key = table.Get(gesture, slot);
            if (key == Key.None) continue;
            text = text.Length == 0 ? Name(key) : text + " / " + Name(key);
        }

        return text.Length == 0 ? none : text;
    }

    private static string Name(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        _ => KeyBindings.KeyName(key),
    };
}
