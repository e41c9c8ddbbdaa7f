using System.Numerics;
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

    // The capsule's radius.
    private const float Reach = 13f;

    // How far the ogre's club reaches toward the runner, and across, from its middle.
    private const float OgreReach = 9f;
    private const float OgreHalfWidth = 2.2f;
    private const float BruteReach = 12f;

    public readonly List<Box> Hazards = new(64);
    public readonly List<Box> Grounds = new(16);
    public readonly List<Box> Coins = new(64);

    private readonly List<Collider> found = new(256);
    private readonly List<Bounds> foundBounds = new(256);
    private readonly Dictionary<SceneObject, (float X, long Frame, float Speed)> seen = new();
    private readonly List<SceneObject> stale = new();
    private readonly Dictionary<Collider, (ConsumeCoin? Coin, SceneObject? Mover, bool Ogre)> parts = new();
    private readonly List<Collider> gone = new();
    private long lastSweep;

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
        physics.OverlapBounds(new Vector3(from - Reach, y - Reach, -Reach), new Vector3(to + Reach, y + Reach, Reach), Mask, found, true, foundBounds);
        for (var i = 0; i < found.Count; i++)
        {
            var collider = found[i];
            var bounds = foundBounds[i];
            if (bounds.Max.X < from || !NearLine(bounds, from, to, y)) continue;
            var obj = collider.Object;
            if (IsPart(obj, character)) continue;
            switch (obj.Layer)
            {
                case 8:
                    if (!collider.IsTrigger) Grounds.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Ground });
                    break;
                case 10:
                    AddDeadly(obj, collider, bounds, frame, frameSeconds);
                    break;
                default:
                    if (!collider.IsTrigger) break;
                    if (obj.Tag == Tags.Stun) Hazards.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Pad });
                    else if (Parts(collider).Coin is { } coin) Coins.Add(new Box { Min = bounds.Min, Max = bounds.Max, Kind = Kind.Coin, Value = coin.goldValue });
                    break;
            }
        }

        found.Clear();
        Hazards.Sort(static (a, b) => a.Min.X.CompareTo(b.Min.X));
        Coins.Sort(static (a, b) => a.Min.X.CompareTo(b.Min.X));
        Forget(frame);
    }

    private void AddDeadly(SceneObject obj, Collider collider, Bounds bounds, long frame, float frameSeconds)
    {
        var tag = obj.Tag;
        var kind = tag switch
        {
            Tags.breakableDeath => Kind.Breakable,
            Tags.Death3 => Kind.Spikes,
            _ => Kind.Wall,
        };

        // A minion walks at the runner: its speed is what it moved since it was last seen.
        var speed = 0f;
        var parts = Parts(collider);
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
