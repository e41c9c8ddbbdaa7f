using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Grows a chain of clones of one template on a clock that speeds up over time, without looking at the player.
/// The first clone stands where the configured starting object is; each next one at the newest clone's second child.
/// </summary>
public sealed class ContactPointGenerator : Behaviour
{
    public SceneObject? SpawnTile;
    public SceneObject? CurrentTile;
    public float cooldownT;
    public float cooldownMaxT;
    public float reductionRateT;
    public float delayT;
    public float timeT;
    public float rxT, ryT, rzT;

    /// <summary>With a player set, no clone is added while the newest starts more than <see cref="maxLead"/> ahead of it,
    /// so a clock a little faster than the run does not pile up scenery without end.</summary>
    public Transform? player;
    public float maxLead;

    protected override void OnBegin()
    {
        if (SpawnTile == null || CurrentTile == null)
        {
            Report("SpawnTile or the starting CurrentTile is not set; no chain is built");
            return;
        }

        CurrentTile = Clone(SpawnTile, CurrentTile.Transform.Position, MathEx.FromEulerDegrees(rxT, ryT, rzT));
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        delayT += dt;
        if (cooldownT > cooldownMaxT) cooldownT -= reductionRateT * dt;
        if (delayT < timeT) return;

        timeT = delayT + cooldownT;
        var newest = CurrentTile;
        if (SpawnTile == null || newest == null || newest.IsDestroyed || newest.ChildCount < 2)
        {
            Report("no template, or the newest piece has no end mark (its second child); the chain stops");
            return;
        }

        if (player != null && maxLead > 0f && newest.Transform.Position.X - player.Position.X > maxLead) return;
        CurrentTile = Clone(SpawnTile, newest.GetChild(1).Transform.Position, MathEx.FromEulerDegrees(rxT, ryT, rzT));
    }

    // One line for the whole life of the generator: a broken chain stays broken.
    private void Report(string message) => WarnOnce("chain", $"ContactPointGenerator on '{Object.Name}': {message}.");
}
