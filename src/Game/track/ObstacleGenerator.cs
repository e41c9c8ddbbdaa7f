using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Rides forward on its own, faster and faster, and drops a row of three obstacles at its lane anchors on a
/// clock whose interval shrinks toward a floor. Each lane takes a perfect or an ordinary piece, at most two
/// perfect ones a row. The pieces are removed by the despawn behaviours they carry.
/// </summary>
public sealed class ObstacleGenerator : RowGenerator
{
    public float moveSpeed;
    public float moveSpeedMax;
    public float reductionRateM;

    /// <summary>With a player set, it waits (neither rides nor drops) while more than <see cref="maxLead"/> ahead of it.</summary>
    public Transform? player;
    public float maxLead;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        if (player != null && maxLead > 0f && Transform.Position.X - player.Position.X > maxLead) return;

        // 1. speed up, 2. shorten the interval, 3. ride forward, 4. the clock.
        if (moveSpeed < moveSpeedMax) moveSpeed += reductionRateM * dt;
        ShortenInterval(dt);
        Transform.Position += Transform.Right * (moveSpeed * dt);
        TickClock(dt);
    }
}
