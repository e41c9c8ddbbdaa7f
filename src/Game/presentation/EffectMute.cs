using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// On the object with the screen post-processing: "Effect" off switches it off when the scene starts. Read only
/// here, so a change made in the settings shows from the next scene on.
/// </summary>
public sealed class EffectMute : Behaviour
{
    public int effectNo;

    protected override void OnCreate()
    {
        effectNo = SettingKeys.Read(Prefs, SettingKeys.Effect);
        if (effectNo == SettingKeys.On) return;
        if (Object.GetComponent<PostProcessing>() is { } effects) effects.Enabled = false;
        else WarnOnce("post", $"EffectMute on '{Object.Name}' finds no PostProcessing beside it; nothing to switch off.");
    }
}
