namespace Koril.Platform.Rendering;

/// <summary>What a drawing backend installs on <see cref="Screen.Capture"/> so game code can read the drawn frame.
/// Both are called only at the end of a frame, after drawing and before the frame is shown.</summary>
public interface IScreenCapture
{
    /// <summary>The drawn frame as RGBA pixels (alpha 255), rows top first; null if it cannot be read.</summary>
    Texture? ReadPixels();

    /// <summary>Writes the drawn frame to <paramref name="path"/> as a 24-bit RGB PNG; false (and one log line) on failure.</summary>
    bool SavePng(string path);
}
