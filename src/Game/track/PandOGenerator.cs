using System.Globalization;
using System.Numerics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Track;

/// <summary>
/// Builds the run's track ahead of the player: chains pooled tiles, dresses every <see cref="cooldown"/>-th tile
/// with one piece per lane (a ground piece passing its offset to the next piece of any lane, a rare unique piece
/// standing in for an F-list ordinary one), and now and then announces a wave of red minions.
/// </summary>
public sealed class PandOGenerator : PatternGenerator
{
    private const string WaveAnnouncement = "Red Minions incoming!";

    // ---- pattern cadence ----------------------------------------------------------------------------

    public int delay;
    public int time;
    public int cooldown;

    // ---- lanes and the unique piece -----------------------------------------------------------------

    public Transform?[] spawnLocation = new Transform?[3];
    public int[] ramdomType = new int[3];
    public SceneObject[] pieceUnique = Array.Empty<SceneObject>();
    public int pieceUniqueRate;
    public int RamdomU;

    // ---- the wave's label ---------------------------------------------------------------------------

    public TextLabel? walkerText;

    protected override void OnBegin()
    {
        if (time < delay)
        {
            Log.Warning("PandOGenerator on '" + Object.Name + "': the next pattern is due at tile " + time.ToString(CultureInfo.InvariantCulture)
                + " but " + delay.ToString(CultureInfo.InvariantCulture) + " tiles are already counted; no pattern will be placed.");
        }

        BeginChain();
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // 1. Minion wave; 2-4. tile pace, clock and at most one tile.
        if (walkerToggle) StepWave(dt);
        if (!StepChain(dt)) return;

        // 5. Pattern cadence: every cooldown-th tile.
        StepPatterns();
    }

    protected override void TileAdded() => delay++;

    protected override void StartTileLaid() => StepPatterns();

    protected override void WaveAnnounced() => SetWaveText(WaveAnnouncement);

    protected override void WaveCountdown(string seconds) => SetWaveText(seconds);

    protected override void WaveOver() => SetWaveText("");

    // An F-list ordinary piece may give way to the rare unique piece.
    protected override void PlaceOrdinaryF(Vector3 at)
    {
        var unique = Random.Range(0, pieceUniqueRate + 1);
        if (unique == pieceUniqueRate && perfection <= 1 && pieceUnique.Length > 0)
        {
            Clone(pieceUnique[RamdomU], at, Quaternion.Identity);
            perfection++;
            return;
        }

        // With no unique piece to give, the lane keeps its ordinary piece rather than staying bare.
        if (unique == pieceUniqueRate && perfection <= 1)
            Report(Fault.EmptyUnique, "a unique piece is due but pieceUnique is empty; an ordinary piece stands in");
        base.PlaceOrdinaryF(at);
    }

    private void StepPatterns()
    {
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

    private void PlacePattern()
    {
        var lanes = LaneAnchors();
        if (lanes == null) return;

        // 1. Lane types, with ground lanes rolled again when ground is not wanted.
        for (var i = 0; i < 3; i++) ramdomType[i] = RollLaneType();
        for (var i = 0; i < 3; i++) ramdomType[i] = WithoutGround(ramdomType[i]);

        // 2. One template per list for the whole pattern.
        RollTemplates();
        RamdomU = Random.Range(0, pieceUnique.Length);

        // 3. Lane anchors; 4. one piece per lane, one ground flag for them all.
        for (var k = 0; k < 3; k++) spawnLocation[k] = lanes.GetChild(k).Transform;
        for (var i = 0; i < 3; i++) PlacePiece(ramdomType[i], spawnLocation[i]!.Position, ref high1);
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
}
