/*
 * Exercises ObjectPooler, which keeps one queue of clones per tag and hands them out in rotation.
 * Keeper builds a world whose pools all share one crate template, and the queues are checked
 * through poolDictionary or by listing the world's crates. The template itself is not put into the
 * world, so Crates sees clones alone. Spawning takes the object at the front of a queue, moves it
 * to the requested pose and puts it back at the end, so a pool does not grow when it is asked for
 * more than it holds.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ObjectPoolerTests : IDisposable
{
    /// <summary>
    /// Keeper registers its world here, and Dispose releases it. xUnit builds a new instance of the
    /// class for each test, so no world is carried from one test to the next.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    private (World World, ObjectPooler Pooler, SceneObject Crate) Keeper(params (string Tag, int Size)[] pools)
    {
        var world = owned.Add(Worlds.New());
        var crate = new SceneObject("Crate");
        // A position and turn other than the defaults let the fill test tell a copied template
        // pose from an untouched one.
        crate.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        crate.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 45f, 0f);
        var pooler = new ObjectPooler();
        // The pools have to be listed before the pooler joins the world below, because the tests
        // expect full queues without running a frame.
        foreach (var (tag, size) in pools) pooler.pools.Add(new ObjectPooler.Pool { tag = tag, spawnTemplate = crate, size = size });
        world.Create("Pooler").Add(pooler);
        return (world, pooler, crate);
    }

    private static List<SceneObject> Crates(World world) => world.Objects.Where(o => o.Name == "Crate").ToList();

    [Fact]
    public void Pools_are_filled_on_create_with_inactive_clones_at_the_templates_own_pose()
    {
        var (world, pooler, crate) = Keeper(("A", 3), ("B", 2));

        // Before any frame: a generator's begin can already take tiles.
        Assert.Same(pooler, ObjectPooler.instance);
        Assert.Equal(3, pooler.poolDictionary["A"].Count);
        Assert.Equal(2, pooler.poolDictionary["B"].Count);
        var crates = Crates(world);
        Assert.Equal(5, crates.Count);
        Assert.All(crates, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Null(c.Parent);
            Assert.Equal(crate.Transform.LocalPosition, c.Transform.Position);
            Assert.Equal(crate.Transform.LocalRotation, c.Transform.Rotation);
        });
    }

    [Fact]
    public void Spawns_rotate_through_the_pool_and_the_fourth_moves_the_first_again()
    {
        var (world, pooler, _) = Keeper(("A", 3));
        // Read before any spawn, so created[0] to created[2] stand in the order in which the queue
        // will hand them out.
        var created = Crates(world);
        var turn = MathEx.FromEulerDegrees(0f, 0f, 90f);

        var first = pooler.SpawnFromPool("A", new Vector3(10f, 0f, 0f), turn);
        var second = pooler.SpawnFromPool("A", new Vector3(20f, 0f, 0f), turn);
        world.Run(2);

        // Never handed out yet: still waiting, inactive.
        Assert.False(created[2].ActiveSelf);
        var third = pooler.SpawnFromPool("A", new Vector3(30f, 0f, 0f), turn);
        var fourth = pooler.SpawnFromPool("A", new Vector3(40f, 5f, 0f), Quaternion.Identity);
        world.Run(2);

        // Three spawns from a pool of three return the three clones in creation order; the fourth
        // call finds created[0] back at the front.
        Assert.Equal(created, new[] { first, second, third });
        Assert.Same(first, fourth);
        Assert.Equal(new Vector3(40f, 5f, 0f), first!.Transform.Position);
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        Assert.Equal(new Vector3(20f, 0f, 0f), second!.Transform.Position);
        Assert.True(Quaternion.Dot(turn, second.Transform.Rotation) > 0.9999f);
        Assert.All(created, c => Assert.True(c.ActiveSelf));
        // After three spawns the queue is first, second, third again. The fourth takes first from
        // the front and returns it to the back, which leaves second, third, first.
        Assert.Equal(new[] { second, third, first }, pooler.poolDictionary["A"]);
        Assert.Equal(3, Crates(world).Count);
    }

    [Fact]
    public void A_tag_no_pool_has_logs_its_line_and_leaves_every_queue_as_it_was()
    {
        var (world, pooler, _) = Keeper(("A", 2), ("B", 2));
        pooler.SpawnFromPool("A", Vector3.Zero, Quaternion.Identity);
        // Copies are taken because the queues are live: comparing a queue with itself afterwards
        // would prove nothing.
        var a = pooler.poolDictionary["A"].ToArray();
        var b = pooler.poolDictionary["B"].ToArray();

        var got = pooler.SpawnFromPool("Tiles", Vector3.One, Quaternion.Identity);

        Assert.Null(got);
        // The message joins the tag to its text without spaces, and the test pins that exact
        // wording.
        Assert.Equal(new[] { "Info: tagTilesdoesnt exist" }, world.Log.Lines.Where(l => l.Contains("Tiles")));
        Assert.Equal(a, pooler.poolDictionary["A"]);
        Assert.Equal(b, pooler.poolDictionary["B"]);
        Assert.Equal(1, Crates(world).Count(c => c.ActiveSelf));
    }

    [Fact]
    public void An_empty_pool_hands_out_nothing_and_says_so_once()
    {
        var (world, pooler, _) = Keeper(("Empty", 0));

        // Both calls return null, yet the log may hold the message only once, so the pooler has to
        // remember that it has already reported this pool.
        Assert.Null(pooler.SpawnFromPool("Empty", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pooler.SpawnFromPool("Empty", Vector3.Zero, Quaternion.Identity));

        Assert.Equal(1, world.Log.Count("tagEmptyhas no objects left"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_pooled_object_destroyed_elsewhere_is_never_handed_out_again()
    {
        var (world, pooler, _) = Keeper(("A", 3));
        var created = Crates(world);
        world.Destroy(created[1]);
        world.Run(1);

        var handed = Enumerable.Range(0, 5).Select(_ => pooler.SpawnFromPool("A", Vector3.Zero, Quaternion.Identity)).ToList();

        // With created[1] gone, the five calls alternate between the two survivors: 0, 2, 0, 2, 0.
        // The dead entry is dropped from the queue rather than put back, hence one log line and a
        // final count of 2.
        Assert.Equal(new[] { created[0], created[2], created[0], created[2], created[0] }, handed);
        Assert.Equal(1, world.Log.Count("tagAlost a destroyed object"));
        Assert.Equal(2, pooler.poolDictionary["A"].Count);
    }

    [Fact]
    public void A_second_pool_under_a_taken_tag_is_not_built()
    {
        var (world, pooler, _) = Keeper(("A", 2), ("A", 4));

        // The first pool listed wins: the queue holds 2, not 4 or 6, and the crate count shows
        // that no clones were made for the ignored one.
        Assert.Equal(2, pooler.poolDictionary["A"].Count);
        Assert.Equal(2, Crates(world).Count);
        Assert.Equal(1, world.Log.Count("a second pool under tag \"A\" is ignored"));
    }

    public void Dispose() => owned.Dispose();
}
