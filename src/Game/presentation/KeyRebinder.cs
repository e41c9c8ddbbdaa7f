using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The controls list of the settings: a click on a key waits for the next key pressed and binds it there (taking
/// it from wherever else it was), Escape cancels the wait, and the reset brings back the defaults. Every change is
/// saved at once. The labels are laid out gesture by gesture, <see cref="KeyBindingTable.SlotsPerGesture"/> each.
/// </summary>
public sealed class KeyRebinder : Behaviour
{
    public const string PressText = "Press a key";
    public const string HintText = "Click a key to change it. Esc cancels.";
    public const string ReservedText = "That key runs the menus; pick another.";

    public TextLabel?[]? keyLabels;
    public TextLabel? hint;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private int listening = -1;
    private long listenedOnFrame = -1;
    private int shownVersion = -1;

    /// <summary>The frame an Escape cancelled the wait, so the panel does not also close on it.</summary>
    public long cancelledOnFrame = -1;

    public bool IsListening => listening >= 0;

    protected override void OnBegin() => Refresh();

    protected override void OnFrame()
    {
        if (listening >= 0 && listenedOnFrame != Time.FrameCount)
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                cancelledOnFrame = Time.FrameCount;
                Cancel();
            }
            else if (PressedKey() is { } key)
            {
                if (KeyBindings.Reserved.Contains(key))
                {
                    if (hint != null) hint.Text = ReservedText;
                }
                else
                {
                    Bind(listening, key);
                }
            }
        }

        if (Input.Bindings.Version != shownVersion) Refresh();
    }

    /// <summary>Waits for the key of entry <paramref name="index"/> (gesture index times the slots, plus the slot).</summary>
    public void Listen(int index)
    {
        if (index < 0 || index >= KeyBindingTable.Gestures.Length * KeyBindingTable.SlotsPerGesture) return;
        listening = index;
        // A click and a key can land in the same frame; only a key pressed after the click counts.
        listenedOnFrame = Time.FrameCount;
        Refresh();
    }

    public void Cancel()
    {
        if (listening < 0) return;
        listening = -1;
        Refresh();
    }

    public void ResetDefaults()
    {
        listening = -1;
        KeyBindings.Reset(W);
        Refresh();
    }

    private void Bind(int index, Key key)
    {
        var gesture = KeyBindingTable.Gestures[index / KeyBindingTable.SlotsPerGesture];
        Input.Bindings.Set(gesture, index % KeyBindingTable.SlotsPerGesture, key);
        listening = -1;
        KeyBindings.Save(W);
        Refresh();
    }

    private Key? PressedKey()
    {
        foreach (var key in allKeys)
        {
            if (key != Key.None && Input.GetKeyDown(key)) return key;
        }

        return null;
    }

    private void Refresh()
    {
        shownVersion = Input.Bindings.Version;
        if (hint != null) hint.Text = HintText;
        if (keyLabels == null)
        {
            WarnOnce("labels", $"KeyRebinder on '{Object.Name}' has no key labels to show.");
            return;
        }

        for (var i = 0; i < keyLabels.Length; i++)
        {
            if (keyLabels[i] is not { } label) continue;
            var gesture = KeyBindingTable.Gestures[i / KeyBindingTable.SlotsPerGesture];
            label.Text = i == listening ? PressText : KeyBindings.KeyName(Input.Bindings.Get(gesture, i % KeyBindingTable.SlotsPerGesture));
        }
    }
}
