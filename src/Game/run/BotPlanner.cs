using System.Runtime.InteropServices;
using Koril.Platform.Input;

namespace Koril.Game.Run;

/// <summary>
/// Finds the bot's next gestures: it plays the run on in the model with no gesture, then with one, two or three
/// gestures at the moments that can still help, and keeps the plan that lives through the look-ahead taking the
/// most gold for the fewest dashes. Each gesture goes in the middle of the stretch of moments that work for it,
/// so a small difference between model and world does not end the run.
/// </summary>
internal sealed class BotPlanner
{
    /// <summary>Steps the model looks ahead: over a second, longer than any jump.</summary>
    public const int Horizon = 78;

    /// <summary>Steps between the bot asking for a gesture and the controller acting on it (the touch takes two frames).</summary>
    public const int Latency = 2;

    public const int MaxGestures = 3;

    // Branches kept for a deeper look when no plan of one depth lives.
    private const int Breadth = 5;

    private static readonly Gesture[] Moves = [Gesture.SwipeLeft, Gesture.SwipeRight, Gesture.SwipeUp, Gesture.SwipeDown];

    /// <summary>A plan: gestures at frames counted from now.</summary>
    public struct Plan
    {
        public int Count;
        public Gesture G0, G1, G2;
        public int K0, K1, K2;
        public int Dies;
        public float Value;

        public readonly bool Lives => Dies < 0;

        public readonly Gesture Gesture(int i) => i == 0 ? G0 : i == 1 ? G1 : G2;

        public readonly int Frame(int i) => i == 0 ? K0 : i == 1 ? K1 : K2;

        public void Add(Gesture g, int k)
        {
            if (Count == 0) (G0, K0) = (g, k);
            else if (Count == 1) (G1, K1) = (g, k);
            else (G2, K2) = (g, k);
            Count++;
        }
    }

    /// <summary>A future played in the model: its states from step <see cref="From"/> to <see cref="Last"/>, and how it ended.
    /// Past <see cref="Upto"/> its states are <see cref="Tail"/>'s, the future it joined.</summary>
    private sealed class Future
    {
        public BotModel.State[] States = new BotModel.State[Horizon + 1];
        public int From, Upto = Horizon, Last = -1, Dies;
        public Future? Tail;
        public BotModel.State End;

        public bool Has(int step) => step > From && step <= Last;

        public ref readonly BotModel.State At(int step) => ref step <= Upto || Tail == null ? ref States[step] : ref Tail.States[step];
    }

    private readonly BotModel model;
    private readonly BotModel.State[][] records;
    private readonly Future[] bases = [new(), new(), new()];
    private readonly Future previous = new();
    private readonly (int, Gesture)[] events = new (int, Gesture)[MaxGestures + 4];
    private readonly List<Plan>[] tried = [new(64), new(64), new(64)];
    private readonly List<Plan> run = new(48);
    private readonly List<Plan> picked = new(16);

    /// <summary>Gestures asked for but not yet acted on, as (steps from now, gesture).</summary>
    public readonly List<(int After, Gesture Gesture)> Pending = new(4);

    /// <summary>How many frames must pass between two gestures.</summary>
    public int Gap = 6;

    /// <summary>The earliest frame from now at which a new gesture may be asked for.</summary>
    public int Earliest;

    public int Simulations;

    /// <summary>Where the last checked plan leaves the character.</summary>
    public BotModel.State Checked;

    public BotPlanner(BotModel model)
    {
        this.model = model;
        records = new BotModel.State[MaxGestures + 1][];
        for (var i = 0; i < records.Length; i++) records[i] = new BotModel.State[Horizon + 1];
    }

    /// <summary>What <paramref name="plan"/> comes to from <paramref name="now"/>, played afresh.</summary>
    public Plan CheckAfresh(in BotModel.State now, Plan plan, out BotModel.State end)
    {
        end = now;
        var count = Events(plan);
        plan.Dies = model.Run(ref end, 0, Horizon, events.AsSpan(0, count));
        plan.Value = Value(end, plan);
        return plan;
    }

