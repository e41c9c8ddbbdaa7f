namespace Koril.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the system saw them, read below Raylib, in the order they came.
/// </summary>
internal interface IRawButtonSource
{
    /// <summary>Takes the next event that arrived since the last read, without waiting; false when there is none.</summary>
    bool TryRead(out bool pressed);
}
