using System.Globalization;
using System.Numerics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Track;

/// <summary>
/// Builds the run's track ahead of the player: chains pooled tiles (fast while the newest is close, slowly while it
/// is far), dresses every <see cref="cooldown"/>-th tile with one piece per lane under limits on demanding pieces,
/// and now and then announces a wave of red minions that walk beside some pieces.
/// </summary>
public sealed class PandOGenerator : Behaviour
{
    // Tile pace: near tiles follow each other quickly so the chain catches up, far ones trickle in.
    private const float NearTileCooldown = 0.04f;
    private const float FarTileCooldown = 0.8f;

    // The wave: a roll every 10 seconds, 5 seconds of announcement, a 20-second countdown.
    private const float WaveRollSeconds = 10f;
    private const float WaveAnnounceSeconds = 5f;
    private const float WaveSeconds = 20f;
    private const string WaveAnnouncement = "Red Minions incoming!";

    // Countdown labels 0..20 made once, so the countdown costs no string per step.
    private static readonly string[] CountdownLabels = MakeCountdownLabels();

    // ---- tile chain ---------------------------------------------------------------------------------

    public string SpawnTile = "";
    public SceneObject? CurrentTile;
    public Transform? player;
    public float capRange;
    public float CurrentDistance;
    public float cooldownT;
    public float cooldownMaxT;
    public float reductionRateT;
    public float delayT;
    public float timeT;
    public float rxT, ryT, rzT;

    // ---- pattern cadence ----------------------------------------------------------------------------

    public int delay;
    public int time;
    public int cooldown;

    // ---- lanes and templates ------------------------------------------------------------------------

    public Transform?[] spawnLocation = new Transform?[3];
    public int[] ramdomType = new int[3];
    public bool noGround;
    public SceneObject[] piecesPerfect = Array.Empty<SceneObject>();
    public SceneObject[] piecesPerfectF = Array.Empty<SceneObject>();
    public SceneObject[] pieces = Array.Empty<SceneObject>();
    public SceneObject[] piecesF = Array.Empty<SceneObject>();
    public SceneObject[] piecesHuge = Array.Empty<SceneObject>();
    public SceneObject[] piecesGround = Array.Empty<SceneObject>();
    public SceneObject[] pieceUnique = Array.Empty<SceneObject>();
    public int pieceUniqueRate;
    public int Ramdom1, Ramdom1F, Ramdom2, Ramdom2F, Ramdom3, Ramdom4, RamdomU;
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

    public int high1;
    public float groundAddX, groundAddY, groundAddZ;
    public float groundX, groundY, groundZ;

    // ---- minion wave --------------------------------------------------------------------------------

    public bool walkerToggle;
    public bool walkerAllowed;
    public float walkerDuration;
    public float walkerCountdown;
    public int walkerRate;
    public TextLabel? walkerText;
    public SceneObject? walker;
    public float minW, maxW;
    public float rangeFromWalker;

    // ---- state --------------------------------------------------------------------------------------

    // One bit per configuration fault already logged: each is said once, not every step.
    private int reported;

    protected override void OnBegin()
    {
        if (time < delay)
        {
            Log.Warning("PandOGenerator on '" + Object.Name + "': the next pattern is due at tile " + time.ToString(CultureInfo.InvariantCulture)
                + " but " + delay.ToString(CultureInfo.InvariantCulture) + " tiles are already counted; no pattern will be placed.");
        }

        if (CurrentTile == null)
        {
            Report(Fault.NoTile, "no starting tile (CurrentTile) is set; the track is not built");
            return;
        }

        var first = SpawnFromPool(CurrentTile.Transform.Position);
        if (first != null) CurrentTile = first;
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // 1. Minion wave.
        if (walkerToggle) StepWave(dt);

        if (CurrentTile == null || CurrentTile.IsDestroyed)
        {
            Report(Fault.NoTile, "there is no newest tile; the track is not built");
            return;
        }

        if (player == null)
        {
            Report(Fault.NoPlayer, "player is not set; the track is not built");
            return;
        }

        // 2. Tile pace: at exactly capRange the pace stays as it was.
        CurrentDistance = Vector3.Distance(CurrentTile.Transform.Position, player.Position);
        if (CurrentDistance < capRange) cooldownT = NearTileCooldown;
        else if (CurrentDistance > capRange) cooldownT = FarTileCooldown;

        // 3. Generator clock.
        delayT += dt;
        if (cooldownT > cooldownMaxT) cooldownT -= reductionRateT * dt;

        // 4. At most one tile per step, at the end of the newest one.
        if (delayT >= timeT)
        {
            timeT = delayT + cooldownT;
            AddTile();
        }

        // 5. Pattern cadence.
        if (delay == time)
        {
            time = delay + cooldown;
            PlacePattern();
        }
        else
        {
            perfection = 0;
            hugeMob = 0;
        }
    }

