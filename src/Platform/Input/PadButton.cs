namespace Koril.Platform.Input;

/// <summary>The gamepad buttons the game reads as buttons (the stick and d-pad also swipe through the backend).</summary>
public enum PadButton
{
    /// <summary>The d-pad's up.</summary>
    DpadUp,
    /// <summary>The d-pad's down.</summary>
    DpadDown,
    /// <summary>The d-pad's left.</summary>
    DpadLeft,
    /// <summary>The d-pad's right.</summary>
    DpadRight,
    /// <summary>The lower face button: confirms in menus ("Submit").</summary>
    A,
    /// <summary>The right face button: goes back in menus ("Cancel").</summary>
    B,
    /// <summary>The start or menu button: pauses and goes back ("Cancel").</summary>
    Start,
}
