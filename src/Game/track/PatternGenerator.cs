using System.Globalization;
using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// The machine both track builders share: a chain of pooled tiles kept going ahead of the player (fast while the
/// newest tile is close, slowly while it is far), three-lane patterns placed from the designers' piece lists under
/// limits on demanding pieces, the ground offset that raises the next piece after a ground piece, and the minion
/// wave with its walkers. <see cref="PandOGenerator"/> and <see cref="PandBackup"/> decide when a pattern comes,
/// which lane a ground offset belongs to, and how the wave is shown.
/// </summary>
public abstract class PatternGenerator : Behaviour
{
    // Tile pace: near tiles follow each other quickly so the chain catches up, far ones trickle in.
    private const float NearTileCooldown = 0.04f;
    private const float FarTileCooldown = 0.8f;

    // The wave: a roll every 10 seconds, 5 seconds of announcement, a 20-second countdown.
    private const float WaveRollSeconds = 10f;
    private const float WaveAnnounceSeconds = 5f;
    private const float WaveSeconds = 20f;

    // Countdown labels 0..20 made once, so the countdown costs no string per step.
    private static readonly string[] CountdownLabels = MakeCountdownLabels();

    // ---- tile chain ---------------------------------------------------------------------------------

    public string SpawnTile = "";
    public SceneObject? CurrentTile;
    public Transform? player;
    public float capRange;

    /// <summary>How far ahead of the player the chain is laid at once when it begins; 0 lays the first tile only.</summary>
    public float startRange;

    public float CurrentDistance;
    public float cooldownT;
    public float cooldownMaxT;
    public float reductionRateT;
    public float delayT;
    public float timeT;
    public float rxT, ryT, rzT;

    // ---- templates ----------------------------------------------------------------------------------

    public bool noGround;
    public SceneObject[] piecesPerfect = Array.Empty<SceneObject>();
    public SceneObject[] piecesPerfectF = Array.Empty<SceneObject>();
    public SceneObject[] pieces = Array.Empty<SceneObject>();
    public SceneObject[] piecesF = Array.Empty<SceneObject>();
    public SceneObject[] piecesHuge = Array.Empty<SceneObject>();
    public SceneObject[] piecesGround = Array.Empty<SceneObject>();
    public int Ramdom1, Ramdom1F, Ramdom2, Ramdom2F, Ramdom3, Ramdom4;
    public int ramdom;
    public int perfection;
    public int hugeMob;

    // ---- extra rotations ----------------------------------------------------------------------------

    public float rx, ry, rz;
    public bool rxCustom, ryCustom, rzCustom;
    public float rx2, ry2, rz2;
    public bool rx2Custom, ry2Custom, rz2Custom;
    public float rx3, ry3, rz3;

    // ---- ground offset ------------------------------------------------------------------------------

    /// <summary>The ground flag (of lane 1 where each lane has its own).</summary>
    public int high1;
    public float groundAddX, groundAddY, groundAddZ;
    public float groundX, groundY, groundZ;

    // ---- minion wave --------------------------------------------------------------------------------

    public bool walkerToggle;
    public bool walkerAllowed;
    public float walkerDuration;
    public float walkerCountdown;
    public int walkerRate;
    public SceneObject? walker;
    public float minW, maxW;
    public float rangeFromWalker;

    // ---- state --------------------------------------------------------------------------------------

