namespace Koril.Platform.Input;

/// <summary>Placeholder until input lands.</summary>
public sealed class InputState
{
    internal void BeginFrame() { }
}
