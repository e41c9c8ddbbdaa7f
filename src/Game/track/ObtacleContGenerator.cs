using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Stands still and grows a chain of segments instead: for every row it clones the newest segment at that
/// segment's end mark and drops the row on the new segment's three lane anchors. Same clock and lane rules as
/// <see cref="ObstacleGenerator"/>.
/// A segment's first child marks where the next one begins; that child's three children are its lane anchors.
/// </summary>
public sealed class ObtacleContGenerator : Behaviour
{
    public SceneObject? Spawnpoint;
    public float cooldown;
    public float cooldownMax;
    public float reductionRateC;
    public float delay = 5f;
    public float time = 5f;
    public SceneObject[]? piecesPerfect;
    public SceneObject[]? pieces;
    public float rx, ry, rz;
    public bool rxCustom, ryCustom, rzCustom;
    public float rx2, ry2, rz2;
    public bool rx2Custom, ry2Custom, rz2Custom;

    // ---- set per row -----------------------------------------------------------------------------------

    public Transform? spawnLocation1;
    public Transform? spawnLocation2;
    public Transform? spawnLocation3;
    public int Ramdom1;
    public int Ramdom2;
    public int ramdomType1, ramdomType2, ramdomType3;
    public int perfection;

    private int reported;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        if (cooldown > cooldownMax) cooldown -= reductionRateC * dt;

        delay += dt;
        if (delay >= time)
        {
            time = delay + cooldown;
            PlaceRow();
        }
        else
        {
            perfection = 0;
        }
    }

    private void PlaceRow()
    {
        ramdomType1 = Random.Range(0, 2);
        ramdomType2 = Random.Range(0, 2);
        ramdomType3 = Random.Range(0, 2);
        Ramdom1 = Random.Range(0, piecesPerfect?.Length ?? 0);
        Ramdom2 = Random.Range(0, pieces?.Length ?? 0);
        if (!ExtendChain()) return;
        PlaceLane(spawnLocation1, ramdomType1);
        PlaceLane(spawnLocation2, ramdomType2);
        PlaceLane(spawnLocation3, ramdomType3);
    }

    // The new segment starts at the newest one's end mark, unrotated: the chain follows that mark's offset.
    private bool ExtendChain()
    {
        var newest = Spawnpoint;
        if (newest == null || newest.IsDestroyed || !HasLayout(newest))
        {
            Report(1, "Spawnpoint is missing or lacks its end mark with three lane anchors; the chain stops here");
            return false;
        }

        var next = Clone(newest, newest.GetChild(0).Transform.Position, Quaternion.Identity);
        Spawnpoint = next;
        var mark = next.Transform.GetChild(0);
        spawnLocation1 = mark.GetChild(0);
        spawnLocation2 = mark.GetChild(1);
        spawnLocation3 = mark.GetChild(2);
        return true;
    }

    private static bool HasLayout(SceneObject segment) => segment.ChildCount > 0 && segment.GetChild(0).ChildCount >= 3;

    private void PlaceLane(Transform? anchor, int type)
    {
        if (anchor == null) return;
        if (type == 1 && perfection <= 1)
        {
            if (!ObstacleGenerator.Holds(piecesPerfect, Ramdom1))
            {
                Report(2, "piecesPerfect is empty; perfect lanes stay empty");
                return;
            }

            var rotation = ObstacleGenerator.RollAngles(Random, ref rx, ref ry, ref rz, rxCustom, ryCustom, rzCustom);
            Clone(piecesPerfect![Ramdom1], anchor.Position, rotation);
            perfection++;
        }
        else
        {
            if (!ObstacleGenerator.Holds(pieces, Ramdom2))
            {
                Report(4, "pieces is empty; ordinary lanes stay empty");
                return;
            }

            var rotation = ObstacleGenerator.RollAngles(Random, ref rx2, ref ry2, ref rz2, rx2Custom, ry2Custom, rz2Custom);
            Clone(pieces![Ramdom2], anchor.Position, rotation);
        }
    }

    private void Report(int bit, string message)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        Log.Warning($"ObtacleContGenerator on '{Object.Name}': {message}.");
    }
}
