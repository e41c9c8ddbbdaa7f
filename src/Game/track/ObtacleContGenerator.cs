using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Stands still and grows a chain of segments instead: for every row it clones the newest segment at that
/// segment's end mark and drops the row on the new segment's three lane anchors. Same clock and lane rules as
/// <see cref="ObstacleGenerator"/>.
/// A segment's first child marks where the next one begins; that child's three children are its lane anchors.
/// </summary>
public sealed class ObtacleContGenerator : RowGenerator
{
    public SceneObject? Spawnpoint;

    /// <summary>With a player set, a row is left out while the newest segment starts more than <see cref="maxLead"/>
    /// ahead of it: a clock a little faster than the run would otherwise pile up track without end on a long run.</summary>
    public Transform? player;
    public float maxLead;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        ShortenInterval(dt);
        TickClock(dt);
    }

    // The new segment starts at the newest one's end mark, unrotated: the chain follows that mark's offset.
    protected override bool PrepareRow()
    {
        var newest = Spawnpoint;
        if (newest == null || newest.IsDestroyed || !HasLayout(newest))
        {
            Report("Spawnpoint", "Spawnpoint is missing or lacks its end mark with three lane anchors; the chain stops here");
            return false;
        }

        if (player != null && maxLead > 0f && newest.Transform.Position.X - player.Position.X > maxLead) return false;
        var next = Clone(newest, newest.GetChild(0).Transform.Position, Quaternion.Identity);
        Spawnpoint = next;
        var mark = next.Transform.GetChild(0);
        spawnLocation1 = mark.GetChild(0);
        spawnLocation2 = mark.GetChild(1);
        spawnLocation3 = mark.GetChild(2);
        return true;
    }

    private static bool HasLayout(SceneObject segment) => segment.ChildCount > 0 && segment.GetChild(0).ChildCount >= 3;
}
