namespace Koril.Platform.Scenes;

/// <summary>
/// Scene builders by name. A builder either builds everything at once or yields its progress (0..1) between
/// chunks, so a background load can spread the work over several frames.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<World, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    /// <summary>Scene names in the order they were first registered.</summary>
    public IReadOnlyList<string> Names => order;

    /// <summary>Whether a builder is registered under <paramref name="name"/>.</summary>
    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Registers a builder that builds the whole scene in one go.</summary>
    public SceneRegistry Add(string name, Action<World> build) => Add(name, w => BuildAtOnce(w, build));

    /// <summary>Registers a builder that yields its progress (0..1) between chunks, so a background load spreads it over frames.</summary>
    public SceneRegistry Add(string name, Func<World, IEnumerable<float>> buildInChunks)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = buildInChunks;
        return this;
    }

    internal Func<World, IEnumerable<float>> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"No scene is registered as \"{name}\".");

    private static IEnumerable<float> BuildAtOnce(World world, Action<World> build)
    {
        build(world);
        yield return 1f;
    }
}
