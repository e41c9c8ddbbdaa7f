/*
 * Checks when a scene object's components get their hooks, which objects the world's finds return,
 * and how parenting and activation combine. Each test starts from Worlds.New(), steps it by whole
 * frames with Run where time must pass, and reads the results from the objects, the finds or a
 * HookRecorder, whose Calls lists the hooks received in order. An object made with its constructor
 * stays outside the world until world.Add or a parent in the scene takes it in, while world.Create
 * returns one that has already joined.
 */
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class SceneObjectTests
{
    [Fact]
    public void Create_and_begin_run_once_when_the_object_first_becomes_active()
    {
        var world = Worlds.New();
        var obj = new SceneObject("sleeper");
        // Switched off before it joins the world, so joining alone must not create the recorder
        // and two frames leave its log empty.
        obj.SetActive(false);
        var rec = obj.Add(new HookRecorder());
        world.Add(obj);
        world.Run(2);
        Assert.Empty(rec.Calls);

        obj.SetActive(true);
        world.Run(1);
        // Off and on again with no frame between. Two frames run while the object is active, so
        // frame counts 2, but create and begin must stay at 1.
        obj.SetActive(false);
        obj.SetActive(true);
        world.Run(1);

        Assert.Equal(1, rec.Count("create"));
        Assert.Equal(1, rec.Count("begin"));
        Assert.Equal(2, rec.Count("frame"));
        Assert.Equal(new[] { "create", "begin" }, rec.Calls.Take(2));
    }

    [Fact]
    public void Hiding_and_showing_a_created_object_allocates_nothing()
    {
        var world = Worlds.New();
        var coin = new SceneObject("coin");
        new SceneObject("shine").Transform.SetParent(coin.Transform, keepWorld: false);
        world.Add(coin);
        world.Run(1);
        void Blink()
        {
            coin.SetActive(false);
            coin.SetActive(true);
        }

        // The first toggle runs unmeasured, so one-time costs such as JIT compilation don't count
        // as allocations of the toggle itself.
        Blink();

        Assert.Equal(0, Allocations.In(Blink));
        Assert.True(coin.ActiveInHierarchy);
        Assert.True(coin.Transform.GetChild(0).Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_template_gets_no_hooks_and_is_never_found()
    {
        var world = Worlds.New();
        // Never passed to world.Add, so it stays a template: three frames give it no hooks, and
        // neither its name nor its tag finds it.
        var template = new SceneObject("coin") { Tag = "Gold" };
        var rec = template.Add(new HookRecorder());
        world.Run(3);

        Assert.Empty(rec.Calls);
        Assert.Null(world.Find("coin"));
        Assert.Null(world.FindWithTag("Gold"));
    }

    [Fact]
    public void Deactivating_a_parent_silences_its_children_and_hides_them_from_finds()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        var child = world.Create("child", parent);
        child.Tag = "Player";
        var rec = child.Add(new HookRecorder());
        world.Run(1);

        parent.SetActive(false);
        world.Run(3);

        // ActiveSelf keeps the child's own setting, while ActiveInHierarchy also needs the parent
        // active. The single frame entry comes from the run before the parent was switched off.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(1, rec.Count("frame"));
        Assert.Null(world.Find("child"));
        Assert.Null(world.FindWithTag("Player"));
    }

    [Fact]
    public void Finds_return_active_objects_by_name_and_tag()
    {
        var world = Worlds.New();
        world.Create("a").Tag = "Ground";
        var b = world.Create("b");
        b.Tag = "Ground";
        var inactive = world.Create("c");
        inactive.Tag = "Ground";
        inactive.SetActive(false);

        Assert.Same(b, world.Find("b"));
        // Three objects carry the tag, but c is inactive, so two are returned.
        Assert.Equal(2, world.FindAllWithTag("Ground").Count);
        Assert.Null(world.Find("c"));
    }

    [Fact]
    public void A_component_added_to_a_running_object_is_created_at_once()
    {
        var world = Worlds.New();
        var obj = world.Create("late");
        world.Run(1);
        var rec = obj.Add(new HookRecorder());
        // No frame has run since Add, so create must come from Add itself, while begin waits for
        // the next frame.
        Assert.Equal(new[] { "create" }, rec.Calls);
        world.Run(1);
        // Step entries are dropped so the check doesn't depend on how many of them a frame brings.
        Assert.Equal(new[] { "create", "begin", "frame" }, rec.Calls.Where(c => c != "step"));
    }

    [Fact]
    public void A_component_added_to_an_object_hidden_after_its_first_activation_is_created_when_it_shows_again()
    {
        using var world = Worlds.New();
        var panel = world.Create("panel");
        world.Run(1);
        panel.SetActive(false);
        // The panel has been active before, so creation can't hang on the object's first
        // activation alone: showing it again must also catch up components added while it was
        // hidden.
        var rec = panel.Add(new HookRecorder());
        world.Run(1);
        Assert.Empty(rec.Calls);

        panel.SetActive(true);
        world.Run(1);

        Assert.Equal(new[] { "create", "begin", "frame" }, rec.Calls.Where(c => c != "step"));
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_no_frames_until_enabled()
    {
        var world = Worlds.New();
        // Disabled before it is added. Create still runs, but begin is held back along with the
        // frames until Enabled is set.
        var rec = new HookRecorder { Enabled = false };
        world.Create("x").Add(rec);
        world.Run(2);
        Assert.Equal(new[] { "create" }, rec.Calls);

        rec.Enabled = true;
        world.Run(1);
        Assert.Equal(new[] { "create", "begin", "frame" }, rec.Calls.Where(c => c != "step"));
    }

    [Fact]
    public void Children_parented_under_a_running_object_join_the_scene()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        var loose = new SceneObject("loose");
        var rec = loose.Add(new HookRecorder());

        // There is no world.Add and no Run here: taking a running parent must bring the object
        // into the scene, run create and make it findable within this call.
        loose.SetParent(parent);

        Assert.True(loose.InScene);
        Assert.Equal(new[] { "create" }, rec.Calls);
        Assert.Same(loose, world.Find("loose"));
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents()
    {
        var world = Worlds.New();
        var root = world.Create("root");
        var mid = world.Create("mid", root);
        var leaf = world.Create("leaf", mid);
        var rec = leaf.Add(new HookRecorder());

        Assert.Same(rec, root.GetComponentInChildren<HookRecorder>());
        Assert.Same(rec, leaf.GetComponentInParent<HookRecorder>());
        // GetComponent looks at the object itself, so the recorder two levels down isn't found.
        // FindChild takes a path relative to root and gives null when a part of it is missing.
        Assert.Null(root.GetComponent<HookRecorder>());
        Assert.Same(leaf, root.FindChild("mid/leaf"));
        Assert.Null(root.FindChild("mid/nothing"));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_counted_and_the_frame_goes_on()
    {
        var world = Worlds.New();
        var bad = new HookRecorder { OnFrameDo = _ => throw new InvalidOperationException("boom") };
        var good = new HookRecorder();
        world.Create("bad").Add(bad);
        world.Create("good").Add(good);

        world.Run(2);

        // Two frames give two exceptions, so the failing behaviour is still called in the second
        // frame, and the good one misses neither.
        Assert.Equal(2, world.ExceptionCount);
        Assert.Equal(2, good.Count("frame"));
        Assert.True(world.Log.Contains("boom"));
    }

    [Fact]
    public void Parenting_an_object_under_its_own_child_is_refused()
    {
        var world = Worlds.New();
        var a = world.Create("a");
        var b = world.Create("b", a);
        // Here b is already under a, so accepting this would close a loop and walks up the parents
        // would have no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
