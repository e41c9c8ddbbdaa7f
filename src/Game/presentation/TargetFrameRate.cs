using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Asks for 60 frames a second: the menus and the run are paced for it, and more only heats the machine.</summary>
public sealed class TargetFrameRate : Behaviour
{
    public const int FramesPerSecond = 60;

    protected override void OnCreate() => Time.TargetFrameRate = FramesPerSecond;
}