    // ---- wave ---------------------------------------------------------------------------------------

    private void StepWave(float dt)
    {
        if (walkerAllowed && walkerCountdown > 0f)
        {
            // The announcement holds walkerDuration below zero; after it the countdown runs every step.
            walkerDuration += dt;
            if (walkerDuration > 0f)
            {
                SetWaveText(CountdownLabel(walkerCountdown));
                walkerCountdown -= dt;
                walkerDuration = 0f;
            }
        }

        if (walkerAllowed && walkerCountdown <= 0f)
        {
            SetWaveText("");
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
                    SetWaveText(WaveAnnouncement);
                    walkerAllowed = true;
                    walkerDuration = -WaveAnnounceSeconds;
                    walkerCountdown = WaveSeconds;
                }
            }
        }
    }

    private void SetWaveText(string text)
    {
        if (walkerText == null)
        {
            Report(Fault.NoWalkerText, "walkerText is not set; the wave is not announced");
            return;
        }

        walkerText.Text = text;
    }

    /// <summary>Seconds left as the label shows them: rounded to the nearest integer, a half to the even one.</summary>
    internal static string CountdownLabel(float seconds)
    {
        var rounded = Math.Round((double)seconds, MidpointRounding.ToEven);
        if (rounded >= 0 && rounded < CountdownLabels.Length) return CountdownLabels[(int)rounded];
        return ((long)rounded).ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeCountdownLabels()
    {
        var labels = new string[(int)WaveSeconds + 1];
        for (var i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    // ---- tiles --------------------------------------------------------------------------------------

    private void AddTile()
    {
        var tile = CurrentTile!;
        if (tile.ChildCount < 2)
        {
            Report(Fault.TileMarker, "the newest tile has no next-tile marker (child 1); the track stops here");
            return;
        }

        var next = SpawnFromPool(tile.GetChild(1).Transform.Position);
        if (next == null) return;
        CurrentTile = next;
        delay++;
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

    // ---- patterns -----------------------------------------------------------------------------------

    private void PlacePattern()
    {
        var tile = CurrentTile!;
        if (tile.ChildCount < 3 || tile.GetChild(2).ChildCount < 3)
        {
            Report(Fault.TileLanes, "the newest tile has no three lane anchors (children of child 2); no pattern is placed");
            return;
        }

        // 1. Lane types, with ground lanes rolled again when ground is not wanted.
        for (var i = 0; i < 3; i++) ramdomType[i] = Random.Range(1, 5);
        if (noGround)
        {
            for (var i = 0; i < 3; i++)
            {
                if (ramdomType[i] == 4) ramdomType[i] = Random.Range(1, 4);
            }
        }

        // 2. One template per list for the whole pattern.
        Ramdom1 = Random.Range(0, piecesPerfect.Length);
        Ramdom2 = Random.Range(0, pieces.Length);
        Ramdom3 = Random.Range(0, piecesHuge.Length);
        Ramdom4 = Random.Range(0, piecesGround.Length);
        Ramdom1F = Random.Range(0, piecesPerfectF.Length);
        Ramdom2F = Random.Range(0, piecesF.Length);
        RamdomU = Random.Range(0, pieceUnique.Length);

        // 3. Lane anchors.
        var lanes = tile.GetChild(2);
        for (var k = 0; k < 3; k++) spawnLocation[k] = lanes.GetChild(k).Transform;

        // 4. One piece per lane.
        for (var i = 0; i < 3; i++) PlacePiece(ramdomType[i], spawnLocation[i]!.Position);
    }

    private void PlacePiece(int t, Vector3 anchor)
    {
        if (t == 4 && high1 == 0)
        {
            if (IsEmpty(piecesGround, Fault.EmptyGround, "piecesGround is empty; a ground lane stays bare")) return;
            var ground = piecesGround[Ramdom4];
            Clone(ground, anchor, ground.Transform.LocalRotation);
            high1 = 1;
        }
        else if (t == 3 && perfection <= 1 && hugeMob <= 0)
        {
            if (IsEmpty(piecesHuge, Fault.EmptyHuge, "piecesHuge is empty; a huge lane stays bare")) return;
            var offset = TakeOffset();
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
                var offset = TakeOffset();
                var perfectF = piecesPerfectF[Ramdom1F];
                Clone(perfectF, anchor + offset, perfectF.Transform.LocalRotation);
            }
            else
            {
                if (rxCustom) rx = Random.Range(0f, 360f);
                if (ryCustom) ry = Random.Range(0f, 360f);
                if (rzCustom) rz = Random.Range(0f, 360f);
                var offset = TakeOffset();
                var perfect = piecesPerfect[Ramdom1];
                Clone(perfect, anchor + offset, perfect.Transform.LocalRotation * MathEx.FromEulerDegrees(rx, ry, rz));
            }

            perfection++;
        }
        else
        {
            PlaceOrdinary(anchor);
        }
    }

    private void PlaceOrdinary(Vector3 anchor)
    {
        if (pieces.Length == 0 && piecesF.Length == 0)
        {
            Report(Fault.EmptyOrdinary, "pieces and piecesF are both empty; an ordinary lane stays bare");
            return;
        }

        if (ChooseList(pieces, piecesF) == 1)
        {
            var offset = TakeOffset();
            var unique = Random.Range(0, pieceUniqueRate + 1);
            if (unique == pieceUniqueRate && perfection <= 1 && pieceUnique.Length > 0)
            {
                Clone(pieceUnique[RamdomU], anchor + offset, Quaternion.Identity);
                perfection++;
            }
            else
            {
                // With no unique piece to give, the lane keeps its ordinary piece rather than staying bare.
                if (unique == pieceUniqueRate && perfection <= 1)
                    Report(Fault.EmptyUnique, "a unique piece is due but pieceUnique is empty; an ordinary piece stands in");
                var pieceF = piecesF[Ramdom2F];
                Clone(pieceF, anchor + offset, pieceF.Transform.LocalRotation);
            }

            PlaceWalker(anchor);
        }
        else
        {
            if (rx2Custom) rx2 = Random.Range(0f, 360f);
            if (ry2Custom) ry2 = Random.Range(0f, 360f);
            if (rz2Custom) rz2 = Random.Range(0f, 360f);
            var offset = TakeOffset();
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

    // A ground piece raises the next piece placed after it, whichever lane or pattern that is.
    private Vector3 TakeOffset()
    {
        if (high1 == 1)
        {
            groundX = groundAddX;
            groundY = groundAddY;
            groundZ = groundAddZ;
            high1 = 0;
        }
        else
        {
            groundX = 0f;
            groundY = 0f;
            groundZ = 0f;
        }

        return new Vector3(groundX, groundY, groundZ);
    }

    private bool IsEmpty(SceneObject[] list, Fault fault, string message)
    {
        if (list.Length > 0) return false;
        Report(fault, message);
        return true;
    }

    private void Report(Fault fault, string message)
    {
        if ((reported & (int)fault) != 0) return;
        reported |= (int)fault;
        Log.Warning("PandOGenerator on '" + Object.Name + "': " + message + ".");
    }

    [Flags]
    private enum Fault
    {
        NoTile = 1 << 0,
        NoPlayer = 1 << 1,
        NoPool = 1 << 2,
        NoPoolTile = 1 << 3,
        TileMarker = 1 << 4,
        TileLanes = 1 << 5,
        EmptyGround = 1 << 6,
        EmptyHuge = 1 << 7,
        EmptyPerfect = 1 << 8,
        EmptyOrdinary = 1 << 9,
        EmptyUnique = 1 << 10,
        NoWalker = 1 << 11,
        NoWalkerText = 1 << 12,
    }
}
