using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// Moves along its own axes at set speeds. With <see cref="capRange"/> on it closes in fast while farther than
/// <see cref="capDis"/> from its target and falls back slowly while nearer.
/// </summary>
public sealed class MoveAlong : Behaviour
{
    private const float CatchUpSpeed = 45f;
    private const float FallBackSpeed = 10f;

    public float speedX;
    public float speedY;
    public float speedZ;
    public bool capRange;
    public Transform? target;
    public float capDis = 10f;

    public float dis;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        if (target != null)
        {
            dis = Vector3.Distance(Transform.Position, target.Position);
            // At exactly the distance it keeps whatever speed it had.
            if (capRange && dis > capDis) speedX = CatchUpSpeed;
            else if (capRange && dis < capDis) speedX = FallBackSpeed;
        }
        else
        {
            // Without a target it still moves at its set speeds; only the distance rule is skipped.
            WarnOnce("target", $"MoveAlong on '{Object.Name}': no target set; the distance is not measured and speedX is not capped.");
        }

        Transform.Position += Transform.Right * (dt * speedX) + Transform.Up * (dt * speedY) + Transform.Forward * (dt * speedZ);
    }
}
