using System.Numerics;
using System.Runtime.InteropServices;
using Koril.Game.Economy;
using Koril.Game.Enemies;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// What the bot sees down the track this frame: the boxes of everything solid, deadly, raised or paying ahead of the
/// character in all three lanes, as a player sees them on screen. Moving things (minions) carry the speed they were
/// seen moving at since the last look. Nothing here reads what is still to be laid.
/// </summary>
internal sealed class BotSight
{
    /// <summary>How a box acts on the character.</summary>
    public enum Kind : byte
    {
        /// <summary>Kills on contact ("Death", "Death2", the ogre's reach).</summary>
        Wall,
        /// <summary>Kills on contact unless dashing; a dash's slash removes it ("breakableDeath").</summary>
        Breakable,
        /// <summary>A deadly trigger ("Death3").</summary>
        Spikes,
        /// <summary>Ground to stand on; met from the side it stops the run.</summary>
        Ground,
        /// <summary>A launch pad ("Stun") that lifts the character.</summary>
        Pad,
        /// <summary>A coin or gem, worth <see cref="Box.Value"/>.</summary>
        Coin,
    }

    public struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
        public float SpeedX;
        public Kind Kind;
        public int Value;
    }

    private const int Mask = (1 << 0) | (1 << 8) | (1 << 10);

    // A collider the look keeps, with what its object tells of how it acts, found once.
    private struct Entry
    {
        public Collider Collider;
        public bool Part;
        public Kind Kind;
        public (ConsumeCoin? Coin, SceneObject? Mover, bool Ogre) Parts;
        public PhysicsWorld.BoundsKey Bounds;
    }

    // The capsule's radius.
    private const float Reach = 13f;

    // How far the ogre's club reaches toward the runner, and across, from its middle.
    private const float OgreReach = 9f;
    private const float OgreHalfWidth = 2.2f;
    private const float BruteReach = 12f;

    public readonly List<Box> Hazards = new(64);
    public readonly List<Box> Grounds = new(16);
    public readonly List<Box> Coins = new(64);

    /// <summary>Whether anything seen moves; the lists are sorted by where each box starts along the track.</summary>
    public bool Moving;

    private readonly List<Collider> found = new(256);

    // What the look has found and still reaches, and the same as a set.
    private const int FullEvery = 30;
    private const float Slack = 8f;
    private const float Ahead = 12f;
    private readonly List<Entry> cache = new(256);
    private SceneObject? knownCharacter;
    private readonly HashSet<Collider> known = new();
    private float knownY, knownTo;
    private long lastFull = long.MinValue / 2;
    private int knownAdded = -1;
    private readonly Dictionary<SceneObject, (float X, long Frame, float Speed)> seen = new();
    private readonly List<SceneObject> stale = new();
    private readonly Dictionary<Collider, (ConsumeCoin? Coin, SceneObject? Mover, bool Ogre)> parts = new();
    private readonly List<Collider> gone = new();
    private long lastSweep;

    private static int prewarmed;

    /// <summary>
    /// Once per process, has a worker compile the framework's code for the sight's dictionaries (shared by every
    /// key of a class type), which the bot's first seconds would compile on the main thread.
    /// </summary>
    public static void Prewarm()
    {
        if (Interlocked.Exchange(ref prewarmed, 1) == 1) return;
        CodeWarmUp.Prewarm(static () =>
        {
            var seen = new Dictionary<object, (float X, long Frame, float Speed)>();
            var parts = new Dictionary<object, (ConsumeCoin? Coin, SceneObject? Mover, bool Ogre)>();
            for (var i = 0; i < 8; i++)
            {
                seen[i] = (1f, i, 2f);
                parts[i] = (null, null, true);
            }

            foreach (var entry in seen) _ = entry.Value.X;
            foreach (var key in parts.Keys) _ = key;
            _ = seen.TryGetValue(1, out _);
            _ = parts.TryGetValue(1, out _);
            _ = seen.Remove(1);
            _ = parts.Remove(1);
        });
    }

    /// <summary>Looks from <paramref name="behind"/> units behind the character to <paramref name="ahead"/> units ahead.</summary>
    public void Look(PhysicsWorld physics, SceneObject character, Vector3 at, float behind, float ahead, long frame, float frameSeconds)
    {
        Hazards.Clear();
        Grounds.Clear();
        Coins.Clear();

        // One wide capsule along the track's middle reaches every lane from below the ground to above the tallest piece.
        // Bounds are tested against it, not shapes: the track is boxes, and the shape test cost more than the rest.
        var y = at.Y + 2f;
        var from = at.X - behind;
        var to = at.X + ahead;
        var min = new Vector3(from - Reach, y - Reach, -Reach);
        var max = new Vector3(to + Reach, y + Reach, Reach);
        Gather(physics, character, min, max, y, frame);
        var entries = CollectionsMarshal.AsSpan(cache);
        var kept = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            ref var entry = ref entries[i];
            var collider = entry.Collider;
            if (!physics.TryGetBounds(collider, ref entry.Bounds, out var bounds))
            {
                if (!collider.Object.IsDestroyed) entries[kept++] = entry;
                else known.Remove(collider);
                continue;
            }

            // Left behind for good: a full look finds it again should it come back.
            if (bounds.Max.X < min.X - Slack)
            {
                known.Remove(collider);
                continue;
            }

            entries[kept++] = entry;
            if (entry.Part || bounds.Max.X < from || Apart(bounds, min, max) || !NearLine(bounds, from, to, y)) continue;
            Add(entry, bounds, frame, frameSeconds);
        }

        cache.RemoveRange(kept, cache.Count - kept);
        Sort(Hazards);
        Sort(Coins);
        Sort(Grounds);
        Moving = false;
        foreach (ref readonly var h in CollectionsMarshal.AsSpan(Hazards)) Moving |= h.SpeedX != 0f;
        Forget(frame);
    }

    /// <summary>When true every look asks for all afresh: a reference for the kept look.</summary>
    internal bool Afresh;

    /// <summary>Where this look's boxes differ from <paramref name="other"/>'s, in words, or null when they are the same.</summary>
    internal string? Differs(BotSight other) =>
        Differs("hazards", Hazards, other.Hazards) ?? Differs("grounds", Sorted(Grounds), Sorted(other.Grounds)) ?? Differs("coins", Coins, other.Coins);

    private static List<Box> Sorted(List<Box> boxes)
    {
        var copy = new List<Box>(boxes);
        Sort(copy);
        return copy;
    }

    private static string? Differs(string what, List<Box> a, List<Box> b)
    {
        for (var i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            var x = i < a.Count ? a[i] : default(Box?);
            var y = i < b.Count ? b[i] : default(Box?);
            if (x is { } p && y is { } q && p.Min == q.Min && p.Max == q.Max && p.Kind == q.Kind && p.Value == q.Value && p.SpeedX == q.SpeedX) continue;
            return $"{what} {i} of {a.Count}/{b.Count}: {Say(x)} against {Say(y)}";
        }

        return null;
    }

    private static string Say(Box? box) => box is { } b ? $"{b.Kind} {b.Min}-{b.Max} speed {b.SpeedX}" : "none";

    // The track is mostly still: what was found stays known, and each frame only the far end, where the look moves
    // on, is asked for. Every so often, and when the character climbs or drops far, all is asked for again, which
    // catches anything that came in from the side.
    private void Gather(PhysicsWorld physics, SceneObject character, Vector3 min, Vector3 max, float y, long frame)
    {
        var full = Afresh || character != knownCharacter || physics.CollidersAdded != knownAdded || frame - lastFull >= FullEvery || MathF.Abs(y - knownY) > Slack || frame < lastFull;
        if (full)
        {
            cache.Clear();
            known.Clear();
            knownY = y;
            knownCharacter = character;
            knownAdded = physics.CollidersAdded;
            lastFull = frame;
        }

        // The far end is asked for a stretch ahead at a time; what walks in meanwhile has not come past the overlap.
        if (!full && max.X <= knownTo - Slack) return;
        var from = full ? min.X : Math.Min(knownTo, max.X) - Slack;
        knownTo = max.X + Ahead;
        physics.OverlapBounds(new Vector3(from, knownY - Reach - Slack, min.Z), new Vector3(knownTo, knownY + Reach + Slack, max.Z), Mask, found, true);
        foreach (var collider in found)
        {
            if (!known.Add(collider)) continue;
            var obj = collider.Object;
            var kind = obj.Tag switch
            {
                Tags.breakableDeath => Kind.Breakable,
                Tags.Death3 => Kind.Spikes,
                Tags.Stun => Kind.Pad,
                _ => Kind.Wall,
            };
            cache.Add(new Entry { Collider = collider, Part = IsPart(obj, character), Kind = kind, Parts = Parts(collider) });
        }

        found.Clear();
    }

    private void Add(in Entry entry, Bounds bounds, long frame, float frameSeconds)
    {
        var collider = entry.Collider;
        switch (collider.Object.Layer)
        {
            case 8:
                if (!collider.IsTrigger) Grounds.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Ground });
                break;
            case 10:
                AddDeadly(entry, bounds, frame, frameSeconds);
                break;
            case 0:
                if (!collider.IsTrigger) break;
                if (entry.Kind == Kind.Pad) Hazards.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Pad });
                else if (entry.Parts.Coin is { } coin) Coins.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Coin, Value = coin.goldValue });
                break;
        }
    }

    // By where they start along the track, ties by the rest of the box, so the order does not hang on the order found.
    // The kept boxes come nearly in order already, which an insertion sort takes in one pass.
    private static void Sort(List<Box> boxes)
    {
        var span = CollectionsMarshal.AsSpan(boxes);
        for (var i = 1; i < span.Length; i++)
        {
            var box = span[i];
            var j = i - 1;
            while (j >= 0 && Before(box, span[j]))
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = box;
        }
    }

    /// <summary>True when both boxes are the same to the bit.</summary>
    public static bool Same(in Box a, in Box b) =>
        Bits(a.Min.X) == Bits(b.Min.X) && Bits(a.Max.X) == Bits(b.Max.X) && Bits(a.Min.Z) == Bits(b.Min.Z) && Bits(a.Max.Z) == Bits(b.Max.Z)
        && Bits(a.Min.Y) == Bits(b.Min.Y) && Bits(a.Max.Y) == Bits(b.Max.Y) && Bits(a.SpeedX) == Bits(b.SpeedX) && a.Kind == b.Kind && a.Value == b.Value;

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    internal static bool Before(in Box a, in Box b)
    {
        if (a.Min.X != b.Min.X) return a.Min.X < b.Min.X;
        if (a.Min.Z != b.Min.Z) return a.Min.Z < b.Min.Z;
        if (a.Min.Y != b.Min.Y) return a.Min.Y < b.Min.Y;
        if (a.Max.X != b.Max.X) return a.Max.X < b.Max.X;
        if (a.Max.Z != b.Max.Z) return a.Max.Z < b.Max.Z;
        if (a.Max.Y != b.Max.Y) return a.Max.Y < b.Max.Y;
        return a.Kind < b.Kind;
    }

    private static bool Apart(Bounds box, Vector3 min, Vector3 max) =>
        box.Max.X < min.X || box.Min.X > max.X || box.Max.Y < min.Y || box.Min.Y > max.Y || box.Max.Z < min.Z || box.Min.Z > max.Z;

    private void AddDeadly(in Entry entry, Bounds bounds, long frame, float frameSeconds)
    {
        var collider = entry.Collider;
        var kind = entry.Kind == Kind.Pad ? Kind.Wall : entry.Kind;

        // A minion walks at the runner: its speed is what it moved since it was last seen.
        var speed = 0f;
        var parts = entry.Parts;
        var mover = parts.Mover;
        if (mover != null)
        {
            var x = mover.Transform.Position.X;
            if (!seen.TryGetValue(mover, out var last))
            {
                seen[mover] = (x, frame, 0f);
            }
            else if (last.Frame != frame)
            {
                speed = (x - last.X) / ((frame - last.Frame) * frameSeconds);
                if (!float.IsFinite(speed)) speed = 0f;
                seen[mover] = (x, frame, speed);
            }
            else
            {
                speed = last.Speed;
            }
        }

        Hazards.Add(new Box { Min = bounds.Min, Max = bounds.Max, SpeedX = speed, Kind = kind });

        // The ogre swings its club into the ground in front of it; what it can reach is as deadly as its bulk.
        if (!parts.Ogre || collider is not BoxCollider { Enabled: true } || collider.IsTrigger) return;
        var middle = bounds.Center;
        if (bounds.Size.Y < 5f) return;
        if (MathF.Abs(middle.Z) > 8f)
        {
            // The brute at the track's edge reaches into the nearest lane.
            var edge = MathF.Sign(middle.Z) * 6f;
            Hazards.Add(new Box
            {
                Min = new Vector3(middle.X - BruteReach, bounds.Min.Y, Math.Min(edge, middle.Z) - OgreHalfWidth),
                Max = new Vector3(middle.X + 3f, bounds.Min.Y + 3f, Math.Max(edge, middle.Z) + OgreHalfWidth),
                Kind = Kind.Wall,
            });
        }
        else
        {
            Hazards.Add(new Box
            {
                Min = new Vector3(middle.X - OgreReach, bounds.Min.Y, middle.Z - OgreHalfWidth),
                Max = new Vector3(middle.X + 2f, bounds.Min.Y + 3f, middle.Z + OgreHalfWidth),
                Kind = Kind.Wall,
            });
        }
    }

    // What a collider's object carries that tells how it acts, found once: a look meets the same few dozen again and again.
    private (ConsumeCoin? Coin, SceneObject? Mover, bool Ogre) Parts(Collider collider)
    {
        if (parts.TryGetValue(collider, out var known)) return known;
        var obj = collider.Object;
        var mover = obj.GetComponent<RedMinionAI>() != null ? obj : obj.Parent?.GetComponent<RedMinionAI>() != null ? obj.Parent : null;
        known = (obj.GetComponent<ConsumeCoin>(), mover, obj.GetComponent<killDetect>() != null);
        parts[collider] = known;
        return known;
    }

    // Minions gone or long unseen, and the parts of colliders destroyed, are dropped now and then.
    private void Forget(long frame)
    {
        if (frame - lastSweep < 120) return;
        lastSweep = frame;
        foreach (var collider in parts.Keys)
        {
            if (collider.Object.IsDestroyed) gone.Add(collider);
        }

        foreach (var collider in gone) parts.Remove(collider);
        gone.Clear();
        foreach (var (obj, last) in seen)
        {
            if (obj.IsDestroyed || frame - last.Frame > 60) stale.Add(obj);
        }

        foreach (var obj in stale) seen.Remove(obj);
        stale.Clear();
    }

    // Whether the box comes within the capsule's reach of the line along x from `from` to `to` at height `y`, z 0.
    private static bool NearLine(Bounds box, float from, float to, float y)
    {
        var dx = MathF.Max(0f, MathF.Max(box.Min.X - to, from - box.Max.X));
        var dy = MathF.Max(0f, MathF.Max(box.Min.Y - y, y - box.Max.Y));
        var dz = MathF.Max(0f, MathF.Max(box.Min.Z, -box.Max.Z));
        return dx * dx + dy * dy + dz * dz < Reach * Reach;
    }

    private static bool IsPart(SceneObject obj, SceneObject character)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == character) return true;
        }

        return false;
    }
}
