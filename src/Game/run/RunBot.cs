using System.Numerics;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// A scripted player for tests, benchmarks and anyone who wants to watch: it looks down the three lanes,
/// changes lane around what it cannot pass, jumps what is low, dashes through crates when it has mana and
/// throws shuriken now and then. It plays through the same gestures a person makes, one at a time.
/// </summary>
public sealed class RunBot : Behaviour
{
    /// <summary>Layers the bot watches for trouble.</summary>
    public int dangerMask = 1 << 10;

    /// <summary>How far ahead the bot looks, in units.</summary>
    public float lookAhead = 34f;

    /// <summary>Obstacles whose top is at most this high above the character's feet can be jumped.</summary>
    public float jumpableHeight = 1.8f;

    public float jumpDistance = 9f;
    public float dashDistance = 7f;
    public float throwInterval = 2.5f;

    /// <summary>Seconds between two gestures, so one finishes before the next starts.</summary>
    public float gestureGap = 0.12f;

    /// <summary>After a death, start a new run this many seconds later; 0 keeps the end screen up.</summary>
    public float restartDelay;

    /// <summary>While false the bot watches but does nothing (tests switch it off to let the run end).</summary>
    public bool playing = true;

    public int gestures;

    private const float Blocked = 100f;

    private readonly RaycastHit[] laneHits = new RaycastHit[3];
    private readonly float[] laneCost = new float[3];
    private float gap;
    private float sinceThrow;
    private float deadFor;

    /// <summary>Adds a bot that outlives scene changes and plays whichever run is loaded.</summary>
    public static RunBot Attach(World world, float restartDelay = 0f)
    {
        var obj = world.Create("Bot");
        world.SurviveSceneLoads(obj);
        return obj.Add(new RunBot { restartDelay = restartDelay });
    }

    protected override void OnFrame()
    {
        // The bot needs no count to get ready; it says so as input, so a replay of its run skips it alike.
        if (RunReady.Instance is { Skipped: false } ready && ready.World == World) Input.Command(RunReady.SkipCommand);

        var player = PlayerController.Instance;
        if (player == null || player.World != World) return;
        if (player.isDead)
        {
            deadFor += Time.FrameDelta;
            if (restartDelay > 0f && deadFor >= restartDelay && W.CurrentScene is { } scene)
            {
                deadFor = 0f;
                W.LoadScene(scene);
            }

            return;
        }

        deadFor = 0f;
        gap -= Time.FrameDelta;
        sinceThrow += Time.FrameDelta;
        if (!playing || gap > 0f) return;

        var feet = player.Transform.Position;
        var lane = Math.Clamp(player.standingPos, 1, 3) - 1;
        for (var i = 0; i < 3; i++) laneCost[i] = Cost(player, feet, i, out laneHits[i]);

        // Head for the cheapest lane, the nearer one on a tie; a move costs a little so it doesn't dither.
        var best = lane;
        for (var i = 0; i < 3; i++)
        {
            var cost = laneCost[i] + Math.Abs(i - lane) * 0.1f;
            if (cost < laneCost[best] + Math.Abs(best - lane) * 0.1f) best = i;
        }

        if (best != lane && laneCost[best] < laneCost[lane])
        {
            // A lane on the way that is about to hit us is no way through.
            var next = lane + Math.Sign(best - lane);
            if (next == best || laneCost[next] < Blocked || laneHits[next].Distance > 10f)
            {
                Gesture(next > lane ? Platform.Input.Gesture.SwipeLeft : Platform.Input.Gesture.SwipeRight);
                return;
            }
        }

        if (laneCost[lane] > 0f)
        {
            var hit = laneHits[lane];
            if (hit.Collider!.Object.Tag == Tags.breakableDeath && player.manaOrb >= 1)
            {
                if (hit.Distance < dashDistance && !player.isDashing) Gesture(Platform.Input.Gesture.SwipeDown);
            }
            else if (laneCost[lane] < Blocked && hit.Distance < jumpDistance && Grounded(player))
            {
                Gesture(Platform.Input.Gesture.SwipeUp);
            }

            return;
        }

        if (player.shurikenOrb >= 1 && sinceThrow >= throwInterval)
        {
            sinceThrow = 0f;
            Gesture(Platform.Input.Gesture.Tap);
        }
    }

    // 0: clear; 1: something to jump or dash; Blocked: only another lane will do.
    private float Cost(PlayerController player, Vector3 feet, int lane, out RaycastHit hit)
    {
        // Two rays, at the shins and at the chest: things lifted onto raised ground float above the first.
        var z = (lane - 1) * 6f;
        var low = W.Physics.Raycast(new Vector3(feet.X - 0.5f, feet.Y - 0.45f, z), Vector3.UnitX, lookAhead, dangerMask, out hit, includeTriggers: true);
        if (W.Physics.Raycast(new Vector3(feet.X - 0.5f, feet.Y + 0.9f, z), Vector3.UnitX, lookAhead, dangerMask, out var high, includeTriggers: true)
            && (!low || high.Distance < hit.Distance))
        {
            hit = high;
            low = true;
        }

        if (!low) return 0f;
        var obstacle = hit.Collider!;
        if (obstacle.Object.Tag == Tags.Stun) return 0f;
        if (obstacle.Object.Tag == Tags.breakableDeath && player.manaOrb >= 1) return 1f;
        var ground = feet.Y - 0.9f;
        return obstacle.Bounds.Max.Y - ground <= jumpableHeight ? 1.2f : Blocked + (lookAhead - hit.Distance);
    }

    private static bool Grounded(PlayerController player) => player.rb is { } body && MathF.Abs(body.Velocity.Y) < 0.5f && !player.isJumping;

    private void Gesture(Gesture gesture)
    {
        Input.QueueGesture(gesture);
        gestures++;
        gap = gestureGap;
    }
}
