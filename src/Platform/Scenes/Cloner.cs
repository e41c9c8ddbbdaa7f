using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Koril.Platform.Scenes;

/// <summary>
/// Copies a hierarchy with its components and their fields. Fields that point inside the template are remapped to
/// the clone; arrays and lists get copies of their own (remapped element by element), so clones never share a list;
/// anything else (meshes, materials, clips, strings, outside references) is shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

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
                return value;
        }
    }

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
