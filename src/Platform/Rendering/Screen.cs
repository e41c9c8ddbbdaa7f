using Koril.Platform.Diagnostics;

namespace Koril.Platform.Rendering;

/// <summary>
/// The window the game is drawn into: its size in pixels (1280x720 headless; the backend updates it every frame)
/// and the capture of the drawn frame. Game code reads the frame with <see cref="ReadPixels"/> after
/// <c>yield return Wait.EndOfFrame</c>, or asks for a PNG with <see cref="SavePng"/> at any time in the frame.
/// Headless there is nothing to read: captures give null and say so once in the log.
/// </summary>
public sealed class Screen
{
    private readonly Log? log;
    private bool unavailableReported;

    /// <summary>A headless screen of 1280x720; captures report once to <paramref name="log"/> that there is nothing to read.</summary>
    public Screen(Log? log = null) => this.log = log;

    private int width = 1280;
    private int height = 720;

    /// <summary>Drawable width in pixels; the backend sets it each frame (a change raises <see cref="Resized"/>).</summary>
    public int Width
    {
        get => width;
        set => SetSize(value, height);
    }

    /// <summary>Drawable height in pixels; the backend sets it each frame (a change raises <see cref="Resized"/>).</summary>
    public int Height
    {
        get => height;
        set => SetSize(width, value);
    }

    /// <summary>
    /// True while the window has the keyboard focus; the backend sets it each frame (always true headless). A game
    /// pauses itself when it goes false, so a run does not go on behind another window.
    /// </summary>
    public bool Focused { get; set; } = true;

    /// <summary>True while the window is minimised (iconified); the backend sets it each frame (always false headless).</summary>
    public bool Minimised { get; set; }

    /// <summary>Width over height.</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>True during a frame in which the size changed; cleared at the end of the frame.</summary>
    public bool Resized { get; private set; }

    /// <summary>Asks for the window to fill the display (borderless); the backend applies a change at the start of the
    /// next frame and sets it back when the player toggles it there (F11). Headless it is only remembered.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Asks the backend to wait for the display's refresh before showing a frame (no tearing, no frames the
    /// display cannot show); applied at the start of the next frame. Headless runs are never held back.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The smallest <see cref="RenderScale"/>: below half the picture turns to mush.</summary>
    public const float MinRenderScale = 0.5f;

    private float renderScale = 1f;

    /// <summary>
    /// The share of the window's width and height the 3D view is drawn at, <see cref="MinRenderScale"/> to 1; the
    /// backend scales the picture up to the window and draws the UI over it at full size. Below 1 a slow (software)
    /// renderer fills far fewer pixels. Values outside the range are clamped; NaN reads as 1.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, 1f);
    }

    /// <summary>Installed by the drawing backend; null headless.</summary>
    public IScreenCapture? Capture { get; set; }

    /// <summary>The path of a PNG asked for this frame and not yet written, or null.</summary>
    public string? CaptureRequested { get; private set; }

    /// <summary>True if the last requested PNG was written; false if it failed or could not be taken.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    /// <summary>Called by the backend at the start of each frame with the window's drawable size.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        // A minimised window reports 0: keep sizes positive so aspect ratios stay finite.
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Resized = true;
    }

    /// <summary>
    /// The frame drawn so far, as RGBA pixels, rows top first; null headless. Call it at the end of the frame
    /// (after <c>Wait.EndOfFrame</c>): earlier in the frame nothing has been drawn yet.
    /// </summary>
    public Texture? ReadPixels()
    {
        if (Capture != null) return Capture.ReadPixels();
        ReportUnavailable();
        return null;
    }

    /// <summary>
    /// Writes the frame drawn so far to <paramref name="path"/> as a 24-bit RGB PNG, now; false headless or on failure
    /// (with one log line from the backend). Like <see cref="ReadPixels"/>, call it at the end of the frame.
    /// </summary>
    public bool WriteFrame(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Capture != null) return Capture.SavePng(path);
        ReportUnavailable();
        return false;
    }

    /// <summary>Asks for this frame to be written to <paramref name="path"/> as a 24-bit RGB PNG once it is drawn.
    /// See <see cref="LastCaptureSucceeded"/> (and the log) for the outcome.</summary>
    public void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        CaptureRequested = path;
    }

    /// <summary>The end of the frame: a requested PNG is written now, while the drawn frame is still there.</summary>
    internal void EndFrame()
    {
        Resized = false;
        var path = CaptureRequested;
        if (path == null) return;
        CaptureRequested = null;
        if (Capture == null)
        {
            LastCaptureSucceeded = false;
            ReportUnavailable();
            return;
        }

        LastCaptureSucceeded = Capture.SavePng(path);
    }

    private void ReportUnavailable()
    {
        if (unavailableReported) return;
        unavailableReported = true;
        log?.Warning("Screen capture is not available: nothing is drawn without a window.");
    }
}
