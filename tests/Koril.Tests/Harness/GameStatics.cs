using System.Collections;
using System.Reflection;
using Koril.Game.Run;
using Koril.Platform.Scenes;

namespace Koril.Tests.Harness;

/// <summary>
/// The static fields of the game's behaviours, found by reflection, so a test sees every singleton the game has or
/// will have, not only the ones it knows by name.
/// </summary>
public static class GameStatics
{
    private static readonly FieldInfo[] Fields = typeof(PlayerController).Assembly.GetTypes()
        .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.FieldType.IsValueType)
        .ToArray();

    /// <summary>"Type.field" of every static holding a destroyed object, or a transform or component of one.</summary>
    public static List<string> OnDestroyedObjects() => Matching(static o => o.IsDestroyed);

    /// <summary>"Type.field" of every static holding an object of a scene, or a transform or component of one.</summary>
    public static List<string> OnSceneObjects() => Matching(static o => o.World != null || o.IsDestroyed);

    /// <summary>
    /// Ends every world a static of the game still reaches: for code under test that keeps its world to itself
    /// (the program, which leaves its world to the end of the process).
    /// </summary>
    public static void DisposeWorldsStillReached()
    {
        foreach (var field in Fields)
        {
            if (ObjectOf(field.GetValue(null)) is { World: { } world }) world.Dispose();
        }
    }

    private static List<string> Matching(Func<SceneObject, bool> counts)
    {
        var found = new List<string>();
        foreach (var field in Fields)
        {
            var value = field.GetValue(null);
            var hit = value is IEnumerable many and not string
                ? many.Cast<object?>().Any(e => ObjectOf(e) is { } o && counts(o))
                : ObjectOf(value) is { } one && counts(one);
            if (hit) found.Add(field.DeclaringType!.Name + "." + field.Name.Replace("<", "").Replace(">k__BackingField", ""));
        }

        return found;
    }

    private static SceneObject? ObjectOf(object? value) => value switch
    {
        SceneObject o => o,
        Transform t => t.Object,
        Component c when c.IsAttached => c.Object,
        _ => null,
    };
}
