using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Koril.Platform.Scenes;

/// <summary>
/// Copies a hierarchy with its components and their fields. Fields that point inside the template are remapped to
/// the clone; arrays, lists, hash sets, dictionaries and queues get copies of their own (remapped element by element,
/// dictionary keys too), so clones never share a collection; anything else (meshes, materials, clips, strings,
/// outside references) is shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    // One typed copier per closed collection type (null for types that are shared), so a copy never goes through
    // the non-generic interfaces that sets and queues lack.
    private static readonly ConcurrentDictionary<Type, Func<object, CloneMap, object>?> collectionCopiers = new();

    public static SceneObject CopyHierarchy(SceneObject source, CloneMap map)
    {
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyNode(source, null, map, pairs);
        foreach (var (_, copy) in pairs) RemapFields(copy, map);
        foreach (var (_, copy) in pairs) copy.OnCloned(map);
        return root;
    }

    private static SceneObject CopyNode(SceneObject source, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        foreach (var component in source.Components)
        {
            var c = component.ShallowCopy();
            map.Add(component, c);
            pairs.Add((component, c));
        }

        // Components are attached only after the whole tree exists, so nothing activates half a clone.
        for (var i = 0; i < source.ChildCount; i++) CopyNode(source.GetChild(i), copy, map, pairs);
        if (parent != null) copy.SetParent(parent, keepWorld: false);
        return copy;
    }

    public static void AttachComponents(SceneObject source, SceneObject copy, CloneMap map)
    {
        foreach (var component in source.Components) copy.Add(map.Remap(component));
        for (var i = 0; i < source.ChildCount; i++) AttachComponents(source.GetChild(i), copy.GetChild(i), map);
    }

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
    }

    private static object RemapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryRemap(value, out var copy) ? copy : value;
            case Array array:
                var newArray = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        var element = newArray.GetValue(i);
                        if (element != null) newArray.SetValue(RemapValue(element, map), i);
                    }
                }

                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list) newList.Add(element == null ? null : RemapValue(element, map));
                return newList;
            case Delegate d when d.Target != null && map.TryRemap(d.Target, out var target) && d.GetInvocationList().Length == 1:
                return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            default:
                return CollectionCopier(value.GetType()) is { } copier ? copier(value, map) : value;
        }
    }

    private static Func<object, CloneMap, object>? CollectionCopier(Type type) => collectionCopiers.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType) return null;
        var definition = t.GetGenericTypeDefinition();
        var name = definition == typeof(HashSet<>) ? nameof(CopySet)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : definition == typeof(Queue<>) ? nameof(CopyQueue)
            : null;
        if (name == null) return null;
        var method = typeof(Cloner).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        return method.MakeGenericMethod(t.GetGenericArguments()).CreateDelegate<Func<object, CloneMap, object>>();
    });

    // The set keeps its comparer, so a set of names that ignored case still does.
    private static object CopySet<T>(object source, CloneMap map)
    {
        var set = (HashSet<T>)source;
        var copy = new HashSet<T>(set.Count, set.Comparer);
        foreach (var item in set) copy.Add(Remapped(item, map));
        return copy;
    }

    // Keys are remapped too: a dictionary keyed by the template's own objects is keyed by the clone's.
    private static object CopyDictionary<TKey, TValue>(object source, CloneMap map) where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, value) in dictionary) copy.Add(Remapped(key, map), Remapped(value, map));
        return copy;
    }

    // Enumerated front to back, so the copy hands its items out in the same order.
    private static object CopyQueue<T>(object source, CloneMap map)
    {
        var queue = (Queue<T>)source;
        var copy = new Queue<T>(queue.Count);
        foreach (var item in queue) copy.Enqueue(Remapped(item, map));
        return copy;
    }

    private static T Remapped<T>(T item, CloneMap map) =>
        typeof(T).IsValueType || item is null ? item : (T)RemapValue(item, map);

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.IsInitOnly && f.FieldType == typeof(string)) continue;
                fields.Add(f);
            }
        }

        return fields.ToArray();
    });
}
