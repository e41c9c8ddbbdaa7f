using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The fullscreen or vsync toggle of the settings (<see cref="fullscreen"/> picks which). A click flips the window's
/// mode at once and stores it; the image follows the window every frame, so F11 shows here too.
/// </summary>
public sealed class DisplayToggle : Behaviour
{
    public bool fullscreen;
    public UiImage? image;
    public Sprite? isChecked;
    public Sprite? isUnchecked;

    private bool On
    {
        get => fullscreen ? W.Screen.Fullscreen : W.Screen.VSync;
        set
        {
            if (fullscreen) W.Screen.Fullscreen = value;
            else W.Screen.VSync = value;
        }
    }

    protected override void OnFrame()
    {
        if (image != null) image.Sprite = On ? isChecked : isUnchecked;
    }

    public void Toggle()
    {
        On = !On;
        Prefs.SetInt(fullscreen ? SettingKeys.Fullscreen : SettingKeys.VSync, On ? 1 : 0);
        OnFrame();
    }
}
