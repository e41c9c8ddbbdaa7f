using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Beside an effect toggle: reads "Effect" on begin into the toggle's state, then keeps its image in step.</summary>
public sealed class effectSettingChecker : Behaviour
{
    public int effectNo;

    private ToggleSpriteBut? toggle;

    protected override void OnBegin()
    {
        effectNo = SettingKeys.Read(Prefs, SettingKeys.Effect);
        toggle = Object.GetComponent<ToggleSpriteBut>();
        if (toggle != null) toggle.checker = effectNo == SettingKeys.On;
    }

    protected override void OnFrame()
    {
        if (toggle == null) WarnOnce("toggle", $"effectSettingChecker on '{Object.Name}' has no ToggleSpriteBut beside it.");
        else SettingCheck.Show(toggle);
    }
}
