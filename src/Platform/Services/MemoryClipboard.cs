namespace Koril.Platform.Services;

/// <summary>A clipboard of this process only: the default for tests and tools, and before the window opens.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    /// <inheritdoc/>
    public string? GetText() => text;

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
        return true;
    }
}