    /// <summary>What <paramref name="plan"/> comes to from <paramref name="now"/> at <paramref name="frame"/>, as
    /// <see cref="CheckAfresh"/> has it. Once this frame's future meets the one the last frame's check played, the rest
    /// is taken from there (see <see cref="Meets"/>), so mostly only a step or two and the new last one are played.</summary>
    public Plan Check(in BotModel.State now, Plan plan, long frame)
    {
        var count = Events(plan);
        var gestures = events.AsSpan(0, count);
        Simulations++;
        var figures = model.Now();
        var sight = model.Sight;
        var joinable = frame == keptFrame + 1 && keptLast >= 1 && figures == keptFigures && !sight.Moving && !keptMoving
            && model.Radius >= 0f && model.CheckRadius >= 0f && model.Dt >= 0f && model.RunSpeed >= 0f
            && hazardMoves.Match(keptHazards, sight.Hazards) && groundMoves.Match(keptGrounds, sight.Grounds) && coinMoves.Match(keptCoins, sight.Coins);
        var s = now;
        var dies = -1;
        var met = false;
        for (var j = 0; ; j++)
        {
            ref var slot = ref ring[Slot(frame + j)];
            if (joinable && !met && j + 1 <= keptLast && BotModel.State.Alike(s, slot) && s.Taken == coinMoves.Map(slot.Taken)
                && s.Slashed == hazardMoves.Map(slot.Slashed) && s.InPad == hazardMoves.Map(slot.InPad)
                && Meets(s, slot, gestures, j, out var upto, out var ends))
            {
                met = true;
                Joined++;

                // The states played here count gold and dashes as the kept ones do, and the kept ones number boxes as this sight does.
                var (gold, dashes) = (s.Gold - slot.Gold, s.Dashes - slot.Dashes);
                for (var k = 0; k < j; k++)
                {
                    ref var played = ref ring[Slot(frame + k)];
                    played.Gold -= gold;
                    played.Dashes -= dashes;
                }

                if (!hazardMoves.Same || !coinMoves.Same)
                {
                    for (var k = j; k <= upto; k++) Renumber(ref ring[Slot(frame + k)]);
                    Renumber(ref keptEnd);
                }

                if (ends)
                {
                    dies = keptDies - 1;
                    s = keptEnd;
                    break;
                }

                // Taken over up to `upto`; from there on this check plays its own.
                j = upto;
                s = ring[Slot(frame + j)];
            }
            else
            {
                slot = s;
            }

            if (j == Horizon) break;
            foreach (var (after, gesture) in gestures)
            {
                if (after == j) model.Apply(ref s, gesture);
            }

            if (!model.Step(ref s, j * model.Dt))
            {
                dies = j + 1;
                break;
            }
        }

        var last = dies < 0 ? Horizon : dies - 1;
        Keep(frame, gestures, last, dies, s, figures);
        var start = ring[Slot(frame)];
        s.Gold += now.Gold - start.Gold;
        s.Dashes += now.Dashes - start.Dashes;
        plan.Dies = dies;
        plan.Value = Value(s, plan);
        Checked = s;
        return plan;
    }

    /// <summary>Checks that took the last frame's future over, for tests and benchmarks.</summary>
    public int Joined;

    /// <summary>For tests: a search that takes its first future from the check plays it afresh beside it, and counts the
    /// searches the two differed in.</summary>
    public bool CrossCheck;
    public int BaseMismatches;
    private BotModel.State[]? scratchStates;
    private BotModel.State[] scratch => scratchStates ??= new BotModel.State[Horizon + 1];

    // The kept check's future from `now` as a record of states counted from `now`, its end, and the step that ends it.
    private int Kept(in BotModel.State now, BotModel.State[] record, out BotModel.State end)
    {
        var start = ring[Slot(keptFrame)];
        var (gold, dashes) = (now.Gold - start.Gold, now.Dashes - start.Dashes);
        for (var k = 0; k <= keptLast; k++)
        {
            ref var state = ref record[k];
            state = ring[Slot(keptFrame + k)];
            state.Gold += gold;
            state.Dashes += dashes;
        }

        end = keptEnd;
        end.Gold += gold;
        end.Dashes += dashes;
        return keptDies;
    }

    /// <summary>Forgets the kept check: the next starts afresh.</summary>
    public void Forget() => keptFrame = long.MinValue;

    private static int Slot(long frame) => (int)(frame & (Ring - 1));

