namespace Koril.Game.Presentation;

/// <summary>What both setting checkers do each frame: the toggle's image shows its state.</summary>
internal static class SettingCheck
{
    public static void Show(ToggleSpriteBut toggle)
    {
        if (toggle.image != null) toggle.image.Sprite = toggle.checker ? toggle.isChecked : toggle.isUnchecked;
    }
}
