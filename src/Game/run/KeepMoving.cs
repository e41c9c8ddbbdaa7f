using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>Moves forward along its own x axis at a fixed speed and drops a copy of a template every cooldown.</summary>
public sealed class KeepMoving : Behaviour
{
    // Every mover keeps the same pace.
    private const float Speed = 15f;

    public SceneObject? obj;
    public float cooldown = 1f;

    // Both clocks start level, so the first copy drops in the first step.
    public float delay = 5f;
    public float time = 5f;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        delay += dt;
        Transform.Position += Transform.Right * (dt * Speed);
        if (delay <= time) return;

        time = delay + cooldown;
        if (obj == null)
        {
            WarnOnce("obj", $"KeepMoving on '{Object.Name}': no obj set; nothing is dropped.");
            return;
        }

        Clone(obj, Transform.Position, Transform.Rotation);
    }
}
