/*
 * Checks what World.Clone copies, what it shares and when the hooks of a clone run. Wiring and
 * Ledger carry one field for each kind of value: references into and out of the template,
 * collections, plain values and a delegate. A test builds a template, clones it, often changes the
 * clone, and then reads both sides. References to objects inside the template must lead to their
 * counterparts in the clone, references to anything outside must stay as they are, and the
 * template must not change.
 */
using System.Numerics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class CloneTests
{
    private sealed class Wiring : Behaviour
    {
        public SceneObject? anchor;
        public Wiring? self;
        public Transform? outside;
        public SceneObject[] lanes = Array.Empty<SceneObject>();
        public List<int> counts = new();
        public int speed;
        public string label = "";
        /// <summary>
        /// Bound to the Hit method of one instance, so the counter that goes up shows where the
        /// delegate points after cloning.
        /// </summary>
        public Action? onHit;
        public int hits;

        public void Hit() => hits++;
    }

    // Collections of the kinds the cloner used to share, keyed and filled with references in and out of the template.
    private sealed class Ledger : Behaviour
    {
        public HashSet<SceneObject> seen = new();
        public Dictionary<SceneObject, Queue<SceneObject>> waiting = new();
        /// <summary>
        /// The comparer is part of what a clone has to keep: a copy with the default one would not
        /// find Coin under another casing.
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public Queue<int> order = new();
        /// <summary>
        /// Filled by the create hook and not by the test, so it shows whether a clone has its own
        /// set, and its position, by the time that hook runs.
        /// </summary>
        public HashSet<float> createdAt = new();

        protected override void OnCreate() => createdAt.Add(Transform.Position.X);
    }

    /// <summary>
    /// Builds the template outside any world, so none of its hooks run. The outside object is not a
    /// child of it, which makes w.outside the one reference that cloning must leave alone.
    /// </summary>
    private static (SceneObject Template, Wiring Wiring, SceneObject Outside) BuildTemplate()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("tile") { Tag = "Ground", Layer = 3 };
        var anchor = template.CreateChild("anchor", new Vector3(0, 0, 6));
        var lane = template.CreateChild("lane", new Vector3(1, 0, 0));
        var w = template.Add(new Wiring { speed = 40, label = "x12" });
        w.anchor = anchor;
        w.self = w;
        w.outside = outside.Transform;
        w.lanes = new[] { anchor, lane };
        w.counts = new List<int> { 1, 2 };
        // The target is the template's own Wiring; copied as it is, the delegate would count hits
        // on the template.
        w.onHit = w.Hit;
        return (template, w, outside);
    }

    [Fact]
    public void References_inside_the_template_point_into_the_clone()
    {
        var world = Worlds.New();
        var (template, w, outside) = BuildTemplate();

        var clone = world.Clone(template, new Vector3(100, 0, 0), Quaternion.Identity);
        var cw = clone.GetComponent<Wiring>()!;

        Assert.NotSame(w, cw);
        Assert.Same(clone.FindChild("anchor"), cw.anchor);
        Assert.Same(cw, cw.self);
        Assert.Same(outside.Transform, cw.outside);
        Assert.Same(clone.FindChild("lane"), cw.lanes[1]);
        Assert.Equal(40, cw.speed);
        Assert.Equal("x12", cw.label);
        // The anchor sits 6 along z from its root, so with the clone at x 100 it lands at (100, 0,
        // 6).
        Assert.Equal(new Vector3(100, 0, 6), cw.anchor!.Transform.Position);
        Assert.Equal("Ground", clone.Tag);
        Assert.Equal(3, clone.Layer);
    }

    [Fact]
    public void Clones_own_their_arrays_and_lists()
    {
        var world = Worlds.New();
        var (template, w, _) = BuildTemplate();
        var cw = world.Clone(template).GetComponent<Wiring>()!;

        cw.counts.Add(3);
        // Overwrites the clone's anchor with its lane; in a shared array the template's first
        // entry would then be named lane.
        cw.lanes[0] = cw.lanes[1];

        Assert.Equal(new[] { 1, 2 }, w.counts);
        Assert.Equal("anchor", w.lanes[0].Name);
    }

    [Fact]
    public void Clones_own_their_sets_dictionaries_and_queues_with_references_and_keys_remapped()
    {
        var world = Worlds.New();
        var outside = world.Create("outside");
        var template = new SceneObject("gate");
        var anchor = template.CreateChild("anchor");
        var ledger = template.Add(new Ledger());
        ledger.seen.UnionWith([anchor, outside]);
        // An inside object is both the key and a queued item, so the key, the queue and its
        // contents all need remapping.
        ledger.waiting[anchor] = new Queue<SceneObject>([outside, anchor]);
        ledger.counts["Coin"] = 2;
        ledger.order = new Queue<int>([3, 1, 2]);

        var clone = world.Clone(template);
        var copy = clone.GetComponent<Ledger>()!;
        var cloneAnchor = clone.FindChild("anchor")!;
        // These three edits touch only the copy; the last three asserts check that the ledger of
        // the template did not follow.
        copy.seen.Remove(outside);
        // Reads the entry before writing it, so it throws if the copy lost its case-insensitive
        // comparer.
        copy.counts["coin"]++;
        copy.order.Dequeue();

        Assert.Equal([cloneAnchor], copy.seen);
        Assert.Equal([cloneAnchor], copy.waiting.Keys);
        // The lookup works only if the entry was stored under the new key, and the queue has to
        // keep its order, with outside unchanged.
        Assert.Equal([outside, cloneAnchor], copy.waiting[cloneAnchor]);
        Assert.NotSame(ledger.waiting[anchor], copy.waiting[cloneAnchor]);
        Assert.Equal(3, copy.counts["COIN"]);
        Assert.Equal([1, 2], copy.order);
        Assert.Equal(new HashSet<SceneObject> { anchor, outside }, ledger.seen);
        Assert.Equal(2, ledger.counts["coin"]);
        Assert.Equal([3, 1, 2], ledger.order);
    }

    [Fact]
    public void A_set_filled_on_create_holds_only_its_own_clone_entries()
    {
        var world = Worlds.New();
        var template = new SceneObject("tile");
        var ledger = template.Add(new Ledger());

        // Two clones at different places: a set shared between them would hold both 10 and 20, and
        // so would the template's.
        var first = world.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var second = world.Clone(template, new Vector3(20, 0, 0), Quaternion.Identity);

        Assert.Equal([10f], first.GetComponent<Ledger>()!.createdAt);
        Assert.Equal([20f], second.GetComponent<Ledger>()!.createdAt);
        Assert.Empty(ledger.createdAt);
    }

    [Fact]
    public void Delegates_aimed_at_the_template_are_aimed_at_the_clone()
    {
        var world = Worlds.New();
        var (template, w, _) = BuildTemplate();
        var cw = world.Clone(template).GetComponent<Wiring>()!;

        // Must raise hits on the clone from 0 to 1 and leave the template at 0.
        cw.onHit!();

        Assert.Equal(1, cw.hits);
        Assert.Equal(0, w.hits);
    }

    [Fact]
    public void A_clone_runs_its_create_hooks_during_the_call_and_begins_before_its_first_frame()
    {
        var world = Worlds.New();
        var template = new SceneObject("enemy");
        template.CreateChild("head").Add(new HookRecorder());
        var root = template.Add(new HookRecorder());

        var clone = world.Clone(template);
        var rec = clone.GetComponent<HookRecorder>()!;
        var headRec = clone.FindChild("head")!.GetComponent<HookRecorder>()!;

        Assert.Equal(new[] { "create" }, rec.Calls);
        Assert.Equal(new[] { "create" }, headRec.Calls);
        // The template never entered the world, so making a clone of it must not run its hooks.
        Assert.Empty(root.Calls);
        world.Run(1);
        // The match is exact, so begin has to come once, after create and before the first frame
        // hook.
        Assert.Equal(new[] { "create", "begin", "frame" }, rec.Calls);
    }

    [Fact]
    public void Create_hooks_of_a_clone_see_every_component_of_their_object()
    {
        var world = Worlds.New();
        var template = new SceneObject("pair");
        Wiring? seen = null;
        // Added before the Wiring, so a hook run as soon as its own component was copied would
        // find nothing and leave seen null.
        template.Add(new HookRecorder { OnCreateDo = r => seen = r.Object.GetComponent<Wiring>() });
        template.Add(new Wiring());

        var clone = world.Clone(template);

        Assert.Same(clone.GetComponent<Wiring>(), seen);
    }

    [Fact]
    public void An_inactive_source_gives_an_inactive_clone_that_wakes_on_activation()
    {
        var world = Worlds.New();
        var template = new SceneObject("pooled");
        template.Add(new HookRecorder());
        template.SetActive(false);

        var clone = world.Clone(template);
        var rec = clone.GetComponent<HookRecorder>()!;
        world.Run(1);
        // Not even create may run while the clone is inactive.
        Assert.Empty(rec.Calls);

        clone.SetActive(true);
        world.Run(1);
        // A fixed step may fall in this frame too, so steps are filtered out and only the order of
        // the other hooks counts.
        Assert.Equal(new[] { "create", "begin", "frame" }, rec.Calls.Where(c => c != "step"));
    }

    [Fact]
    public void Cloning_under_a_parent_places_the_clone_in_world_space()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new SceneObject("piece");

        var clone = world.Clone(template, new Vector3(12, 1, 0), Quaternion.Identity, parent.Transform);

        Assert.Same(parent, clone.Parent);
        Assert.Equal(new Vector3(12, 1, 0), clone.Transform.Position);
        // The position passed in is a world position: 12 less the parent's 10 leaves a local x of
        // 2.
        Assert.Equal(new Vector3(2, 1, 0), clone.Transform.LocalPosition);
        Assert.True(clone.InScene);
    }

    [Fact]
    public void A_live_object_can_be_cloned_with_its_current_state()
    {
        var world = Worlds.New();
        var live = world.Create("segment");
        var w = live.Add(new Wiring { speed = 1 });
        world.Run(1);
        // Changed after the object went live, so a copy of the starting state would show 1 instead
        // of 7.
        w.speed = 7;

        var copy = world.Clone(live);

        Assert.Equal(7, copy.GetComponent<Wiring>()!.speed);
        // Neither object was given a tag, so the source and its copy are both found under the
        // default one.
        Assert.Equal(2, world.FindAllWithTagCount("Untagged"));
    }
}

internal static class WorldFindExtensions
{
    public static int FindAllWithTagCount(this Koril.Platform.World world, string tag) => world.FindAllWithTag(tag).Count;
}