    private void Renumber(ref BotModel.State s)
    {
        s.Slashed = hazardMoves.Map(s.Slashed);
        s.InPad = hazardMoves.Map(s.InPad);
        s.Taken = coinMoves.Map(s.Taken);
    }

    // How much of the kept future, met at step `j` by a state alike to its `met`, is this one's: up to the state at
    // `upto`, and its end too when `ends`. A step is this one's when the same gestures act on it as on the kept one a
    // frame later, and each box one sight has and the other lacks is one it skips (passed for good by `met`, as
    // steps only go forward; or a coin taken or a crate slashed in the kept future) or does not come to yet (starting
    // beyond the step's reach). The lists are sorted along the track, so every loop over boxes looks at the same
    // others in the same order, and the steps come out alike to the bit. Nothing moves in either sight.
    private bool Meets(in BotModel.State s, in BotModel.State met, ReadOnlySpan<(int After, Gesture Gesture)> gestures, int j, out int upto, out bool ends)
    {
        upto = j;
        ends = false;
        if (!(s.Speed >= 0f)) return false;

        // The first step whose gestures differ: this check's a frame sooner than the kept one's.
        var kept = keptEvents.AsSpan(0, keptEventCount);
        var differs = int.MaxValue;
        int a = 0, b = 0;
        while (true)
        {
            while (a < gestures.Length && gestures[a].After < j) a++;
            while (b < kept.Length && kept[b].After < j + 1) b++;
            if (a == gestures.Length && b == kept.Length) break;
            var ours = a < gestures.Length ? gestures[a].After : int.MaxValue;
            var theirs = b < kept.Length ? kept[b].After - 1 : int.MaxValue;
            if (ours != theirs || gestures[a].Gesture != kept[b].Gesture)
            {
                differs = Math.Min(ours, theirs);
                break;
            }

            a++;
            b++;
        }

        // Boxes that differ and are not passed for good: each step taken over must stop short of them.
        var sight = model.Sight;
        var r = model.Radius;
        var cr = model.CheckRadius;
        var crates = !model.Plain;
        var before = float.PositiveInfinity;
        foreach (var i in coinMoves.Gone)
        {
            var c = keptCoins[i];
            if (!(s.X - 3f > c.Max.X) && (met.Taken & (1UL << i)) == 0) before = MathF.Min(before, c.Min.X);
        }

        foreach (var i in coinMoves.New)
        {
            var c = sight.Coins[i];
            if (!(s.X - 3f > c.Max.X)) before = MathF.Min(before, c.Min.X);
        }

        foreach (var i in hazardMoves.Gone)
        {
            var h = keptHazards[i];
            var slashed = crates && h.Kind == BotSight.Kind.Breakable && (met.Slashed & (1UL << i)) != 0;
            if (!(s.X - r - 1f > h.Max.X) && !slashed) before = MathF.Min(before, h.Min.X);
        }

        foreach (var i in hazardMoves.New)
        {
            var h = sight.Hazards[i];
            if (!(s.X - r - 1f > h.Max.X)) before = MathF.Min(before, h.Min.X);
        }

        foreach (var i in groundMoves.Gone)
        {
            var g = keptGrounds[i];
            if (!Passed(g, s.X, cr)) before = MathF.Min(before, g.Min.X);
        }

        foreach (var i in groundMoves.New)
        {
            var g = sight.Grounds[i];
            if (!Passed(g, s.X, cr)) before = MathF.Min(before, g.Min.X);
        }

        // Each step reaches no further than the state it ends in; the kept states are valid up to keptLast frames
        // after the kept check's own, and a kept death is this one's when its step is too.
        var lastState = keptLast - 1;
        var e = j;
        while (e < lastState && e < differs && Short(ring[Slot(keptFrame + e + 2)].X, before, r, cr)) e++;
        upto = e;
        ends = keptDies >= 0 && e == lastState && e < differs && Short(keptEnd.X, before, r, cr);
        return ends || e > j;
    }

    // Whether every loop of a step ending at `x` stops before a box starting at `start`: Take at x + 3, Touch at
    // x + radius + 0.5, Land at the larger of x + 0.3 and x + the check radius, Grounded at x + the check radius.
    private static bool Short(float x, float start, float r, float cr) =>
        start > x + 3f && start > x + r + 0.5f && start > MathF.Max(x + 0.3f, x + cr) && start - cr > x;

