using System.Text;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// A one-line text box: click it (or Tab to it) and type; Backspace takes the last character back. A masked box shows
/// a star for each character, so a password is never drawn. The text lives in this behaviour only.
/// </summary>
public sealed class TextField : Behaviour
{
    public const char MaskCharacter = '*';
    public const string Caret = "_";

    /// <summary>The box's own button: focused, the box takes what is typed.</summary>
    public UiButton? button;

    /// <summary>Shows the text (or the stars, or the placeholder when empty and not focused).</summary>
    public TextLabel? label;

    /// <summary>Shown while the box is empty and not focused.</summary>
    public string placeholder = "";

    public bool masked;

    public int maxLength = 64;

    private string text = "";
    private string? shownText;
    private bool shownFocus;

    /// <summary>What the box holds.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value.Length > maxLength ? value[..maxLength] : value;
            Show();
        }
    }

    /// <summary>True while the box takes the keyboard's text.</summary>
    public bool IsFocused => World != null && button != null && W.Ui.FocusedButton == button;

    /// <summary>Gives the box the keyboard; its button's click calls this.</summary>
    public void Focus()
    {
        if (button != null) W.Ui.FocusedButton = button;
    }

    protected override void OnEnable() => Show();

    protected override void OnFrame()
    {
        if (IsFocused)
        {
            var typed = Input.TypedText;
            if (typed.Length > 0) Append(typed);
            if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
        }

        Show();
    }

    private void Append(string typed)
    {
        var next = new StringBuilder(text, maxLength);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || next.Length + rune.Utf16SequenceLength > maxLength) continue;
            next.Append(rune.ToString());
        }

        text = next.ToString();
    }

    private void Show()
    {
        if (label == null || World == null) return;
        var focus = IsFocused;
        if (ReferenceEquals(shownText, text) && shownFocus == focus) return;
        shownText = text;
        shownFocus = focus;
        var shown = masked ? new string(MaskCharacter, text.EnumerateRunes().Count()) : text;
        label.Text = focus ? shown + Caret : shown.Length == 0 ? placeholder : shown;
    }
}
