using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Keeps the track tiles: every pool is cloned in full when the scene is created, and tiles are then handed out in
/// a strict rotation (the one handed out longest ago comes next), so a run of any length creates no tile.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>One kind of tile: the template cloned <see cref="size"/> times, handed out under <see cref="tag"/>.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public SceneObject? spawnTemplate;
        public int size;
    }

    public static ObjectPooler? instance;

    public List<Pool> pools = new();

    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    private bool filled;

    protected override void OnCreate()
    {
        // Filled on create, so the queues exist before any generator's begin takes its first tile.
        instance = this;
        FillPools();
    }

    /// <summary>
    /// Clones every pool that is not filled yet. Create hooks of a scene built in the background run only when it
    /// replaces the old one, so a builder that hands out pieces while it builds fills the pools itself first;
    /// the create hook then finds them full and clones nothing twice.
    /// </summary>
    public void FillPools()
    {
        if (filled) return;
        filled = true;
        for (var p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            if (pool == null) continue;
            var tag = pool.tag ?? "";
            if (poolDictionary.ContainsKey(tag))
            {
                // One queue per tag: a second pool under the same tag would never be handed out, so it is not built.
                Log.Warning("ObjectPooler on '" + Object.Name + "': a second pool under tag \"" + tag + "\" is ignored.");
                continue;
            }

            var queue = new Queue<SceneObject>(Math.Max(pool.size, 0));
            if (pool.spawnTemplate == null)
            {
                if (pool.size > 0) Log.Warning("ObjectPooler on '" + Object.Name + "': the pool under tag \"" + tag + "\" has no template; it stays empty.");
            }
            else
            {
                for (var i = 0; i < pool.size; i++)
                {
                    var copy = W.Clone(pool.spawnTemplate);
                    copy.SetActive(false);
                    queue.Enqueue(copy);
                }
            }

            poolDictionary.Add(tag, queue);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Hands out the next tile under <paramref name="tag"/>, active and placed at the given world pose, and puts it
    /// back at the end of its queue; none when no pool has the tag or the pool has nothing left to hand out.
    /// </summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (tag == null || !poolDictionary.TryGetValue(tag, out var queue))
        {
            W.Log.Info("tag" + tag + "doesnt exist");
            return null;
        }

        var obj = TakeLiving(tag, queue);
        if (obj == null) return null;
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        queue.Enqueue(obj);
        return obj;
    }

    // The front of the queue, dropping tiles that something else destroyed: a dead tile must not come back as a
    // live one, and keeping it would only skip it again on every round.
    private SceneObject? TakeLiving(string tag, Queue<SceneObject> queue)
    {
        while (queue.Count > 0)
        {
            var obj = queue.Dequeue();
            if (obj != null && !obj.IsDestroyed) return obj;
            // Keyed by tag, so a broken pool says so once, not every tile.
            WarnOnce("lost " + tag, "tag" + tag + "lost a destroyed object; it is left out of the pool");
        }

        WarnOnce("empty " + tag, "tag" + tag + "has no objects left");
        return null;
    }
}
