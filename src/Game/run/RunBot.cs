using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// A scripted player for tests, benchmarks and anyone who wants to watch. Each frame it looks down all three lanes
/// (<see cref="BotSight"/>), plays the next second or so through in its head (<see cref="BotModel"/>) and keeps to a
/// plan that lives (<see cref="BotPlanner"/>): it jumps what is low, dashes through crates and minions when it has
/// mana, changes lane away from walls and the ogre, and takes coins when that is safe; now and then it throws a
/// shuriken. It plays either run character through the gestures a person makes, one at a time, and sees only what
/// is on the track, so a seed gives the same run every time.
/// </summary>
public sealed class RunBot : Behaviour
{
    /// <summary>How far ahead the bot looks, in units.</summary>
    public float lookAhead = 90f;

    public float throwInterval = 2.5f;

    /// <summary>Seconds between two gestures, so one finishes before the next starts.</summary>
    public float gestureGap = 0.1f;

    /// <summary>After a death, start a new run this many seconds later; 0 keeps the end screen up.</summary>
    public float restartDelay;

    /// <summary>While false the bot watches but does nothing (tests switch it off to let the run end).</summary>
    public bool playing = true;

    public int gestures;

    /// <summary>For a developer chasing a death: each search's outcome, in words.</summary>
    internal Action<string>? trace;

    // Frames between fresh searches while the plan holds, to look for gold it leaves.
    private const int Rethink = 10;

    private readonly BotSight sight = new();
    private readonly BotModel model;
    private readonly BotPlanner planner;
    private readonly List<(long Frame, Gesture Gesture)> asked = new(4);

    // The plan, its gestures at absolute frames.
    private int planCount;
    private readonly Gesture[] planGestures = new Gesture[BotPlanner.MaxGestures];
    private readonly long[] planFrames = new long[BotPlanner.MaxGestures];
    private long nextSearch;
    private bool doomed;
    private float searchedTo = float.NegativeInfinity;
    private long lastGesture = long.MinValue / 2;
    private float sinceThrow;
    private float deadFor;
    private float runSpeed;
    private playerSystem? plainFound;

    public RunBot()
    {
        model = new BotModel { Sight = sight };
        planner = new BotPlanner(model);
    }

    /// <summary>Adds a bot that outlives scene changes and plays whichever run is loaded.</summary>
    public static RunBot Attach(World world, float restartDelay = 0f)
    {
        BotSight.Prewarm();
        var obj = world.Create("Bot");
        world.SurviveSceneLoads(obj);
        return obj.Add(new RunBot { restartDelay = restartDelay });
    }

    /// <summary>Model runs made so far, for benchmarks.</summary>
    internal int Simulations => planner.Simulations;

    /// <summary>Model steps played so far and stopwatch ticks spent in the frame hook, for benchmarks.</summary>
    internal long ModelSteps => model.Steps;

    internal long FrameTicks;

    /// <summary>For tests: a sight that looks afresh each frame beside the kept one, and the frames the two differed.</summary>
    internal BotSight? shadow;
    internal int sightMismatches;
    internal string? firstMismatch;

    /// <summary>For tests: each frame's check played afresh beside the kept one, and the frames the two differed.</summary>
    internal bool crossCheck;
    internal int checks, checkMismatches;
    internal string? firstCheckMismatch;

    /// <summary>Checks that took the last frame's future over, for tests and benchmarks.</summary>
    internal int JoinedChecks => planner.Joined;

    /// <summary>For tests: searches whose first future, taken from the check, differed from one played afresh.</summary>
    internal int BaseMismatches => planner.BaseMismatches;

    private BotModel.State lastNow;
    private BotPlanner.Plan lastPlan;

