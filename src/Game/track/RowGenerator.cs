using System.Numerics;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// What both timed row builders share: a clock whose interval shrinks toward a floor, and rows of three lanes that
/// each take a perfect piece (at most two a row) or an ordinary one, placed at the lane anchors with rotations that
/// replace the templates' own. <see cref="ObstacleGenerator"/> rides forward with its anchors;
/// <see cref="ObtacleContGenerator"/> grows a chain of segments and uses each new segment's anchors.
/// </summary>
public abstract class RowGenerator : Behaviour
{
    public Transform? spawnLocation1;
    public Transform? spawnLocation2;
    public Transform? spawnLocation3;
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

    public int Ramdom1;
    public int Ramdom2;
    public int ramdomType1, ramdomType2, ramdomType3;
    public int perfection;

    /// <summary>True when <paramref name="list"/> has a template at <paramref name="index"/>.</summary>
    internal static bool Holds(SceneObject[]? list, int index) =>
        list != null && (uint)index < (uint)list.Length && list[index] != null;

    /// <summary>Replaces each angle whose flag is set by a fresh draw from 0 to 360, then gives the rotation of all three.
    /// It replaces the template's own rotation rather than adding to it.</summary>
    internal static Quaternion RollAngles(GameRandom random, ref float x, ref float y, ref float z, bool customX, bool customY, bool customZ)
    {
        if (customX) x = random.Range(0f, 360f);
        if (customY) y = random.Range(0f, 360f);
        if (customZ) z = random.Range(0f, 360f);
        return MathEx.FromEulerDegrees(x, y, z);
    }

    /// <summary>The interval shrinks toward its floor.</summary>
    protected void ShortenInterval(float dt)
    {
        if (cooldown > cooldownMax) cooldown -= reductionRateC * dt;
    }

    /// <summary>The clock: a row when it is due, else a fresh count of perfect pieces.</summary>
    protected void TickClock(float dt)
    {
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

    /// <summary>Called once the row is rolled and before it is placed; false leaves the row out.</summary>
    protected virtual bool PrepareRow() => true;

    protected void Report(string what, string message) => WarnOnce(what, GetType().Name + " on '" + Object.Name + "': " + message + ".");

    private void PlaceRow()
    {
        ramdomType1 = Random.Range(0, 2);
        ramdomType2 = Random.Range(0, 2);
        ramdomType3 = Random.Range(0, 2);
        Ramdom1 = Random.Range(0, piecesPerfect?.Length ?? 0);
        Ramdom2 = Random.Range(0, pieces?.Length ?? 0);
        if (!PrepareRow()) return;
        PlaceLane(spawnLocation1, ramdomType1);
        PlaceLane(spawnLocation2, ramdomType2);
        PlaceLane(spawnLocation3, ramdomType3);
    }

    private void PlaceLane(Transform? anchor, int type)
    {
        if (anchor == null)
        {
            Report("lane", "a lane anchor is not set; that lane stays empty");
            return;
        }

        if (type == 1 && perfection <= 1)
        {
            if (!Holds(piecesPerfect, Ramdom1))
            {
                Report("piecesPerfect", "piecesPerfect is empty; perfect lanes stay empty");
                return;
            }

            var rotation = RollAngles(Random, ref rx, ref ry, ref rz, rxCustom, ryCustom, rzCustom);
            Clone(piecesPerfect![Ramdom1], anchor.Position, rotation);
            perfection++;
        }
        else
        {
            if (!Holds(pieces, Ramdom2))
            {
                Report("pieces", "pieces is empty; ordinary lanes stay empty");
                return;
            }

            var rotation = RollAngles(Random, ref rx2, ref ry2, ref rz2, rx2Custom, ry2Custom, rz2Custom);
            Clone(pieces![Ramdom2], anchor.Position, rotation);
        }
    }
}
