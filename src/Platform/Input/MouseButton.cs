namespace Koril.Platform.Input;

/// <summary>Mouse buttons; the left one is also touch 0.</summary>
public enum MouseButton
{
    /// <summary>The primary button; the engine reads it as touch 0, so UI buttons can claim it.</summary>
    Left,
    /// <summary>The secondary button, read as a plain button only.</summary>
    Right,
    /// <summary>The wheel's button, read as a plain button only.</summary>
    Middle,
}
