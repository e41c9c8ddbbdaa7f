using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Beside a music toggle: reads "Music" on begin into the toggle's state, then keeps its image in step.</summary>
public sealed class musicSettingCheck : Behaviour
{
    public int musicNo;

    private ToggleSpriteBut? toggle;

    protected override void OnBegin()
    {
        musicNo = SettingKeys.Read(Prefs, SettingKeys.Music);
        toggle = Object.GetComponent<ToggleSpriteBut>();
        if (toggle == null) return;
        toggle.checker = musicNo == SettingKeys.On;
        SettingCheck.Show(toggle);
    }

    protected override void OnFrame()
    {
        if (toggle == null) WarnOnce("toggle", $"musicSettingCheck on '{Object.Name}' has no ToggleSpriteBut beside it.");
        else SettingCheck.Show(toggle);
    }
}
