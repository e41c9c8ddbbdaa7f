using System.Globalization;
using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Track;

/// <summary>
/// The second track builder: the same tile chain and three-lane pieces as <see cref="PandOGenerator"/>, but
/// patterns come on a clock that only runs out while the newest tile is well ahead of the player, the gap between
/// them shrinks as the run goes on, each lane keeps its own ground offset, and the tile's lift animation is told
/// whether the chain is catching up.
/// </summary>
public sealed class PandBackup : Behaviour
{
    private const float NearTileCooldown = 0.04f;
    private const float FarTileCooldown = 0.8f;

    // Patterns wait while the newest tile is closer than this, so pieces never appear right in front of the player.
    private const float PatternRange = 150f;
    private const float PatternLead = 2f;

    // The tile's lift plays fast while the chain catches up, at its own pace otherwise.
    private const string LiftSpeed = "liftspeed";
    private const float CatchUpLift = 2f;
    private const float NormalLift = 1f;

    private const float WaveRollSeconds = 10f;
    private const float WaveAnnounceSeconds = 5f;
    private const float WaveSeconds = 20f;
    private const string WaveAnnouncement = "Red Minions are nearby!";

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
    public Animator? anim;

    // ---- pattern clock ------------------------------------------------------------------------------

    public float delay = 5f;
    public float time = 5f;
    public float cooldown;
    public float cooldownMax;
    public float reductionRateC;

    // ---- lanes and templates ------------------------------------------------------------------------

    public Transform? spawnLocation1, spawnLocation2, spawnLocation3;
    public int ramdomType1, ramdomType2, ramdomType3;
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

    // ---- ground offset, one flag per lane -----------------------------------------------------------

    public int high1, high2, high3;
    public float groundAddX, groundAddY, groundAddZ;
    public float groundX, groundY, groundZ;

    // ---- minion wave --------------------------------------------------------------------------------

    public bool walkerToggle;
    public bool walkerAllowed;
    public float walkerDuration;
    public float walkerCountdown;
    public int walkerRate;
    public SceneObject? walkerText;
    public SceneObject? walker;
    public float minW, maxW;
    public float rangeFromWalker;

    // ---- state --------------------------------------------------------------------------------------

    private int reported;

    protected override void OnBegin()
    {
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

        // 2. Tile pace, and the newest tile's lift told whether the chain is catching up.
        anim = CurrentTile.ChildCount > 0 ? CurrentTile.GetChild(0).GetComponent<Animator>() : null;
        if (anim == null) Report(Fault.NoAnimator, "the newest tile's first child has no animator; its lift speed is not set");
        CurrentDistance = Vector3.Distance(CurrentTile.Transform.Position, player.Position);
        if (CurrentDistance < capRange)
        {
            cooldownT = NearTileCooldown;
            anim?.SetFloat(LiftSpeed, CatchUpLift);
        }
        else if (CurrentDistance > capRange)
        {
            cooldownT = FarTileCooldown;
            anim?.SetFloat(LiftSpeed, NormalLift);
        }

        // 3. Generator clock.
        delayT += dt;
        if (cooldownT > cooldownMaxT) cooldownT -= reductionRateT * dt;

        // 4. At most one tile per step.
        if (delayT >= timeT)
        {
            timeT = delayT + cooldownT;
            AddTile();
        }

        // 5. Pattern clock: held back while the newest tile is close, then 2 seconds, then every cooldown.
        if (cooldown > cooldownMax) cooldown -= reductionRateC * dt;
        delay += dt;
        if (CurrentDistance < PatternRange) time = delay + PatternLead;
        if (delay >= time)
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
            walkerDuration += dt;
            if (walkerDuration > 0f)
            {
                SetWaveText(PandOGenerator.CountdownLabel(walkerCountdown));
                walkerCountdown -= dt;
                walkerDuration = 0f;
            }
        }

        if (walkerAllowed && walkerCountdown <= 0f)
        {
            ShowWaveLabel(false);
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
                    ShowWaveLabel(true);
                    SetWaveText(WaveAnnouncement);
                    walkerAllowed = true;
                    walkerDuration = -WaveAnnounceSeconds;
                    walkerCountdown = WaveSeconds;
                }
            }
        }
    }

    private void ShowWaveLabel(bool shown)
    {
        if (walkerText == null)
        {
            Report(Fault.NoWalkerText, "walkerText is not set; the wave is not announced");
            return;
        }

        walkerText.SetActive(shown);
    }

    private void SetWaveText(string text)
    {
        var label = walkerText?.GetComponent<TextLabel>();
        if (label == null)
        {
            Report(Fault.NoWalkerText, "walkerText is not set or has no text label; the wave is not announced");
            return;
        }

        label.Text = text;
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
        if (next != null) CurrentTile = next;
    }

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
        ramdomType1 = Random.Range(1, 5);
        ramdomType2 = Random.Range(1, 5);
        ramdomType3 = Random.Range(1, 5);
        if (noGround)
        {
            if (ramdomType1 == 4) ramdomType1 = Random.Range(1, 4);
            if (ramdomType2 == 4) ramdomType2 = Random.Range(1, 4);
            if (ramdomType3 == 4) ramdomType3 = Random.Range(1, 4);
        }

        // 2. One template per list for the whole pattern.
        Ramdom1 = Random.Range(0, piecesPerfect.Length);
        Ramdom2 = Random.Range(0, pieces.Length);
        Ramdom3 = Random.Range(0, piecesHuge.Length);
        Ramdom4 = Random.Range(0, piecesGround.Length);
        Ramdom1F = Random.Range(0, piecesPerfectF.Length);
        Ramdom2F = Random.Range(0, piecesF.Length);

        // 3. Lane anchors.
        var lanes = tile.GetChild(2);
        spawnLocation1 = lanes.GetChild(0).Transform;
        spawnLocation2 = lanes.GetChild(1).Transform;
        spawnLocation3 = lanes.GetChild(2).Transform;

        // 4. One piece per lane, each lane with its own ground flag.
        PlacePiece(ramdomType1, spawnLocation1.Position, ref high1);
        PlacePiece(ramdomType2, spawnLocation2.Position, ref high2);
        PlacePiece(ramdomType3, spawnLocation3.Position, ref high3);

        // 5. The pattern in one line: the three lane types and the last list choice.
        Log.Info(string.Concat(
            ramdomType1.ToString(CultureInfo.InvariantCulture),
            ramdomType2.ToString(CultureInfo.InvariantCulture),
            ramdomType3.ToString(CultureInfo.InvariantCulture),
            ramdom.ToString(CultureInfo.InvariantCulture)));
    }

    private void PlacePiece(int t, Vector3 anchor, ref int high)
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
            var pieceF = piecesF[Ramdom2F];
            Clone(pieceF, anchor + offset, pieceF.Transform.LocalRotation);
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

    private int ChooseList(SceneObject[] plain, SceneObject[] f)
    {
        if (plain.Length > 0 && f.Length > 0) ramdom = Random.Range(0, 2);
        else if (f.Length > 0) ramdom = 1;
        else if (plain.Length > 0) ramdom = 2;
        return ramdom;
    }

    // A ground piece raises the next piece of its own lane, which stands in a later pattern.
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
        Log.Warning("PandBackup on '" + Object.Name + "': " + message + ".");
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
        NoAnimator = 1 << 6,
        EmptyGround = 1 << 7,
        EmptyHuge = 1 << 8,
        EmptyPerfect = 1 << 9,
        EmptyOrdinary = 1 << 10,
        NoWalker = 1 << 11,
        NoWalkerText = 1 << 12,
    }
}