    /// <summary>Seconds left as the label shows them: rounded to the nearest integer, a half to the even one.</summary>
    internal static string CountdownLabel(float seconds)
    {
        var rounded = Math.Round((double)seconds, MidpointRounding.ToEven);
        if (rounded >= 0 && rounded < CountdownLabels.Length) return CountdownLabels[(int)rounded];
        return ((long)rounded).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first tile, handed out where the configured starting tile stands.</summary>
    protected void BeginChain()
    {
        if (CurrentTile == null)
        {
            Report(Fault.NoTile, "no starting tile (CurrentTile) is set; the track is not built");
            return;
        }

        var first = SpawnFromPool(CurrentTile.Transform.Position);
        if (first == null) return;
        CurrentTile = first;
        LayStart();
    }

    /// <summary>Called after each tile of the start stretch, as a step would after adding it, with no time passed.</summary>
    protected virtual void StartTileLaid() { }

    /// <summary>Steps 2 to 4 of a physics step: the tile pace, the clock and at most one tile. False when there is no chain to run.</summary>
    protected bool StepChain(float dt)
    {
        if (CurrentTile == null || CurrentTile.IsDestroyed)
        {
            Report(Fault.NoTile, "there is no newest tile; the track is not built");
            return false;
        }

        if (player == null)
        {
            Report(Fault.NoPlayer, "player is not set; the track is not built");
            return false;
        }

        // At exactly capRange the pace stays as it was.
        BeforeTilePace(CurrentTile);
        CurrentDistance = Vector3.Distance(CurrentTile.Transform.Position, player.Position);
        if (CurrentDistance < capRange)
        {
            cooldownT = NearTileCooldown;
            TilePace(catchingUp: true);
        }
        else if (CurrentDistance > capRange)
        {
            cooldownT = FarTileCooldown;
            TilePace(catchingUp: false);
        }

        delayT += dt;
        if (cooldownT > cooldownMaxT) cooldownT -= reductionRateT * dt;
        if (delayT >= timeT)
        {
            timeT = delayT + cooldownT;
            AddTile();
        }

        return true;
    }

    /// <summary>Called before the tile pace is measured, with the newest tile.</summary>
    protected virtual void BeforeTilePace(SceneObject newest) { }

    /// <summary>Called when the pace is set: fast to catch up, or slow.</summary>
    protected virtual void TilePace(bool catchingUp) { }

    /// <summary>Called after a tile joined the chain.</summary>
    protected virtual void TileAdded() { }

    // ---- wave ---------------------------------------------------------------------------------------

    protected void StepWave(float dt)
    {
        if (walkerAllowed && walkerCountdown > 0f)
        {
            // The announcement holds walkerDuration below zero; after it the countdown runs every step.
            walkerDuration += dt;
            if (walkerDuration > 0f)
            {
                WaveCountdown(CountdownLabel(walkerCountdown));
                walkerCountdown -= dt;
                walkerDuration = 0f;
            }
        }

        if (walkerAllowed && walkerCountdown <= 0f)
        {
            WaveOver();
            walkerAllowed = false;
        }

        if (!walkerAllowed)
        {
            walkerDuration -= dt;
            if (walkerDuration < -WaveRollSeconds)
            {
                walkerDuration = 0f;
                walkerRate = Random.Range(1, 3);
                if (walkerRate == 1)
                {
                    WaveAnnounced();
                    walkerAllowed = true;
                    walkerDuration = -WaveAnnounceSeconds;
                    walkerCountdown = WaveSeconds;
                }
            }
        }
    }

    protected abstract void WaveAnnounced();

    protected abstract void WaveCountdown(string seconds);

    protected abstract void WaveOver();

    // ---- patterns -----------------------------------------------------------------------------------

    /// <summary>The lane anchors of the newest tile (children of its child 2), or null with one log line.</summary>
    protected SceneObject? LaneAnchors()
    {
        var tile = CurrentTile!;
        if (tile.ChildCount >= 3 && tile.GetChild(2).ChildCount >= 3) return tile.GetChild(2);
        Report(Fault.TileLanes, "the newest tile has no three lane anchors (children of child 2); no pattern is placed");
        return null;
    }

    /// <summary>A lane type 1 to 4; without ground, a 4 is rolled once more among 1 to 3.</summary>
    protected int RollLaneType() => Random.Range(1, 5);

    protected int WithoutGround(int type) => noGround && type == 4 ? Random.Range(1, 4) : type;

    /// <summary>One template per list for the whole pattern, in the order the designers' seeds expect.</summary>
    protected void RollTemplates()
    {
        Ramdom1 = Random.Range(0, piecesPerfect.Length);
        Ramdom2 = Random.Range(0, pieces.Length);
        Ramdom3 = Random.Range(0, piecesHuge.Length);
        Ramdom4 = Random.Range(0, piecesGround.Length);
        Ramdom1F = Random.Range(0, piecesPerfectF.Length);
        Ramdom2F = Random.Range(0, piecesF.Length);
    }

    /// <summary>Exactly one piece for a lane of type <paramref name="t"/>, with the ground flag <paramref name="high"/> it answers to.</summary>
    protected void PlacePiece(int t, Vector3 anchor, ref int high)
    {
        if (t == 4 && high == 0)
        {
            if (IsEmpty(piecesGround, Fault.EmptyGround, "piecesGround is empty; a ground lane stays bare")) return;
            var ground = piecesGround[Ramdom4];
            Clone(ground, anchor, ground.Transform.LocalRotation);
            high = 1;
        }
        else if (t == 3 && perfection <= 1 && hugeMob <= 0)
        {
            if (IsEmpty(piecesHuge, Fault.EmptyHuge, "piecesHuge is empty; a huge lane stays bare")) return;
            var offset = TakeOffset(ref high);
            var huge = piecesHuge[Ramdom3];
            Clone(huge, anchor + offset, huge.Transform.LocalRotation * MathEx.FromEulerDegrees(rx3, ry3, rz3));
            perfection++;
            hugeMob++;
        }
        else if (t == 1 && perfection <= 1)
        {
            if (piecesPerfect.Length == 0 && piecesPerfectF.Length == 0)
            {
                Report(Fault.EmptyPerfect, "piecesPerfect and piecesPerfectF are both empty; a perfect lane stays bare");
                return;
            }

            if (ChooseList(piecesPerfect, piecesPerfectF) == 1)
            {
                var offset = TakeOffset(ref high);
                var perfectF = piecesPerfectF[Ramdom1F];
                Clone(perfectF, anchor + offset, perfectF.Transform.LocalRotation);
            }
            else
            {
                if (rxCustom) rx = Random.Range(0f, 360f);
                if (ryCustom) ry = Random.Range(0f, 360f);
                if (rzCustom) rz = Random.Range(0f, 360f);
                var offset = TakeOffset(ref high);
                var perfect = piecesPerfect[Ramdom1];
                Clone(perfect, anchor + offset, perfect.Transform.LocalRotation * MathEx.FromEulerDegrees(rx, ry, rz));
            }

            perfection++;
        }
        else
        {
            PlaceOrdinary(anchor, ref high);
        }
    }

    /// <summary>The F-list ordinary piece at <paramref name="at"/>; <see cref="PandOGenerator"/> may put its unique piece there instead.</summary>
    protected virtual void PlaceOrdinaryF(Vector3 at)
    {
        var pieceF = piecesF[Ramdom2F];
        Clone(pieceF, at, pieceF.Transform.LocalRotation);
    }

    // Each configuration fault is said once, not every step.
    protected void Report(Fault fault, string message) => WarnOnce(fault.ToString(), GetType().Name + " on '" + Object.Name + "': " + message + ".");

    private void PlaceOrdinary(Vector3 anchor, ref int high)
    {
        if (pieces.Length == 0 && piecesF.Length == 0)
        {
            Report(Fault.EmptyOrdinary, "pieces and piecesF are both empty; an ordinary lane stays bare");
            return;
        }

        if (ChooseList(pieces, piecesF) == 1)
        {
            var offset = TakeOffset(ref high);
            PlaceOrdinaryF(anchor + offset);
            PlaceWalker(anchor);
        }
        else
        {
            if (rx2Custom) rx2 = Random.Range(0f, 360f);
            if (ry2Custom) ry2 = Random.Range(0f, 360f);
            if (rz2Custom) rz2 = Random.Range(0f, 360f);
            var offset = TakeOffset(ref high);
            var piece = pieces[Ramdom2];
            Clone(piece, anchor + offset, piece.Transform.LocalRotation * MathEx.FromEulerDegrees(rx2, ry2, rz2));
        }
    }

    // Only the first few F-list pieces have room for a minion to walk beside them.
    private void PlaceWalker(Vector3 anchor)
    {
        if (!walkerAllowed || Ramdom2F < 0 || Ramdom2F > 3) return;
        if (walker == null)
        {
            Report(Fault.NoWalker, "walker is not set; the wave brings no minions");
            return;
        }

        rangeFromWalker = Random.Range(minW, maxW);
        var at = new Vector3(anchor.X + groundX + rangeFromWalker, anchor.Y + groundY, anchor.Z + groundZ);
        Clone(walker, at, walker.Transform.LocalRotation);
    }

    // 1 picks the F list, 0 the plain one, 2 the plain one because the F list is empty; with both empty the last
    // choice stands.
    private int ChooseList(SceneObject[] plain, SceneObject[] f)
    {
        if (plain.Length > 0 && f.Length > 0) ramdom = Random.Range(0, 2);
        else if (f.Length > 0) ramdom = 1;
        else if (plain.Length > 0) ramdom = 2;
        return ramdom;
    }

    // A ground piece raises the next piece that answers to the same flag.
    private Vector3 TakeOffset(ref int high)
    {
        if (high == 1)
        {
            groundX = groundAddX;
            groundY = groundAddY;
            groundZ = groundAddZ;
            high = 0;
        }
        else
        {
            groundX = 0f;
            groundY = 0f;
            groundZ = 0f;
        }

        return new Vector3(groundX, groundY, groundZ);
    }

    // The stretch the chain would hurry to lay over its first half second, laid before the first frame, so a run
    // never opens on a road still being built. Each tile is counted and dressed as a stepped one would be, and the
    // stretch never takes more tiles than the pool holds, so none is handed out twice from under the player.
    private void LayStart()
    {
        if (startRange <= 0f || player == null) return;
        var room = ObjectPooler.instance is { } pooler && pooler.poolDictionary.TryGetValue(SpawnTile, out var queue) ? queue.Count - 1 : 0;
        for (var i = 0; i < room; i++)
        {
            CurrentDistance = Vector3.Distance(CurrentTile!.Transform.Position, player.Position);
            if (CurrentDistance >= startRange || !AddTile()) break;
            StartTileLaid();
        }
    }

    private bool AddTile()
    {
        var tile = CurrentTile!;
        if (tile.ChildCount < 2)
        {
            Report(Fault.TileMarker, "the newest tile has no next-tile marker (child 1); the track stops here");
            return false;
        }

        var next = SpawnFromPool(tile.GetChild(1).Transform.Position);
        if (next == null) return false;
        CurrentTile = next;
        TileAdded();
        return true;
    }

    // A tile from the pool, or none (the chain then waits at its newest tile and tries again when the next is due).
    private SceneObject? SpawnFromPool(Vector3 position)
    {
        var pooler = ObjectPooler.instance;
        if (pooler == null)
        {
            Report(Fault.NoPool, "there is no ObjectPooler in the scene; no tile is added");
            return null;
        }

        var tile = pooler.SpawnFromPool(SpawnTile, position, MathEx.FromEulerDegrees(rxT, ryT, rzT));
        if (tile == null) Report(Fault.NoPoolTile, "the pool under SpawnTile gave no tile; the chain waits at its newest tile");
        return tile;
    }

    private bool IsEmpty(SceneObject[] list, Fault fault, string message)
    {
        if (list.Length > 0) return false;
        Report(fault, message);
        return true;
    }

    private static string[] MakeCountdownLabels()
    {
        var labels = new string[(int)WaveSeconds + 1];
        for (var i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    [Flags]
    protected enum Fault
    {
        NoTile = 1 << 0,
        NoPlayer = 1 << 1,
        NoPool = 1 << 2,
        NoPoolTile = 1 << 3,
        TileMarker = 1 << 4,
        TileLanes = 1 << 5,
        NoAnimator = 1 << 6,
        EmptyGround = 1 << 7,
        EmptyHuge = 1 << 8,
        EmptyPerfect = 1 << 9,
        EmptyOrdinary = 1 << 10,
        EmptyUnique = 1 << 11,
        NoWalker = 1 << 12,
        NoWalkerText = 1 << 13,
    }
}
