using System.Collections;
using System.Reflection;
using Koril.Game;
using Koril.Game.Enemies;
using Koril.Game.Scenes;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// A contact counts only when the other object carries the tag a behaviour compares against; a tag that no builder
/// sets is a death, a hop or a pickup that never happens, and nothing else would say so.
/// </summary>
[Collection(GameCollection.Name)]
public class SceneTagsTests
{
    // Every tag a behaviour compares against: all of Tags but the engine's default.
    private static readonly string[] ComparedTags = typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .Where(t => t != Tags.Untagged)
        .ToArray();

    // Tags a scene configures on a behaviour for it to compare against.
    private static readonly (Type Behaviour, string Field)[] ConfiguredTagFields =
    [
        (typeof(DestroyTrigger), nameof(DestroyTrigger.tagName)),
        (typeof(spawnEffect), nameof(spawnEffect.place)),
    ];

    private sealed class Reach
    {
        public readonly HashSet<string> Set = new(StringComparer.Ordinal);
        public readonly List<(string Where, string Tag)> Configured = new();
        public readonly HashSet<object> Seen = new(ReferenceEqualityComparer.Instance);
    }

    // Every tag on a scene object, or on an object reachable from a behaviour's fields (templates, pools' templates,
    // lists of pieces), whether in the scene or kept outside it.
    private static Reach Walk(World world)
    {
        var reach = new Reach();
        foreach (var obj in world.Objects) Visit(obj, reach);
        return reach;
    }

    private static void Visit(object? value, Reach reach)
    {
        if (value is null or string || value.GetType().IsPrimitive || value.GetType().IsEnum || !reach.Seen.Add(value)) return;
        switch (value)
        {
            case SceneObject obj:
                reach.Set.Add(obj.Tag);
                for (var i = 0; i < obj.ChildCount; i++) Visit(obj.GetChild(i), reach);
                if (obj.Parent != null) Visit(obj.Parent, reach);
                foreach (var component in obj.Components) Visit(component, reach);
                return;
            case Transform transform:
                Visit(transform.Object, reach);
                return;
            case Behaviour behaviour:
                foreach (var (type, field) in ConfiguredTagFields)
                {
                    if (type.IsInstanceOfType(behaviour))
                        reach.Configured.Add(($"{type.Name}.{field} on '{behaviour.Object.Name}'", (string)type.GetField(field)!.GetValue(behaviour)!));
                }

                VisitFields(behaviour, reach);
                return;
            case Component:
                return;
            case IDictionary dictionary:
                foreach (var item in dictionary.Values) Visit(item, reach);
                return;
            case IEnumerable items:
                foreach (var item in items) Visit(item, reach);
                return;
        }

        // The game's own small records, such as a pool's entry with its template.
        if (value.GetType().Namespace?.StartsWith("Koril.Game", StringComparison.Ordinal) == true) VisitFields(value, reach);
    }

    private static void VisitFields(object owner, Reach reach)
    {
        for (var type = owner.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Visit(field.GetValue(owner), reach);
        }
    }

    private static Reach EveryScene()
    {
        var all = new Reach();
        var scenes = GameScenes.CreateRegistry();
        foreach (var name in scenes.Names)
        {
            using var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
            world.BuildScene(name);
            var reach = Walk(world);
            all.Set.UnionWith(reach.Set);
            all.Configured.AddRange(reach.Configured.Select(c => ($"{name}: {c.Where}", c.Tag)));
            world.Dispose();
        }

        return all;
    }

    [Fact]
    public void Every_tag_a_behaviour_compares_against_is_set_by_some_scene()
    {
        var set = EveryScene().Set;

        var missing = ComparedTags.Where(t => !set.Contains(t)).ToList();
        Assert.True(missing.Count == 0, "no scene sets: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_tag_a_scene_sets_is_one_the_game_knows()
    {
        var set = EveryScene().Set;

        // A builder's misspelt tag shows here as a name nothing compares against.
        var unknown = set.Where(t => t != Tags.Untagged && !ComparedTags.Contains(t)).ToList();
        Assert.True(unknown.Count == 0, "tags nothing compares against: " + string.Join(", ", unknown));
    }

    [Fact]
    public void Every_tag_configured_on_a_behaviour_is_known_and_set_by_some_scene()
    {
        var all = EveryScene();

        Assert.NotEmpty(all.Configured);
        foreach (var (where, tag) in all.Configured)
        {
            Assert.True(ComparedTags.Contains(tag), $"{where} compares against \"{tag}\", which is not a tag of the game");
            Assert.True(all.Set.Contains(tag), $"{where} compares against \"{tag}\", which no scene sets");
        }
    }

    [Fact]
    public void The_walk_reaches_tags_only_a_pool_template_carries_and_shows_a_misspelt_one()
    {
        using var world = Worlds.New();
        var template = new SceneObject("Pillar") { Tag = "Deth2" };
        template.CreateChild("Post").Tag = Tags.Death3;
        world.Create("Pooler").Add(new ObjectPooler { pools = [new ObjectPooler.Pool { tag = "Pillar", spawnTemplate = template, size = 0 }] });
        world.Create("Clearer").Add(new DestroyTrigger { tagName = Tags.Destroyer }).Object.Add(new BoxCollider { IsTrigger = true });

        var reach = Walk(world);

        Assert.Contains(Tags.Death3, reach.Set);
        Assert.Contains("Deth2", reach.Set);
        Assert.DoesNotContain(Tags.Death2, reach.Set);
        Assert.Contains(("DestroyTrigger.tagName on 'Clearer'", Tags.Destroyer), reach.Configured);
    }
}