    // A ground box behind every step from `x` on, as Land and Grounded test it.
    private static bool Passed(in BotSight.Box g, float x, float cr) => x > g.Max.X + 0.3f && x > g.Max.X + cr;

    private void Keep(long frame, ReadOnlySpan<(int After, Gesture Gesture)> gestures, int last, int dies, in BotModel.State end, BotModel.Figures figures)
    {
        keptFrame = frame;
        keptPlain = gestures.Length == Pending.Count;
        keptLast = last;
        keptDies = dies;
        keptEnd = end;
        keptFigures = figures;
        gestures.CopyTo(keptEvents);
        keptEventCount = gestures.Length;
        var sight = model.Sight;
        keptMoving = sight.Moving;
        Copy(sight.Hazards, keptHazards);
        Copy(sight.Grounds, keptGrounds);
        Copy(sight.Coins, keptCoins);
    }

    private static void Copy(List<BotSight.Box> from, List<BotSight.Box> to)
    {
        to.Clear();
        to.AddRange(CollectionsMarshal.AsSpan(from));
    }

    // The last check, kept for the next frame's: its states by frame, from its own to `keptLast` frames on, the
    // gestures it played, and the sight and figures it played them by.
    private const int Ring = 128;
    private readonly BotModel.State[] ring = new BotModel.State[Ring];
    private long keptFrame = long.MinValue;
    private int keptLast, keptDies, keptEventCount;
    private BotModel.State keptEnd;
    private BotModel.Figures keptFigures;
    private bool keptMoving, keptPlain;
    private readonly (int After, Gesture Gesture)[] keptEvents = new (int, Gesture)[MaxGestures + 4];
    private readonly List<BotSight.Box> keptHazards = new(64), keptGrounds = new(16), keptCoins = new(64);
    private readonly Pairing hazardMoves = new(), groundMoves = new(), coinMoves = new();

    /// <summary>How the last sight's boxes of one kind stand in this one's: where each went, which are gone and which are new.</summary>
    private sealed class Pairing
    {
        private readonly int[] to = new int[64];
        public readonly List<int> Gone = new(16), New = new(16);

        /// <summary>True when the two lists are the same.</summary>
        public bool Same;

        /// <summary>Pairs the boxes of both, sorted alike; false when either holds more than 64 boxes or one out of order.</summary>
        public bool Match(List<BotSight.Box> kept, List<BotSight.Box> now)
        {
            Gone.Clear();
            New.Clear();
            if (kept.Count > 64 || now.Count > 64 || !Ordered(kept) || !Ordered(now)) return false;
            var a = CollectionsMarshal.AsSpan(kept);
            var b = CollectionsMarshal.AsSpan(now);
            int i = 0, j = 0;
            while (i < a.Length && j < b.Length)
            {
                if (BotSight.Same(a[i], b[j])) to[i++] = j++;
                else if (BotSight.Before(a[i], b[j])) Gone.Add(i++);
                else New.Add(j++);
            }

            while (i < a.Length) Gone.Add(i++);
            while (j < b.Length) New.Add(j++);
            foreach (var g in Gone) to[g] = -1;
            Same = Gone.Count == 0 && New.Count == 0;
            return true;
        }

        /// <summary>Box bits of the last sight as this one numbers them; those of boxes gone fall off.</summary>
        public ulong Map(ulong bits)
        {
            if (Same) return bits;
            var mapped = 0UL;
            while (bits != 0)
            {
                var i = System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (to[i] >= 0) mapped |= 1UL << to[i];
            }

            return mapped;
        }

        // Along the track with both ends in order: the loops over boxes stop at the first that starts too far on.
        private static bool Ordered(List<BotSight.Box> boxes)
        {
            var span = CollectionsMarshal.AsSpan(boxes);
            for (var i = 0; i < span.Length; i++)
            {
                if (!(span[i].Min.X <= span[i].Max.X) || (i > 0 && !(span[i - 1].Min.X <= span[i].Min.X))) return false;
            }

            return true;
        }
    }

