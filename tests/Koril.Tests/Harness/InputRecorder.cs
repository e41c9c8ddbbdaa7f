using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Tests.Harness;

/// <summary>Writes down what the game's side of the input shows, in every step and every frame hook.</summary>
public sealed class InputRecorder : Behaviour
{
    public Key Watched = Key.Space;

    public readonly List<(long Frame, string Hook, bool Down, bool Held, bool Up)> Keys = new();

    public readonly List<(long Frame, Touch Touch)> Touches = new();

    protected override void OnStep() => Keys.Add((Time.FrameCount, "step", Input.GetKeyDown(Watched), Input.GetKey(Watched), Input.GetKeyUp(Watched)));

    protected override void OnFrame()
    {
        Keys.Add((Time.FrameCount, "frame", Input.GetKeyDown(Watched), Input.GetKey(Watched), Input.GetKeyUp(Watched)));
        for (var i = 0; i < Input.TouchCount; i++) Touches.Add((Time.FrameCount, Input.GetTouch(i)));
    }
}
