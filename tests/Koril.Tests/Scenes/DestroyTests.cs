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
                destroyedInFrame = obj.IsDestroyed;
            },
        });

        world.Run(1);

        Assert.False(destroyedInFrame);
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Find("plank"));
        Assert.Equal(1, world.ObjectCount);
        world.Run(2);
        Assert.Equal(1, rec.Count("frame"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var world = Worlds.New();
        var obj = world.Create("smoke");
        world.Destroy(obj, 0.5f);

        world.Run(29);
        Assert.False(obj.IsDestroyed);

        world.Time.Scale = 0f;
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
        world.Destroy(obj, 1f);
        world.Destroy(null);
        world.Run(120);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, world.ObjectCount);
        Assert.Equal(0, world.ExceptionCount);
    }
}
