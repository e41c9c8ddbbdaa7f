using System.Numerics;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// Keeps a pacer in the run: once the runner has left it <see cref="behind"/> metres back (or it has dropped off the
/// track), it comes back <see cref="ahead"/> metres in front of the runner on the middle lane, at rest, to be chased
/// again. Without it the first stretch outgrows the pacer and it sits forgotten on tiles the pool takes back.
/// </summary>
public sealed class PacerLeash : Behaviour
{
    public Transform? runner;
    public float behind = 12f;
    public float ahead = 14f;
    public float height = 1.2f;
    public float lowest = -6f;

    /// <summary>How often it came back, for the scene's tests and the log.</summary>
    public int returns;

    protected override void OnStep()
    {
        if (runner == null)
        {
            WarnOnce("runner", $"PacerLeash on '{Object.Name}': no runner to keep up with; the pacer is left where it is.");
            return;
        }

        var at = Transform.Position;
        if (at.X > runner.Position.X - behind && at.Y > lowest) return;
        Transform.Position = new Vector3(runner.Position.X + ahead, height, 0f);
        if (Object.GetComponent<Body>() is { } body) body.Velocity = Vector3.Zero;
        returns++;
    }
}
