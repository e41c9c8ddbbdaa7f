using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Keeps a chain of pooled scenery pieces going ahead of the player. While the newest piece is near the player
/// the interval keeps shrinking (without a floor, so a piece can come every step); once it is farther than
/// <see cref="capRange"/> the interval falls back to a second. Each piece's second child marks where the next begins.
/// </summary>
public sealed class BambooGenerator : Behaviour
{
    public string SpawnTile = "";
    public SceneObject? CurrentTile;
    public Transform? player;
    public float capRange;
    public float cooldownT;
    public float cooldownMaxT;
    public float reductionRateT;
    public float delayT;
    public float timeT;
    public float rxT, ryT, rzT;

    // ---- set each step ---------------------------------------------------------------------------------

    public float CurrentDistance;

    protected override void OnStep()
    {
        var pooler = ObjectPooler.instance;
        var newest = CurrentTile;
        if (pooler == null || player == null || newest == null || newest.IsDestroyed || newest.ChildCount < 2)
        {
            Report(pooler == null
                ? "no ObjectPooler in the scene; the chain stops"
                : player == null
                    ? "player is not set; the chain stops"
                    : "no current piece with an end mark (its second child); the chain stops");
            return;
        }

        var dt = Time.FixedDelta;

        // 1. Near the player the chain hurries; far ahead it relaxes to one piece a second.
        CurrentDistance = Vector3.Distance(newest.Transform.Position, player.Position);
        if (CurrentDistance < capRange) cooldownT -= 0.2f * dt;
        else if (CurrentDistance > capRange) cooldownT = 1f;

        // 2. The clock, and the steady shrink above the floor.
        delayT += dt;
        if (cooldownT > cooldownMaxT) cooldownT -= reductionRateT * dt;

        // 3. The next piece.
        if (delayT >= timeT)
        {
            timeT = delayT + cooldownT;
            CurrentTile = pooler.SpawnFromPool(SpawnTile, newest.GetChild(1).Transform.Position, MathEx.FromEulerDegrees(rxT, ryT, rzT));
        }
    }

    // One line for the whole life of the generator: a broken chain stays broken.
    private void Report(string message) => WarnOnce("chain", $"BambooGenerator on '{Object.Name}': {message}.");
}
