using System.Text;

namespace Koril.Platform.Input;

/// <summary>
/// Which keys make which gestures: up to <see cref="SlotsPerGesture"/> keys for each <see cref="Gesture"/>, each key
/// making at most one gesture. The game owns the table (its defaults, the player's rebinding) and hands it to
/// <see cref="InputState.Bindings"/>; the backend queues a gesture for each press of a bound key, and the
/// "Horizontal" and "Vertical" axes follow the keys of the four swipes. <see cref="ToText"/> and
/// <see cref="TryParse"/> give a short text form for the preferences.
/// </summary>
public sealed class KeyBindingTable
{
    /// <summary>Keys each gesture can have: a main key and a second one.</summary>
    public const int SlotsPerGesture = 2;

    private static readonly Gesture[] gestures = Enum.GetValues<Gesture>();
    private readonly Key[] keys = new Key[gestures.Length * SlotsPerGesture];

    /// <summary>An empty table: no key makes a gesture.</summary>
    public KeyBindingTable()
    {
    }

    /// <summary>Every gesture, in the order tables list them.</summary>
    public static ReadOnlySpan<Gesture> Gestures => gestures;

    /// <summary>Changes with every change to the table, so a display can redraw only when something changed.</summary>
    public int Version { get; private set; }

    /// <summary>A table from (key, gesture) pairs, each gesture's keys taking its slots in order; extra keys are dropped.</summary>
    public static KeyBindingTable FromPairs(ReadOnlySpan<(Key Key, Gesture Gesture)> pairs)
    {
        var table = new KeyBindingTable();
        foreach (var (key, gesture) in pairs)
        {
            for (var slot = 0; slot < SlotsPerGesture; slot++)
            {
                if (table.Get(gesture, slot) != Key.None) continue;
                table.Set(gesture, slot, key);
                break;
            }
        }

        return table;
    }

    /// <summary>The key in <paramref name="slot"/> of <paramref name="gesture"/>, or <see cref="Key.None"/>.</summary>
    public Key Get(Gesture gesture, int slot) => keys[Index(gesture, slot)];

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/> of <paramref name="gesture"/> (<see cref="Key.None"/>
    /// clears the slot). A key already bound elsewhere leaves that place, so one press never makes two gestures.
    /// </summary>
    public void Set(Gesture gesture, int slot, Key key)
    {
        var at = Index(gesture, slot);
        if (!Enum.IsDefined(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        if (key != Key.None)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (i != at && keys[i] == key) keys[i] = Key.None;
            }
        }

        keys[at] = key;
        Version++;
    }

    /// <summary>The gesture a press of <paramref name="key"/> makes, if any.</summary>
    public bool TryGetGesture(Key key, out Gesture gesture)
    {
        for (var i = 0; key != Key.None && i < keys.Length; i++)
        {
            if (keys[i] != key) continue;
            gesture = gestures[i / SlotsPerGesture];
            return true;
        }

        gesture = default;
        return false;
    }

    /// <summary>True when <paramref name="key"/> is one of <paramref name="gesture"/>'s keys.</summary>
    public bool IsBound(Gesture gesture, Key key) =>
        key != Key.None && TryGetGesture(key, out var bound) && bound == gesture;

    /// <summary>Makes this table the same as <paramref name="other"/> (a reset to defaults keeps the object others hold).</summary>
    public void CopyFrom(KeyBindingTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.keys, keys, keys.Length);
        Version++;
    }

    /// <summary>True when both tables bind the same keys in the same slots.</summary>
    public bool SameAs(KeyBindingTable other) => other != null && keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>The table as text: "SwipeUp=Up,W;SwipeDown=Down,S;..." (an empty slot is "None").</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        for (var g = 0; g < gestures.Length; g++)
        {
            if (g > 0) text.Append(';');
            text.Append(gestures[g]).Append('=');
            for (var slot = 0; slot < SlotsPerGesture; slot++)
            {
                if (slot > 0) text.Append(',');
                text.Append(keys[g * SlotsPerGesture + slot]);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads <see cref="ToText"/>'s form. Gestures left out have no keys; a name that is not a gesture or a key, or
    /// more keys than slots, makes the whole text unreadable (false), so a damaged setting never half-applies.
    /// </summary>
    public static bool TryParse(string? text, out KeyBindingTable table)
    {
        table = new KeyBindingTable();
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0 || !TryName(entry[..eq], out Gesture gesture)) return false;
            var names = entry[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            if (names.Length > SlotsPerGesture) return false;
            for (var slot = 0; slot < names.Length; slot++)
            {
                if (!TryName(names[slot], out Key key)) return false;
                table.Set(gesture, slot, key);
            }
        }

        return true;
    }

    // Names only: Enum.TryParse would also take numbers ("7") and combinations ("Up, W").
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
        {
            if (string.Equals(v.ToString(), name, StringComparison.Ordinal))
            {
                value = v;
                return true;
            }
        }

        value = default;
        return false;
    }

    private static int Index(Gesture gesture, int slot)
    {
        var g = Array.IndexOf(gestures, gesture);
        if (g < 0) throw new ArgumentOutOfRangeException(nameof(gesture), gesture, "Not a gesture.");
        if ((uint)slot >= SlotsPerGesture) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Slots are 0 to {SlotsPerGesture - 1}.");
        return g * SlotsPerGesture + slot;
    }
}
