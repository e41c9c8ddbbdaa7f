using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// The throwing lesson's practice target, on its hit zone: a shuriken that reaches it knocks the whole target
/// (<see cref="board"/>, deadly to run into) down into splinters, clearing the lane.
/// </summary>
public sealed class TutorialTarget : Behaviour
{
    public SceneObject? board;
    public SceneObject? remnant;
    public Smanager? Smanager;

    private bool down;

    protected override void OnTriggerEnter(Collider other)
    {
        if (down || other.Object.Tag != Tags.Proj) return;
        down = true;
        var what = board ?? Object;
        if (remnant != null) Clone(remnant, what.Transform.Position + new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        Smanager?.PlaySound(SoundNames.WoodenSlashed);
        Destroy(what);
    }
}
