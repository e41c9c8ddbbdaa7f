using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Builds the parts of a scene that its first picture does not show (a book or a shop behind a button), one step a
/// frame from the frame after the first: the scene is on screen sooner, and what it waited for comes in while the
/// player is still looking at it. A step that someone needs earlier can be run by them first; each step runs once.
/// </summary>
public sealed class BuildLater : Behaviour
{
    public List<Action> steps = new();

    private bool firstFrameSeen;
    private int next;

    protected override void OnFrame()
    {
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            return;
        }

        if (next < steps.Count) steps[next++]();
        else Enabled = false;
    }
}
