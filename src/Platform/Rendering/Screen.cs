namespace Koril.Platform.Rendering;

/// <summary>Placeholder until rendering lands.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    internal void EndFrame() { }
}
