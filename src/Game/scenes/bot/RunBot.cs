using System.Numerics;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Bot;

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

    private readonly RaycastHit[] laneHits = new RaycastHit[3];
    private readonly bool[] laneBlocked = new bool[3];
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
        for (var i = 0; i < 3; i++) laneBlocked[i] = Look(feet, i, out laneHits[i]);

        if (laneBlocked[lane])
        {
            var hit = laneHits[lane];
            var distance = hit.Distance;
            var obstacle = hit.Collider!;
            if (obstacle.Object.Tag == "breakableDeath" && player.manaOrb >= 1 && !player.isDashing)
            {
                if (distance < dashDistance) Gesture(Platform.Input.Gesture.SwipeDown);
                return;
            }

            var free = FreeNeighbour(lane);
            if (free >= 0)
            {
                Gesture(free > lane ? Platform.Input.Gesture.SwipeLeft : Platform.Input.Gesture.SwipeRight);
                return;
            }

            var top = obstacle.Bounds.Max.Y;
            if (top - (feet.Y - 1f) <= jumpableHeight && distance < jumpDistance)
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

    private bool Look(Vector3 feet, int lane, out RaycastHit hit)
    {
        var z = (lane - 1) * 6f;
        var origin = new Vector3(feet.X, feet.Y, z);
        return W.Physics.Raycast(origin, Vector3.UnitX, lookAhead, dangerMask, out hit, includeTriggers: true)
            && hit.Collider!.Object.Tag != "Stun";
    }

    // The nearer free lane wins; with both free, the middle is the safer bet.
    private int FreeNeighbour(int lane)
    {
        if (lane == 1)
        {
            if (!laneBlocked[0]) return 0;
            return laneBlocked[2] ? -1 : 2;
        }

        return laneBlocked[1] ? -1 : 1;
    }

    private void Gesture(Gesture gesture)
    {
        Input.QueueGesture(gesture);
        gestures++;
        gap = gestureGap;
    }
}
