namespace Koril.Platform.Scenes;

/// <summary>Pairs each object, transform and component of a template with its counterpart in the clone.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The clone's counterpart of <paramref name="original"/>, or the original itself when it lies outside the template.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && map.TryGetValue(original, out var copy) && copy is T t ? t : original!;

    internal bool TryRemap(object original, out object copy) => map.TryGetValue(original, out copy!);
}
