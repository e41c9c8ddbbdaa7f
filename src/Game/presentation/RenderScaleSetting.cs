using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The render-scale slider of the settings: the 3D view's size from <see cref="GameSettings.MinRenderScale"/> to
/// 100 percent of the window (the slider's 0 to 1). Shows the saved value when it opens, and applies and stores
/// each change at once, so the player sees the picture sharpen or soften behind the panel.
/// </summary>
public sealed class RenderScaleSetting : Behaviour
{
    public UiSlider? slider;
    public TextLabel? valueLabel;

    private int shownVersion = -1;

    private const int Span = 100 - GameSettings.MinRenderScale;

    protected override void OnBegin()
    {
        if (slider == null) return;
        slider.Value = (GameSettings.RenderScale(W) - GameSettings.MinRenderScale) / (float)Span;
        shownVersion = -1;
    }

    protected override void OnFrame()
    {
        if (slider == null)
        {
            WarnOnce("slider", $"RenderScaleSetting on '{Object.Name}' has no slider.");
            return;
        }

        if (slider.Version == shownVersion) return;
        shownVersion = slider.Version;
        var percent = GameSettings.MinRenderScale + (int)MathF.Round(slider.Value * Span);
        W.Screen.RenderScale = percent / 100f;
        Prefs.SetInt(SettingKeys.RenderScale, percent);
        if (valueLabel != null) valueLabel.Text = percent + "%";
    }
}
