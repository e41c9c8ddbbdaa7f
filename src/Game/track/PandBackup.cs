using System.Globalization;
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
public sealed class PandBackup : PatternGenerator
{
    // Patterns wait while the newest tile is closer than this, so pieces never appear right in front of the player.
    private const float PatternRange = 150f;
    private const float PatternLead = 2f;

    // The tile's lift plays fast while the chain catches up, at its own pace otherwise.
    private const float CatchUpLift = 2f;
    private const float NormalLift = 1f;

    private const string WaveAnnouncement = "Red Minions are nearby!";

    public Animator? anim;

    // ---- pattern clock ------------------------------------------------------------------------------

    public float delay = 5f;
    public float time = 5f;
    public float cooldown;
    public float cooldownMax;
    public float reductionRateC;

    // ---- lanes, each with its own ground flag -------------------------------------------------------

    public Transform? spawnLocation1, spawnLocation2, spawnLocation3;
    public int ramdomType1, ramdomType2, ramdomType3;
    public int high2, high3;

    // ---- the wave's banner --------------------------------------------------------------------------

    public SceneObject? walkerText;

    protected override void OnBegin() => BeginChain();

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // 1. Minion wave; 2-4. tile pace (and the lift), clock and at most one tile.
        if (walkerToggle) StepWave(dt);
        if (!StepChain(dt)) return;

        // 5. Pattern clock: held back while the newest tile is close, then 2 seconds, then every cooldown.
        StepPatterns(dt);
    }

    // The start stretch runs the clock with no time passed, so the first pattern still comes 2 seconds in.
    protected override void StartTileLaid() => StepPatterns(0f);

    protected override void BeforeTilePace(SceneObject newest)
    {
        anim = newest.ChildCount > 0 ? newest.GetChild(0).GetComponent<Animator>() : null;
        if (anim == null) Report(Fault.NoAnimator, "the newest tile's first child has no animator; its lift speed is not set");
    }

    protected override void TilePace(bool catchingUp) => anim?.SetFloat(TileParameters.liftspeed, catchingUp ? CatchUpLift : NormalLift);

    protected override void WaveAnnounced()
    {
        ShowWaveLabel(true);
        SetWaveText(WaveAnnouncement);
    }

    protected override void WaveCountdown(string seconds) => SetWaveText(seconds);

    protected override void WaveOver() => ShowWaveLabel(false);

    private void StepPatterns(float dt)
    {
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

    private void PlacePattern()
    {
        var lanes = LaneAnchors();
        if (lanes == null) return;

        // 1. Lane types, with ground lanes rolled again when ground is not wanted.
        ramdomType1 = RollLaneType();
        ramdomType2 = RollLaneType();
        ramdomType3 = RollLaneType();
        ramdomType1 = WithoutGround(ramdomType1);
        ramdomType2 = WithoutGround(ramdomType2);
        ramdomType3 = WithoutGround(ramdomType3);

        // 2. One template per list for the whole pattern (there is no unique piece here).
        RollTemplates();

        // 3. Lane anchors; 4. one piece per lane, each lane with its own ground flag.
        spawnLocation1 = lanes.GetChild(0).Transform;
        spawnLocation2 = lanes.GetChild(1).Transform;
        spawnLocation3 = lanes.GetChild(2).Transform;
        PlacePiece(ramdomType1, spawnLocation1.Position, ref high1);
        PlacePiece(ramdomType2, spawnLocation2.Position, ref high2);
        PlacePiece(ramdomType3, spawnLocation3.Position, ref high3);

        // 5. The pattern in one debug line: the three lane types and the last list choice. About 30 a minute, so
        // the line is built only when debug lines are on.
        if (!Log.DebugEnabled) return;
        Log.Debug(string.Concat(
            ramdomType1.ToString(CultureInfo.InvariantCulture),
            ramdomType2.ToString(CultureInfo.InvariantCulture),
            ramdomType3.ToString(CultureInfo.InvariantCulture),
            ramdom.ToString(CultureInfo.InvariantCulture)));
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
}
