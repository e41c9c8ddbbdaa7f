using Koril.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop;

/// <summary>
/// Brings the window in line with what the game asks of <see cref="Screen"/> (fullscreen, vsync), once per frame
/// and only on a change, since switching modes costs the window a moment.
/// </summary>
internal sealed class WindowModes
{
    private bool fullscreen;
    private bool? vsync;

    public void Apply(Screen screen)
    {
        if (screen.Fullscreen != fullscreen)
        {
            fullscreen = screen.Fullscreen;
            ToggleBorderlessWindowed();
        }

        if (screen.VSync != vsync)
        {
            vsync = screen.VSync;
            if (screen.VSync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
