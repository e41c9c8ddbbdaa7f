using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// The boxes of static colliders (one sweep for the triggers, one for the solids), kept between steps and sorted by
// their low x (the track runs along +x), so a moving shape looks only at those its own box can reach. A box is
// recomputed only when its collider moved or changed.
// Boxes longer along x than the sweep's wide limit (void strips, boundary volumes) would reach over most of the sorted
// ones: they sit at the end, tested against every moving shape.
internal sealed class StaticSweep(float wideLimit)
{

    private Collider[] colliders = new Collider[64];
    private JBoundingBox[] boxes = new JBoundingBox[64];

    // The largest high x among entries 0..i: non-decreasing, so the first entry that can reach a box is found by bisection.
    private float[] reach = new float[64];

    // The boxes' low x apart from the boxes, for the other bisection: it reads a handful of entries far apart.
    private float[] lows = new float[64];

    // Colliders moved since the last refresh, each once (Collider.MovedIn), found again by Collider.SweepSlot.
    private readonly List<Collider> moved = new(64);
    private int count;
    private int narrowCount;
    private bool rebuild = true;

    public int Count => count;

    /// <summary>Entries from here on are the wide ones.</summary>
    public int NarrowCount => narrowCount;

    public Collider this[int i] => colliders[i];

    public ref readonly JBoundingBox Box(int i) => ref boxes[i];

    /// <summary>The set of static colliders changed: rebuild from the list at the next refresh.</summary>
    public void Invalidate() => rebuild = true;

    /// <summary>One static collider moved or changed shape: only its box is recomputed.</summary>
    public void Moved(Collider c)
    {
        if (rebuild || c.MovedIn == this) return;
        c.MovedIn = this;
        moved.Add(c);
    }

    public void Refresh(List<Collider> source)
    {
        if (!rebuild && (moved.Count == 0 || !Remeasure())) return;
        if (rebuild)
        {
            rebuild = false;
            Forget();
            count = 0;
            for (var t = 0; t < source.Count; t++)
            {
                var c = source[t];
                if (c.StaticBody == null) continue;
                if (count == colliders.Length)
                {
                    Array.Resize(ref colliders, count * 2);
                    Array.Resize(ref boxes, count * 2);
                    Array.Resize(ref reach, count * 2);
                    Array.Resize(ref lows, count * 2);
                }

                colliders[count] = c;
                c.SweepSlot = count;
                Measure(c, out boxes[count]);
                count++;
            }
        }

        // Insertion sort: stable, and a few moved colliders leave the order nearly as it was. Only the colliders that
        // change places hear their new slot.
        for (var i = 1; i < count; i++)
        {
            var key = Key(in boxes[i]);
            var j = i - 1;
            if (!(Key(in boxes[j]) > key)) continue;
            var c = colliders[i];
            var box = boxes[i];
            while (j >= 0 && Key(in boxes[j]) > key)
            {
                colliders[j + 1] = colliders[j];
                colliders[j + 1].SweepSlot = j + 1;
                boxes[j + 1] = boxes[j];
                j--;
            }

            colliders[j + 1] = c;
            c.SweepSlot = j + 1;
            boxes[j + 1] = box;
        }

        var high = float.NegativeInfinity;
        narrowCount = 0;
        while (narrowCount < count && !IsWide(in boxes[narrowCount])) narrowCount++;
        for (var i = 0; i < narrowCount; i++)
        {
            high = MathF.Max(high, boxes[i].Max.X);
            reach[i] = high;
            lows[i] = boxes[i].Min.X;
        }
    }

    // The moved colliders' boxes again; true when one changed, so the order and the reach must be made again. A spinning
    // coin moves every frame and keeps its box: then nothing more is done.
    private bool Remeasure()
    {
        var changed = false;
        for (var k = 0; k < moved.Count; k++)
        {
            var c = moved[k];
            c.MovedIn = null;
            var i = c.SweepSlot;
            if ((uint)i >= (uint)count || colliders[i] != c)
            {
                // Not one of ours after all: build afresh rather than trust the slot.
                rebuild = true;
                continue;
            }

            Measure(c, out var box);
            if (box.Min.Equals(boxes[i].Min) && box.Max.Equals(boxes[i].Max)) continue;
            boxes[i] = box;
            changed = true;
        }

        moved.Clear();
        return changed || rebuild;
    }

    private void Forget()
    {
        for (var k = 0; k < moved.Count; k++)
        {
            if (moved[k].MovedIn == this) moved[k].MovedIn = null;
        }

        moved.Clear();
    }

    /// <summary>The range of narrow entries whose boxes may overlap <paramref name="box"/> along x: [first, end).</summary>
    public void Range(in JBoundingBox box, out int first, out int end)
    {
        // First entry whose running high x reaches the box's low x.
        int lo = 0, hi = narrowCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (reach[mid] < box.Min.X) lo = mid + 1;
            else hi = mid;
        }

        first = lo;

        // First entry starting past the box's high x.
        hi = narrowCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (lows[mid] <= box.Max.X) lo = mid + 1;
            else hi = mid;
        }

        end = lo;
    }

    private bool IsWide(in JBoundingBox box) => !(box.Max.X - box.Min.X <= wideLimit);

    private float Key(in JBoundingBox box) => IsWide(in box) ? float.PositiveInfinity : box.Min.X;

    private static void Measure(Collider c, out JBoundingBox box)
    {
        JitterMath.BoxOf(c.Shape!, out box);
    }
}
