using Koril.Platform;
using Koril.Platform.Input;

namespace Koril.Game.Presentation;

/// <summary>
/// The game's keyboard controls: its defaults (the README's Controls table), the player's saved rebinding under
/// <see cref="SettingKeys.Controls"/>, and the reset. The engine reads them from <see cref="InputState.Bindings"/>.
/// </summary>
public static class KeyBindings
{
    /// <summary>Keys a binding may never take: they open, close and drive the menus (Escape, P pause; Enter, Tab; F11).</summary>
    public static readonly IReadOnlyList<Key> Reserved = [Key.Escape, Key.P, Key.Enter, Key.Tab, Key.F11, Key.None];

    /// <summary>A new table of the default keys.</summary>
    public static KeyBindingTable Defaults() => KeyBindingTable.FromPairs(
    [
        (Key.Up, Gesture.SwipeUp), (Key.W, Gesture.SwipeUp),
        (Key.Down, Gesture.SwipeDown), (Key.S, Gesture.SwipeDown),
        (Key.Left, Gesture.SwipeLeft), (Key.A, Gesture.SwipeLeft),
        (Key.Right, Gesture.SwipeRight), (Key.D, Gesture.SwipeRight),
        (Key.Space, Gesture.Tap), (Key.J, Gesture.Tap),
    ]);

    /// <summary>What the player calls each gesture on the controls list.</summary>
    public static string ActionName(Gesture gesture) => gesture switch
    {
        Gesture.SwipeUp => "Jump",
        Gesture.SwipeDown => "Dash",
        Gesture.SwipeLeft => "Lane left",
        Gesture.SwipeRight => "Lane right",
        _ => "Throw",
    };

    /// <summary>A key as the controls list shows it ("Up", "7", "Left Shift"); an empty slot is a dash.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>Puts the saved bindings (or the defaults) into <paramref name="world"/>'s input; an unreadable saving is logged and left for the defaults.</summary>
    public static void Load(World world)
    {
        var table = Defaults();
        var text = world.Prefs.GetString(SettingKeys.Controls, "");
        if (text.Length > 0)
        {
            if (KeyBindingTable.TryParse(text, out var saved) && !HasReserved(saved)) table = saved;
            else world.Log.Warning($"The saved controls \"{text}\" could not be read; the default keys are in use.");
        }

        world.Input.Bindings.CopyFrom(table);
    }

    /// <summary>Stores <paramref name="world"/>'s current bindings; defaults are stored as no entry at all, so a later default applies.</summary>
    public static void Save(World world)
    {
        if (world.Input.Bindings.SameAs(Defaults())) world.Prefs.DeleteKey(SettingKeys.Controls);
        else world.Prefs.SetString(SettingKeys.Controls, world.Input.Bindings.ToText());
    }

    /// <summary>Back to the default keys, saved.</summary>
    public static void Reset(World world)
    {
        world.Input.Bindings.CopyFrom(Defaults());
        Save(world);
    }

    private static bool HasReserved(KeyBindingTable table)
    {
        foreach (var gesture in KeyBindingTable.Gestures)
        {
            for (var slot = 0; slot < KeyBindingTable.SlotsPerGesture; slot++)
            {
                var key = table.Get(gesture, slot);
                if (key != Key.None && Reserved.Contains(key)) return true;
            }
        }

        return false;
    }
}
