using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Pause and resume buttons: they stop and restart game time, and nothing else.</summary>
public sealed class Pause : Behaviour
{
    /// <summary>Stops game time: steps, physics and timed waits; frame hooks and the UI go on.</summary>
    public void Paused() => Time.Scale = 0f;

    /// <summary>Runs game time again at its normal pace.</summary>
    public void unPause() => Time.Scale = 1f;
}
