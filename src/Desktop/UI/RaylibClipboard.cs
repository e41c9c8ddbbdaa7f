using Koril.Platform.Services;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.UI;

/// <summary>The system clipboard through the window; before the window is open (and after) a clipboard of this process stands in.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly MemoryClipboard fallback = new();

    public string? GetText()
    {
        if (!IsWindowReady()) return fallback.GetText();
        string? text = GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsWindowReady()) return fallback.SetText(text);
        SetClipboardText(text);
        return true;
    }
}
