namespace Koril.Platform.Input;

/// <summary>Keys the game can ask about; the backend maps its own key codes onto these.</summary>
public enum Key
{
    /// <summary>No key: what the backend maps a key the game does not know to.</summary>
    None,

    // The names of the keys below say all a caller needs; a summary on each would only repeat them.
#pragma warning disable CS1591
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
#pragma warning restore CS1591
}
