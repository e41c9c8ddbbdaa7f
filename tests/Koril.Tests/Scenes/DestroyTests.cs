/*
 * Checks when objects leave a world and which hooks run on the way out. A test queues a
 * destruction, runs frames, loads another scene or disposes the world, then reads the recorded
 * hook calls, IsDestroyed and the object count. Destroy only marks an object, so a frame has to
 * run before its effect can be seen. Objects passed to SurviveSceneLoads outlive a scene change
 * and end with the world.
 */
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var world = Worlds.New();
        var obj = world.Create("crate");
        var child = world.Create("plank", obj);
        var rec = obj.Add(new HookRecorder());
        var destroyedInFrame = false;
        world.Create("killer").Add(new HookRecorder
        {
            OnFrameDo = r =>
            {
                r.World!.Destroy(obj);
                // Read straight after the call, in the same hook, where the object must still
                // count as alive.
                destroyedInFrame = obj.IsDestroyed;
            },
        });

        world.Run(1);

        // Checked before the two further frames, since the killer's hook runs again there and
        // would then read true.
        Assert.False(destroyedInFrame);
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Find("plank"));
        // Only the killer is left; the plank went with its parent.
        Assert.Equal(1, world.ObjectCount);
        world.Run(2);
        // The crate had its one frame hook in the frame that destroyed it and gets none in the two
        // after.
        Assert.Equal(1, rec.Count("frame"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var world = Worlds.New();
        var obj = world.Create("smoke");
        world.Destroy(obj, 0.5f);

        // The delay of 0.5 s is 30 frames here, so after 29 the object is still there.
        world.Run(29);
        Assert.False(obj.IsDestroyed);

        world.Time.Scale = 0f;
        // With time stopped these hundred frames add nothing to the delay, and the one frame after
        // them completes it.
        world.Run(100);
        Assert.False(obj.IsDestroyed);

        world.Time.Scale = 1f;
        world.Run(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_twice_or_destroying_null_is_harmless()
    {
        var world = Worlds.New();
        var obj = world.Create("x");
        world.Destroy(obj);
        // The first call removes the object in the first frame; this one falls due later, within
        // the 120 frames, when there is nothing left to destroy.
        world.Destroy(obj, 1f);
        world.Destroy(null);
        world.Run(120);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, world.ObjectCount);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void The_end_of_life_hook_runs_once_for_destruction_scene_changes_and_disposal_but_never_for_templates()
    {
        var scenes = new SceneRegistry().Add("A", w => w.Create("a").Add(new HookRecorder())).Add("B", _ => { });
        var world = new World(new WorldOptions { Scenes = scenes });
        world.BuildScene("A");
        var sceneRec = world.Find("a")!.GetComponent<HookRecorder>()!;
        var destroyed = world.Create("crate").Add(new HookRecorder());
        var survivor = world.Create("record").Add(new HookRecorder());
        world.SurviveSceneLoads(survivor.Object);
        var template = new SceneObject("template").Add(new HookRecorder());

        world.Destroy(destroyed.Object);
        world.Run(1);
        // Ends the object of scene A but not the survivor, whose hook has to wait for Dispose.
        world.BuildScene("B");
        world.Run(1);

        Assert.Equal(1, destroyed.Count("destroy"));
        Assert.Equal(1, sceneRec.Count("destroy"));
        Assert.Equal(0, survivor.Count("destroy"));
        world.Dispose();
        Assert.Equal(1, survivor.Count("destroy"));
        Assert.Equal(0, world.ObjectCount);
        Assert.Empty(template.Calls);
    }

    [Fact]
    public void Disposing_ends_the_scene_before_the_objects_that_survive_it()
    {
        // The survivor comes first in the world, as the progress record does; the scene's last words still reach it.
        var ended = new List<string>();
        var world = Worlds.New();
        var survivor = world.Create("record");
        survivor.Add(new EndOrder { ended = ended });
        world.SurviveSceneLoads(survivor);
        // Created after the survivor, so ending objects in order of creation would give record
        // first.
        world.Create("run").Add(new EndOrder { ended = ended });
        world.Run(1);

        world.Dispose();

        Assert.Equal(["run", "record"], ended);
    }

    private sealed class EndOrder : Behaviour
    {
        public List<string> ended = [];

        protected override void OnDestroy() => ended.Add(Object.Name);
    }

    [Fact]
    public void A_warning_said_once_is_said_once_per_kind_of_behaviour_and_key()
    {
        var world = Worlds.New();
        var first = world.Create("first").Add(new HookRecorder());
        var second = world.Create("second").Add(new HookRecorder());

        first.Warn("no label", "no label to write on");
        // Another instance of the same kind with the same key, so nothing is logged; the third
        // call has a new key and is.
        second.Warn("no label", "no label to write on");
        first.Warn("no clip", "no clip to play");

        Assert.Equal(new[] { "Warning: no label to write on", "Warning: no clip to play" }, world.Log.Lines);
    }

    [Fact]
    public void Enable_and_disable_follow_the_object_shown_and_hidden_and_the_behaviour_switched_after_its_create_hook()
    {
        using var world = Worlds.New();
        var panel = world.Create("panel");
        var rec = panel.Add(new EnableRecorder());
        var template = new SceneObject("template").Add(new EnableRecorder { Enabled = false });

        panel.SetActive(false);
        panel.SetActive(true);
        rec.Enabled = false;
        // Setting the same value again must not cause a second disable.
        rec.Enabled = false;
        // The behaviour is switched off, so hiding and showing its object adds no calls until
        // Enabled is true again.
        panel.SetActive(false);
        panel.SetActive(true);
        rec.Enabled = true;
        world.Destroy(panel);
        world.Run(1);

        // Adding gives create and enable, hiding and showing give disable and enable, the switch
        // off and on gives the next pair, and destruction ends with disable before destroy.
        Assert.Equal(
            new[] { "create", "enable", "disable", "enable", "disable", "enable", "disable", "destroy" },
            rec.Calls);
        Assert.Empty(template.Calls);
    }

    private sealed class EnableRecorder : Behaviour
    {
        public List<string> Calls = new();

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }
}
