using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// A volume slider of the settings: shows the saved volume under <see cref="key"/> when it opens, and applies and
/// stores each change at once (music or effects, by <see cref="music"/>), in whole percent.
/// </summary>
public sealed class VolumeSetting : Behaviour
{
    public UiSlider? slider;
    public TextLabel? valueLabel;
    public string key = SettingKeys.EffectVolume;
    public bool music;

    private int shownVersion = -1;

    protected override void OnBegin()
    {
        if (slider == null) return;
        slider.Value = GameSettings.Volume(W, key);
        shownVersion = -1;
    }

    protected override void OnFrame()
    {
        if (slider == null)
        {
            WarnOnce("slider", $"VolumeSetting on '{Object.Name}' has no slider.");
            return;
        }

        if (slider.Version == shownVersion) return;
        shownVersion = slider.Version;
        var percent = (int)MathF.Round(slider.Value * GameSettings.FullVolume);
        if (music) W.Audio.MusicVolume = percent / (float)GameSettings.FullVolume;
        else W.Audio.EffectVolume = percent / (float)GameSettings.FullVolume;
        Prefs.SetInt(key, percent);
        if (valueLabel != null) valueLabel.Text = percent + "%";
    }
}