    /// <summary>The best plan from <paramref name="now"/>.</summary>
    public Plan Search(in BotModel.State now, long frame)
    {
        foreach (var list in tried) list.Clear();
        var none = new Plan();
        var s = now;
        var count = Events(none);
        if (frame == keptFrame && keptPlain)
        {
            // This frame's check played no gesture of its own: its future is the one without any.
            none.Dies = Kept(now, records[0], out s);
            if (CrossCheck)
            {
                var fresh = now;
                var dies = model.Run(ref fresh, 0, Horizon, events.AsSpan(0, count), scratch);
                var last = dies < 0 ? Horizon : dies - 1;
                var same = dies == none.Dies && BotModel.State.Same(fresh, s);
                for (var k = 0; k <= last && same; k++) same = BotModel.State.Same(scratch[k], records[0][k]);
                if (!same) BaseMismatches++;
            }
        }
        else
        {
            none.Dies = model.Run(ref s, 0, Horizon, events.AsSpan(0, count), records[0]);
        }

        Simulations++;
        none.Value = Value(s, none);
        Based(0, none.Dies, s);

        var best = none;
        if (!none.Lives) best.Value = float.NegativeInfinity;
        Deepen(none, bases[0].States, Earliest, 0, ref best);
        if (!best.Lives)
        {
            // Nothing of one gesture lives: go on from the branches that lasted longest.
            for (var depth = 1; depth < MaxGestures && !best.Lives; depth++)
            {
                var branches = Branches(tried[depth - 1]);
                for (var i = 0; i < branches.Count; i++)
                {
                    var branch = branches[i];
                    var r = records[depth];
                    var start = now;
                    var n = Events(branch);
                    var dies = depth == 1 ? Resume(ref start, branch, events.AsSpan(0, n), r) : model.Run(ref start, 0, Horizon, events.AsSpan(0, n), r);
                    Simulations++;
                    Based(depth, dies, start);
                    Deepen(branch, r, branch.Frame(branch.Count - 1) + Gap, depth, ref best);
                }
            }
        }

        if (best.Lives) return best;

        // No way through that the model sees: the plan that lasts longest, so the next look may find one.
        best = none;
        foreach (var list in tried)
        {
            foreach (var p in list)
            {
                if (p.Dies > best.Dies || (p.Dies == best.Dies && p.Count < best.Count)) best = p;
            }
        }

        return best;
    }

    // Every plan that adds one gesture to `plan` at a moment that can still help; the living ones compete for `best`.
    private void Deepen(in Plan plan, BotModel.State[] states, int earliest, int depth, ref Plan best)
    {
        var end = plan.Lives ? Horizon : plan.Dies;
        foreach (var move in Moves)
        {
            // A dash's window is wide and its future never joins another's, so its moments are taken coarser.
            var grid = depth == 0 && move != Gesture.SwipeDown ? 2 : move == Gesture.SwipeDown ? 4 : 3;
            run.Clear();
            previous.Last = -1;
            for (var k = Math.Max(earliest, 0); ; k += grid)
            {
                var at = k + Latency;
                var open = at < end && at < Horizon;
                var lives = false;
                if (open && model.Applies(states[at], move))
                {
                    var next = plan;
                    next.Add(move, k);
                    var s = states[at];
                    var count = Events(next);
                    next.Dies = Play(ref s, at, events.AsSpan(0, count), bases[depth]);
                    Simulations++;
                    next.Value = Value(s, next);
                    lives = next.Lives;
                    if (lives) run.Add(next);
                    else tried[depth].Add(next);
                }

                if (!lives && run.Count > 0)
                {
                    Offer(run[run.Count / 2], run.Count * grid, ref best);
                    run.Clear();
                }

                if (!open) break;
            }
        }
    }

    // A branch of one gesture plays as the future without it until the gesture acts: that stretch is copied from the
    // first base, and the rest played.
    private int Resume(ref BotModel.State s, in Plan branch, ReadOnlySpan<(int After, Gesture Gesture)> gestures, BotModel.State[] record)
    {
        var at = branch.Frame(0) + Latency;
        Array.Copy(bases[0].States, record, at + 1);
        s = record[at];
        return model.Run(ref s, at, Horizon, gestures, record);
    }

    private void Based(int depth, int dies, in BotModel.State end)
    {
        // The record becomes the base, and the base's old states the next record: nothing is copied.
        var b = bases[depth];
        (b.States, records[depth]) = (records[depth], b.States);
        b.From = 0;
        b.Last = dies < 0 ? Horizon : dies - 1;
        b.Dies = dies;
        b.End = end;
    }

