using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// A settings toggle: shows <see cref="isChecked"/> or <see cref="isUnchecked"/> for "Music" (<see cref="M"/>) or
/// "Effect" (<see cref="E"/>), and flips the setting when its button calls <see cref="SetMusic"/> or <see cref="SetEffect"/>.
/// </summary>
public sealed class ToggleSpriteBut : Behaviour
{
    public Sprite? isChecked;
    public Sprite? isUnchecked;
    public bool checker;
    public bool M;
    public bool E;

    /// <summary>The image the setting checkers keep in step with <see cref="checker"/>.</summary>
    public UiImage? image;

    public UiImage? uiM;
    public UiImage? uiE;

    protected override void OnBegin()
    {
        // With both flags set, checker ends up following "Effect".
        if (M) Show(SettingKeys.Music, uiM);
        if (E) Show(SettingKeys.Effect, uiE);
    }

    public void SetMusic(UiImage ui) => Flip(SettingKeys.Music, ui);

    public void SetEffect(UiImage ui) => Flip(SettingKeys.Effect, ui);

    private void Show(string key, UiImage? ui)
    {
        checker = SettingKeys.IsOn(Prefs, key);
        if (ui != null) ui.Sprite = checker ? isChecked : isUnchecked;
        else WarnOnce("ui " + key, $"ToggleSpriteBut on '{Object.Name}' has no image for \"{key}\".");
    }

    private void Flip(string key, UiImage? ui)
    {
        checker = !SettingKeys.IsOn(Prefs, key);
        Prefs.SetInt(key, checker ? SettingKeys.On : SettingKeys.Off);
        if (ui != null) ui.Sprite = checker ? isChecked : isUnchecked;
    }
}
