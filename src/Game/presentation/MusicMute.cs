using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// On the object that plays the music: "Music" off disables the music's source. With <see cref="liveMode"/> the
/// setting is read again every frame (a scene whose settings panel can switch it); without, it holds until the next scene.
/// </summary>
public sealed class MusicMute : Behaviour
{
    public AudioSource? AC;
    public int musicNo;
    public bool liveMode;

    protected override void OnBegin()
    {
        musicNo = SettingKeys.Read(Prefs, SettingKeys.Music);
        if (musicNo != SettingKeys.On && Source() is { } source) source.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!liveMode) return;
        musicNo = SettingKeys.Read(Prefs, SettingKeys.Music);
        if (Source() is { } source) source.Enabled = musicNo == SettingKeys.On;
    }

    private AudioSource? Source()
    {
        if (AC == null) WarnOnce("AC", $"MusicMute on '{Object.Name}' has no AC; the music setting has nothing to switch.");
        return AC;
    }
}