    // A candidate's future from step `from`, where its last gesture acts. Once it is the same as the future without
    // that gesture (a jump that has landed) or as the one with the gesture a moment sooner (a lane change that has
    // settled), the rest is that future's, so it is taken from there instead of played again. The candidate is
    // written over the one before it, step by step after the two are compared, so a joined tail is never copied.
    private int Play(ref BotModel.State s, int from, ReadOnlySpan<(int After, Gesture Gesture)> gestures, Future without)
    {
        var c = previous;
        var had = c.Last >= 0;
        c.States[from] = s;
        for (var i = from; i < Horizon; i++)
        {
            foreach (var (after, gesture) in gestures)
            {
                if (after == i) model.Apply(ref s, gesture);
            }

            if (!model.Step(ref s, i * model.Dt))
            {
                c.From = from;
                c.Upto = i;
                c.Tail = null;
                c.Last = i;
                c.Dies = i + 1;
                c.End = s;
                return c.Dies;
            }

            var j = i + 1;
            if (without.Has(j) && BotModel.State.Same(s, without.States[j]))
            {
                c.States[j] = s;
                c.From = from;
                c.Upto = j;
                c.Tail = without;
                c.Last = without.Last;
                c.Dies = without.Dies;
                c.End = without.End;
                s = without.End;
                return c.Dies;
            }

            if (had && c.Has(j) && BotModel.State.Same(s, c.At(j)))
            {
                // The one before goes on from here: its states past this step stay where they are.
                if (j > c.Upto) c.Upto = j;
                c.From = from;
                s = c.End;
                return c.Dies;
            }

            c.States[j] = s;
        }

        c.From = from;
        c.Upto = Horizon;
        c.Tail = null;
        c.Last = Horizon;
        c.Dies = -1;
        c.End = s;
        return -1;
    }

    // The branches worth a deeper look: for each gesture, the one that lasts longest and the earliest one (acting
    // soon leaves the most time for what follows).
    private List<Plan> Branches(List<Plan> all)
    {
        picked.Clear();
        foreach (var move in Moves)
        {
            var longest = -1;
            var earliest = -1;
            for (var i = 0; i < all.Count; i++)
            {
                var p = all[i];
                if (p.Gesture(p.Count - 1) != move) continue;
                if (longest < 0 || p.Dies > all[longest].Dies || (p.Dies == all[longest].Dies && p.Value > all[longest].Value)) longest = i;
                if (earliest < 0 || p.Frame(p.Count - 1) < all[earliest].Frame(all[earliest].Count - 1)) earliest = i;
            }

            if (longest >= 0) picked.Add(all[longest]);
            if (earliest >= 0 && earliest != longest) picked.Add(all[earliest]);
        }

        // The deepest level only looks at the few that lasted longest.
        if (picked.Count > Breadth * 2) picked.RemoveRange(Breadth * 2, picked.Count - Breadth * 2);
        return picked;
    }

    private static void Offer(Plan candidate, int width, ref Plan best)
    {
        // A wider stretch of moments is kinder to a late or early touch.
        candidate.Value += Math.Min(width, 12) * 0.02f;
        if (!best.Lives || candidate.Value > best.Value) best = candidate;
    }

    /// <summary>Mana orbs as the search starts: a dash costs little while the row is full and regains nothing.</summary>
    public int StartMana;

    // Gold taken, dashes and gestures spent (a jump leaves no way out until it lands), and a lane in the middle to
    // keep both ways out open.
    private float Value(in BotModel.State end, in Plan plan)
    {
        var dash = StartMana >= model.ManaMax ? 0.1f : StartMana >= model.ManaMax - 1 ? 0.5f : 1.2f;
        var value = end.Gold - end.Dashes * dash - plan.Count * 0.15f;
        for (var i = 0; i < plan.Count; i++)
        {
            if (plan.Gesture(i) == Platform.Input.Gesture.SwipeUp) value -= 0.15f;
        }

        if (end.Lane != 2) value -= 0.2f;
        return value;
    }

    private int Events(in Plan plan)
    {
        var n = 0;
        foreach (var p in Pending) events[n++] = p;
        for (var i = 0; i < plan.Count; i++) events[n++] = (plan.Frame(i) + Latency, plan.Gesture(i));
        return n;
    }
}
