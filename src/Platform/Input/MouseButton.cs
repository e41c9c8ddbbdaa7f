namespace Koril.Platform.Input;

/// <summary>Mouse buttons; the left one is also touch 0.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