    /// <summary>For benchmarks: plays the last frame's check afresh <paramref name="times"/> times against the last sight;
    /// the model steps played and the stopwatch ticks they took.</summary>
    internal (long Steps, long Ticks) TimeChecks(int times)
    {
        var steps = model.Steps;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < times; i++) planner.CheckAfresh(lastNow, lastPlan, out _);
        return (model.Steps - steps, System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Stopwatch ticks spent looking, checking the kept plan and searching, for benchmarks.</summary>
    internal long LookTicks, CheckTicks, SearchTicks;

    protected override void OnFrame()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Play();
        FrameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void Play()
    {
        // The bot needs no count to get ready; it says so as input, so a replay of its run skips it alike.
        if (RunReady.Instance is { Skipped: false } ready && ready.World == World) Input.Command(RunReady.SkipCommand);

        var run = PlayerController.Instance is { } p && p.World == World ? p : null;
        if (run != null) plainFound = null;
        else if (plainFound == null || plainFound.World != World) plainFound = W.FindComponent<playerSystem>();
        var plain = run == null ? plainFound : null;
        if (run == null && plain == null) return;
        if (run?.isDead ?? plain!.isDead)
        {
            Forget();
            deadFor += Time.FrameDelta;
            if (restartDelay > 0f && deadFor >= restartDelay && W.CurrentScene is { } scene)
            {
                deadFor = 0f;
                W.LoadScene(scene);
            }

            return;
        }

        deadFor = 0f;
        sinceThrow += Time.FrameDelta;
        if (!playing) return;

        var frame = Time.FrameCount;
        var now = Read(run, plain);
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        sight.Look(W.Physics, (run?.Object ?? plain!.Object), new Vector3(now.X, now.Y, now.Z), 3f, lookAhead, frame, model.Dt);
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LookTicks += t1 - t0;
        if (shadow != null)
        {
            shadow.Look(W.Physics, (run?.Object ?? plain!.Object), new Vector3(now.X, now.Y, now.Z), 3f, lookAhead, frame, model.Dt);
            if (sight.Differs(shadow) is { } differs)
            {
                sightMismatches++;
                firstMismatch ??= $"frame {frame}: {differs}";
            }

            t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        // Gestures asked for and not yet acted on are part of every future the model plays.
        planner.Pending.Clear();
        for (var i = asked.Count - 1; i >= 0; i--)
        {
            var after = (int)(asked[i].Frame + BotPlanner.Latency - frame);
            if (after < 0) asked.RemoveAt(i);
            else planner.Pending.Insert(0, (after, asked[i].Gesture));
        }

        var gap = Math.Max(1, (int)MathF.Round(gestureGap / model.Dt));
        planner.Gap = gap;
        planner.Earliest = (int)Math.Max(0, lastGesture + gap - frame);

        planner.StartMana = now.Mana;
        var plan = Current(frame);
        lastNow = now;
        lastPlan = plan;
        var kept = planner.Check(now, plan, frame);
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        CheckTicks += t2 - t1;
        planner.CrossCheck = crossCheck;
        if (crossCheck)
        {
            var fresh = planner.CheckAfresh(now, plan, out var end);
            checks++;
            if (fresh.Dies != kept.Dies || BitConverter.SingleToInt32Bits(fresh.Value) != BitConverter.SingleToInt32Bits(kept.Value)
                || !BotModel.State.Same(end, planner.Checked))
            {
                checkMismatches++;
                firstCheckMismatch ??= $"frame {frame}: fresh {Describe(fresh)} x {end.X} gold {end.Gold}, kept {Describe(kept)} x {planner.Checked.X} gold {planner.Checked.Gold}";
            }

            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        // With no way through in sight, every other frame is soon enough to look again: the world changes little in one.
        if (!kept.Lives ? !doomed || frame >= nextSearch : frame >= nextSearch && GoldLeft(now.X, planner.Checked))
        {
            searchedTo = planner.Checked.X;
            var found = planner.Search(now, frame);
            SearchTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t2;
            var better = kept.Lives ? found.Lives && found.Value > kept.Value + 0.5f : found.Lives || found.Dies > kept.Dies;
            if (better || (!kept.Lives && !found.Lives && found.Dies == kept.Dies && kept.Count == 0)) kept = found;
            doomed = !kept.Lives;
            nextSearch = frame + (kept.Lives ? Rethink : 2);
            trace?.Invoke($"frame {frame} x {now.X:0.0} lane {now.Lane} plan {Describe(kept)}");
        }

        Keep(kept, frame);
        if (planCount > 0 && planFrames[0] <= frame && frame - lastGesture >= gap)
        {
            Ask(planGestures[0], frame);
            Shift();
            return;
        }

        var shuriken = run?.shurikenOrb ?? 1;
        if (planCount == 0 && kept.Lives && shuriken >= 1 && sinceThrow >= throwInterval && frame - lastGesture >= gap)
        {
            sinceThrow = 0f;
            Ask(Gesture.Tap, frame);
        }
    }

    // Whether a coin the plan passes by is left untaken and came in reach since the last search: only then can
    // another plan do better, so only then is one looked for while this one lives.
    private bool GoldLeft(float x, in BotModel.State end)
    {
        var coins = sight.Coins;
        for (var i = 0; i < coins.Count && i < 64; i++)
        {
            var c = coins[i];
            if (c.Min.X > end.X) break;
            if (c.Max.X > x && c.Min.X > searchedTo && (end.Taken & (1UL << i)) == 0) return true;
        }

        return false;
    }

    // The character as the model starts from, and the model's figures from its controller.
    private BotModel.State Read(PlayerController? run, playerSystem? plain)
    {
        var dt = Time.FixedDelta > 0f ? Time.FixedDelta : 1f / 60f;
        model.Dt = dt;
        model.Plain = run == null;
        model.Gravity = W.Physics.Gravity.Y;
        var state = new BotModel.State();
        if (run != null)
        {
            var mass = run.rb?.Mass is > 0f and var m ? m : 1f;
            if (!run.isJumping) runSpeed = run.speed;
            model.RunSpeed = runSpeed;
            model.JumpImpulse = run.jumpForce / mass;
            if (!run.isJumping) model.ExtraFall = run.jumpForce * run.gravityMultyplier / mass;
            model.DashSpeed = run.speedDash;
            model.ManaMax = run.manaMax;
            model.ManaRegen = run.manaRegen;
            Shape(run.groundCheck, run.checkRadius);
            var at = run.Transform.Position;
            state = new BotModel.State
            {
                X = at.X, Y = at.Y, Z = at.Z, Vy = run.rb?.Velocity.Y ?? 0f, Value = run.value, Lane = run.standingPos,
                DashSpeed = run.Dashspeed, Dashing = run.isDashing, Lifting = run.isJumping, LiftTime = run.jumpDuration, Speed = run.speed,
                Mana = run.manaOrb, ManaGain = run.manaGain, Invincible = run.Invincible && run.revive ? 2f - run.reviveInvi : 0f,
            };
            state.Force = run.isJumping || run.isGrounded() ? 0f : -model.ExtraFall;
        }
        else if (plain != null)
        {
            var mass = plain.rb?.Mass is > 0f and var m ? m : 1f;
            runSpeed = plain.speed;
            model.RunSpeed = plain.speed;
            model.JumpImpulse = plain.jumpForce / mass;
            model.ExtraFall = plain.jumpForce * plain.gravityMultyplier / mass;
            model.DashSpeed = plain.speedDash;
            model.ManaMax = plain.manaMax;
            model.ManaRegen = plain.manaRegen;
            Shape(plain.groundCheck, plain.checkRadius);
            var at = plain.Transform.Position;
            state = new BotModel.State
            {
                X = at.X, Y = at.Y, Z = at.Z, Vy = plain.rb?.Velocity.Y ?? 0f, Value = plain.value, Lane = plain.standingPos,
                DashSpeed = plain.Dashspeed, Dashing = plain.isDashing, Speed = plain.speed, Mana = plain.manaOrb, ManaGain = plain.manaGain,
            };
            state.Force = plain.isGrounded() ? 0f : -model.ExtraFall;
        }

        return state;
    }

    private void Shape(Platform.Physics.SphereCollider? sphere, float checkRadius)
    {
        if (sphere == null) return;
        var scale = sphere.Transform.LossyScale;
        var radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        model.Radius = radius;
        model.CheckRadius = radius * checkRadius;
    }

    // The kept plan as frames from now; one whose moment has passed unasked is dropped.
    private BotPlanner.Plan Current(long frame)
    {
        var plan = new BotPlanner.Plan();
        for (var i = 0; i < planCount; i++) plan.Add(planGestures[i], (int)Math.Max(0, planFrames[i] - frame));
        return plan;
    }

    private void Keep(in BotPlanner.Plan plan, long frame)
    {
        planCount = plan.Count;
        for (var i = 0; i < plan.Count; i++)
        {
            planGestures[i] = plan.Gesture(i);
            planFrames[i] = frame + plan.Frame(i);
        }
    }

    private void Shift()
    {
        for (var i = 1; i < planCount; i++)
        {
            planGestures[i - 1] = planGestures[i];
            planFrames[i - 1] = planFrames[i];
        }

        planCount--;
    }

    private void Ask(Gesture gesture, long frame)
    {
        Input.QueueGesture(gesture);
        asked.Add((frame, gesture));
        lastGesture = frame;
        gestures++;
    }

    private void Forget()
    {
        planner.Forget();
        planCount = 0;
        asked.Clear();
        nextSearch = 0;
        doomed = false;
        searchedTo = float.NegativeInfinity;
    }

    private static string Describe(in BotPlanner.Plan plan)
    {
        var text = plan.Lives ? "lives" : $"dies at {plan.Dies}";
        for (var i = 0; i < plan.Count; i++) text += $" {plan.Gesture(i)}@{plan.Frame(i)}";
        return text + $" value {plan.Value:0.0}";
    }
}
