/*
 * Checks the minion and ogre templates in two ways: by inspecting the objects a template builds,
 * and by cloning them into a small world and letting something touch them. The world tests share
 * NewWorld, which applies the layer rules before anything is created, then place a kinematic probe
 * on the part under test, run a few frames and read the effect from a brain, an animator trigger
 * or a collider switch. Wiring gathers which brain the minion's parts report to, so that templates
 * and clones can be held to the same rule. The last theory tests the layer table by itself,
 * without any enemy.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Enemies;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// The enemies work only through the tags and layers of their colliders and through references that must survive
/// cloning: a clone whose detectors still talk to the template's brain walks blind.
/// </summary>
[Collection(GameCollection.Name)]
public class EnemyTemplatesTests
{
    /// <summary>
    /// Names of the objects expected to report to a brain. A new reporting part has to be added
    /// here as well, since the detector test compares this list with what Wiring finds.
    /// </summary>
    private static readonly string[] MinionVolumes = ["Head", "Attack Range", "Front", "Side", "Jump", "Sleep"];

    /// <summary>
    /// World for the contact tests, with a physics step of 1/60 s. The sensing rules are set on
    /// this world's own physics, so a test that made its world another way would run without them
    /// and its layer results would mean nothing.
    /// </summary>
    private static World NewWorld()
    {
        var world = Worlds.New();
        world.Time.FixedDelta = 1f / 60f;
        Layers.ConfigureSensing(world.Physics);
        return world;
    }

    // Every minion part that reports to a brain, by the name of its object.
    private static Dictionary<string, RedMinionAI?> Wiring(SceneObject minion)
    {
        // The values may be null: a part whose brain reference was never set is still listed, and
        // then fails the comparison with the expected brain instead of going unnoticed.
        var wiring = new Dictionary<string, RedMinionAI?>();
        foreach (var b in minion.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            RedMinionAI? instance;
            switch (b)
            {
                case RedMinionWeak w: instance = w.Instance; break;
                case RedMinionAttack1 a: instance = a.Instance; break;
                case RedMinionFrontDetect f: instance = f.Instance; break;
                case RedMinionSideDetect s: instance = s.Instance; break;
                case RedMinionJumpDetect j: instance = j.Instance; break;
                case RedMinionSleep z: instance = z.Instance; break;
                // This continues the foreach, not just the switch, so behaviours that report to no
                // brain, the brain itself among them, never reach the Add below.
                default: continue;
            }

            // Add throws on a repeated key, so two reporting parts on objects of the same name
            // fail the test instead of one hiding the other.
            wiring.Add(b.Object.Name, instance);
        }

        return wiring;
    }

    /// <summary>
    /// Throws with both names when the child is missing, so that a renamed part shows up as such
    /// and not as a null reference further on.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        root.FindChild(name) ?? throw new InvalidOperationException($"'{root.Name}' has no child '{name}'.");

    // ---- minion ---------------------------------------------------------------------------------------

    [Fact]
    public void The_minion_is_a_breakable_deadly_body_with_a_claw_as_solid_and_a_stunning_head_that_only_the_character_meets()
    {
        // Looks at the built template alone, with no world and no frames. The two theories that
        // follow test what the solid boxes and the head do on contact.
        var minion = MinionTemplate.Build(null);
        var brain = minion.GetComponent<RedMinionAI>()!;

        Assert.Same(minion.GetComponent<Body>(), brain.rb);
        Assert.Same(minion.GetComponent<Animator>(), brain.anim);
        Assert.False(minion.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(Child(minion, MinionArt.ClawName).GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Same(brain, Child(minion, "Head").GetComponent<RedMinionWeak>()!.Instance);
    }

    // The character's slash volume, as the run builds it, laid over one part of a minion clone.
    [Theory]
    [InlineData(null, true)]
    [InlineData(MinionArt.ClawName, true)]
    [InlineData("Head", false)]
    public void A_slash_breaks_through_the_body_and_the_claw_but_not_the_head(string? part, bool slashes)
    {
        using var world = NewWorld();
        var minion = world.Clone(MinionTemplate.Build(null), new Vector3(0f, 20f, 0f), Quaternion.Identity);
        // Nothing lies under the clone at height 20. Kinematic, it stays there instead of falling
        // away from the probe that is placed next.
        minion.GetComponent<Body>()!.IsKinematic = true;
        world.Run(1);
        var target = part == null ? minion : Child(minion, part);
        // Only the part under test can be felt: the body's own box would answer for a part inside it.
        if (part != null) minion.GetComponent<BoxCollider>()!.Enabled = false;
        // A 0.2 unit cube centred on the part's own position, small enough to test one place on
        // the minion and not its whole outline.
        var cut = world.Create("Slash", localPosition: target.Transform.Position);
        cut.Layer = Layers.Slash;
        cut.Add(new Body { IsKinematic = true, UseGravity = false });
        cut.Add(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f), IsTrigger = true });
        // The animator sits on an object of its own and is handed to the slash, so the trigger
        // read at the end can only have been set through that reference.
        var model = world.Create("Model").Add(new Animator());
        cut.Add(new SlashSystem { anim = model });
        world.Run(3);

        // The character's slash trigger stands for a hit that counted. The head case expects it
        // unset although the probe lies right on the head.
        Assert.Equal(slashes, model.IsTriggerSet(CharacterParameters.Slash));
    }

    /// <summary>
    /// The first row is the valid touch and the other two change one thing each: the right tag on
    /// the wrong layer, then the right layer with the wrong tag. Both have to fit for a stun.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, Layers.Character, true)]
    [InlineData(Tags.Player, Layers.Deadly, false)]
    [InlineData(Tags.Proj, Layers.Character, false)]
    public void Only_the_character_touching_the_head_stuns_the_minion(string tag, int layer, bool stuns)
    {
        using var world = NewWorld();
        var minion = world.Clone(MinionTemplate.Build(null), new Vector3(0f, 20f, 0f), Quaternion.Identity);
        minion.GetComponent<Body>()!.IsKinematic = true;
        world.Run(1);
        // The toucher is created right at the head's position, so it overlaps from the start and
        // no movement is needed to bring about the contact.
        var toucher = world.Create("Toucher", localPosition: Child(minion, "Head").Transform.Position);
        toucher.Tag = tag;
        toucher.Layer = layer;
        toucher.Add(new Body { IsKinematic = true, UseGravity = false });
        toucher.Add(new SphereCollider { Radius = 0.1f });
        world.Run(2);

        Assert.Equal(stuns, minion.GetComponent<RedMinionAI>()!.isStun);
    }

    [Fact]
    public void Every_detector_volume_senses_on_the_enemy_sense_layer_for_the_templates_own_brain()
    {
        var minion = MinionTemplate.Build(null);
        var brain = minion.GetComponent<RedMinionAI>()!;
        var wiring = Wiring(minion);

        // Both sides are sorted because the order in which components are found is not part of the
        // rule. A missing part fails here as much as an extra one.
        Assert.Equal(MinionVolumes.Order(), wiring.Keys.Order());
        foreach (var name in MinionVolumes)
        {
            Assert.Same(brain, wiring[name]);
            var volume = Child(minion, name);
            Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger, $"'{name}' is not a trigger");
            // The head is left out of the layer check because it has to meet the character, and
            // the enemy sense layer does not, as the layer theory below states.
            if (name != "Head") Assert.Equal(Layers.EnemySense, volume.Layer);
        }
    }

    [Fact]
    public void Two_clones_of_one_template_each_wire_every_part_to_their_own_brain_and_a_mark_reaches_only_the_clone_on_it()
    {
        using var world = NewWorld();
        // These clones keep their gravity, unlike those in the contact tests, so they need ground
        // beneath them. They start 0.02 above the tile's origin and 10 units apart.
        world.Clone(TrackPieces.GroundTile(), new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var template = MinionTemplate.Build(null);
        var a = world.Clone(template, new Vector3(-5f, 0.02f, 0f), Quaternion.Identity);
        var b = world.Clone(template, new Vector3(5f, 0.02f, 0f), Quaternion.Identity);
        var brainA = a.GetComponent<RedMinionAI>()!;
        var brainB = b.GetComponent<RedMinionAI>()!;

        foreach (var (clone, brain) in new[] { (a, brainA), (b, brainB) })
        {
            // ReferenceEquals is used instead of Assert.Same to get a message that names the part
            // and the clone. A reference still pointing at the template's brain fails here too.
            foreach (var (name, instance) in Wiring(clone)) Assert.True(ReferenceEquals(brain, instance), $"'{name}' of '{clone.Name}' reports to another brain");
            Assert.Same(clone.GetComponent<Body>(), brain.rb);
            Assert.Same(clone.GetComponent<Animator>(), brain.anim);
            Assert.Same(clone.GetComponent<AudioSource>(), brain.Arc);
        }

        // A rest mark under the first clone's feet: only that one sits down.
        var mark = world.Create("Rest Mark", null, a.Transform.Position + new Vector3(0f, 0.5f, 0f));
        mark.Tag = Tags.Rest;
        mark.Layer = Layers.Marks;
        // Centred 0.5 above the clone at x = -5, the box spans x from -5.5 to -4.5 and y from 0.02
        // to 1.02, far from the second clone at x = 5.
        mark.Add(new BoxCollider { Size = new Vector3(1f, 1f, 3f), IsTrigger = true });
        world.Run(5);

        Assert.True(brainA.rest);
        Assert.False(brainB.rest);
        // The template is checked as well, since a detector still wired to it would set the flag
        // there and leave the clone unaware.
        Assert.False(template.GetComponent<RedMinionAI>()!.rest);
    }

    // ---- ogre -----------------------------------------------------------------------------------------

    public static TheoryData<string> Ogres() => [OgreTemplate.Name, OgreTemplate.BruteName];

    /// <summary>
    /// A name other than OgreTemplate.Name gives the brute. Strike chooses the same way, so a third
    /// ogre needs a branch in both.
    /// </summary>
    private static SceneObject BuildOgre(string name) => name == OgreTemplate.Name ? OgreTemplate.Build(null) : OgreTemplate.BuildBrute(null);

    private static (Vector3 Size, Vector3 Center) Strike(string name) => name == OgreTemplate.Name
        ? (OgreTemplate.StrikeSize, OgreTemplate.StrikeCenter)
        : (OgreTemplate.BruteStrikeSize, OgreTemplate.BruteStrikeCenter);

    [Theory]
    [MemberData(nameof(Ogres))]
    public void The_turning_Body_carries_the_facing_animator_and_kill_detector_and_its_first_box_is_the_switched_off_strike(string ogre)
    {
        var root = BuildOgre(ogre);
        var body = Child(root, OgreTemplate.BodyName);

        Assert.Equal(Tags.Death, body.Tag);
        Assert.Equal(Layers.Deadly, body.Layer);
        Assert.NotNull(body.GetComponent<lookAt>());
        var anim = body.GetComponent<Animator>();
        Assert.NotNull(anim);
        Assert.Same(anim, body.GetComponent<killDetect>()!.anim);

        // The order of the two boxes matters. GetComponent returns the first, and the clone test
        // below finds the strike box that way; with the bulk in front it would watch a box that is
        // on from the start.
        var boxes = body.GetComponents<BoxCollider>();
        Assert.Equal(2, boxes.Count);
        var (size, center) = Strike(ogre);
        Assert.Same(boxes[0], body.GetComponent<BoxCollider>());
        Assert.False(boxes[0].Enabled, "the strike box is on before any strike");
        Assert.False(boxes[0].IsTrigger);
        Assert.Equal(size, boxes[0].Size);
        Assert.Equal(center, boxes[0].Center);
        Assert.True(boxes[1].Enabled, "the ogre's bulk is off");
        Assert.Equal(OgreTemplate.BulkSize, boxes[1].Size);
    }

    [Theory]
    [MemberData(nameof(Ogres))]
    public void Zones_meet_the_character_and_the_swat_and_three_weak_points_meet_shuriken_and_each_weak_point_floats_a_score(string ogre)
    {
        var root = BuildOgre(ogre);
        var anim = Child(root, OgreTemplate.BodyName).GetComponent<Animator>();

        var clearerSensor = root.GetComponent<Collider>()!;
        Assert.True(clearerSensor.IsTrigger);
        Assert.True(root.GetComponent<Koril.Game.Track.Manualdes>()!.destroyOnDestroyer);

        // Direct children of the root other than the body count as zones. A child added there must
        // therefore be a trigger on the enemy zone layer, or on the weak spot layer if it is named
        // Swat.
        var zones = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(c => c.Name != OgreTemplate.BodyName).ToList();
        Assert.Contains(zones, z => z.Name == "Sight");
        Assert.Contains(zones, z => z.Name == "Reach");
        foreach (var zone in zones)
        {
            var layer = zone.Name == "Swat" ? Layers.WeakSpot : Layers.EnemyZone;
            Assert.True(layer == zone.Layer, $"zone '{zone.Name}' is on layer {zone.Layer}, not {layer}");
            Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger, $"zone '{zone.Name}' is solid");
        }

        // Searched through the whole hierarchy, inactive objects included, because the weak points
        // need not be direct children of the root.
        var weak = root.GetComponentsInChildren<weakPoint>(includeInactive: true);
        Assert.Equal(3, weak.Count);
        Assert.All(weak, w =>
        {
            Assert.Equal(Layers.WeakSpot, w.Object.Layer);
            Assert.True(w.Object.GetComponent<BoxCollider>()!.IsTrigger);
            // A weak point has to drive the animator on the body, the same one the kill detector
            // uses, or a hit would play on nothing visible or on another ogre.
            Assert.Same(anim, w.anim);
            Assert.NotNull(w.floatingText?.GetComponent<FloatingText>());
        });
    }

    [Theory]
    [MemberData(nameof(Ogres))]
    public void The_character_walking_into_a_clones_reach_switches_on_that_clones_strike_box_only(string ogre)
    {
        using var world = NewWorld();
        var template = BuildOgre(ogre);
        var ogreAt = new Vector3(100f, 0f, 0f);
        var clone = world.Clone(template, ogreAt, Quaternion.Identity);
        // The second clone stands 200 units away along z, out of the player's reach. It is there
        // to show that a strike is not passed on to its siblings.
        var other = world.Clone(template, new Vector3(100f, 0f, 200f), Quaternion.Identity);
        var reach = Child(clone, "Reach");

        // The player starts about 100 units from the ogre, so the first three frames give a
        // baseline with the strike box off. Without it, a box that was on from the beginning would
        // pass.
        var player = world.Create("Player", null, new Vector3(0f, 1f, -40f));
        player.Tag = Tags.Player;
        player.Layer = Layers.Character;
        player.Add(new Body { IsKinematic = true, UseGravity = false });
        player.Add(new SphereCollider { Radius = 0.5f });
        world.Run(3);

        var strike = Child(clone, OgreTemplate.BodyName).GetComponent<BoxCollider>()!;
        Assert.False(strike.Enabled);
        // Moves the player in one jump to the centre of the zone instead of walking it there, so
        // the contact does not depend on speed or path.
        player.Transform.Position = reach.Transform.Position;
        world.Run(3);

        Assert.True(strike.Enabled, "the clone's strike box stayed off");
        Assert.False(Child(other, OgreTemplate.BodyName).GetComponent<BoxCollider>()!.Enabled, "another clone struck");
        Assert.False(Child(template, OgreTemplate.BodyName).GetComponent<BoxCollider>()!.Enabled, "the template struck");
        Assert.Equal(0, world.ExceptionCount);
    }

    // ---- layers ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(Layers.Sense, Layers.EnemySense, true)]
    [InlineData(Layers.Sense, Layers.Ground, false)]
    [InlineData(Layers.Sense, Layers.Character, false)]
    [InlineData(Layers.Sense, Layers.Deadly, false)]
    [InlineData(Layers.Marks, Layers.EnemySense, true)]
    [InlineData(Layers.Marks, Layers.Character, false)]
    [InlineData(Layers.Marks, Layers.Deadly, false)]
    [InlineData(Layers.EnemySense, Layers.Deadly, true)]
    [InlineData(Layers.EnemySense, Layers.Ground, false)]
    [InlineData(Layers.EnemySense, Layers.Character, false)]
    [InlineData(Layers.EnemySense, Layers.EnemySense, false)]
    [InlineData(Layers.EnemyZone, Layers.Character, true)]
    [InlineData(Layers.EnemyZone, Layers.Deadly, false)]
    [InlineData(Layers.EnemyZone, Layers.Ground, false)]
    [InlineData(Layers.EnemyZone, Layers.Slash, false)]
    [InlineData(Layers.Feeler, Layers.Ground, true)]
    [InlineData(Layers.Feeler, Layers.Deadly, false)]
    [InlineData(Layers.Feeler, Layers.Character, false)]
    [InlineData(Layers.Slash, Layers.Deadly, true)]
    [InlineData(Layers.Slash, Layers.EnemyZone, false)]
    [InlineData(Layers.Slash, Layers.Character, false)]
    [InlineData(Layers.Projectile, Layers.WeakSpot, true)]
    [InlineData(Layers.Projectile, Layers.Character, true)]
    [InlineData(Layers.Projectile, Layers.EnemyZone, false)]
    [InlineData(Layers.Projectile, Layers.Deadly, false)]
    [InlineData(Layers.WeakSpot, Layers.Character, false)]
    // Pairs the sensing layers leave alone keep meeting.
    [InlineData(Layers.Character, Layers.Deadly, true)]
    [InlineData(Layers.Character, Layers.Ground, true)]
    [InlineData(Layers.Deadly, Layers.Ground, true)]
    public void After_configuring_the_sensing_layers_a_volume_feels_an_object_only_when_their_layers_meet_either_way_round(int a, int b, bool meet)
    {
        // A row gives a pair once and is tried both ways round, with a as the volume and then b,
        // so a rule entered for one direction alone would fail.
        foreach (var (volumeLayer, otherLayer) in new[] { (a, b), (b, a) })
        {
            // A fresh world for each direction, disposed at the end of the pass, keeps the first
            // pair of objects from touching the second.
            using var world = NewWorld();
            var volume = world.Create("Volume");
            volume.Layer = volumeLayer;
            volume.Add(new BoxCollider { Size = Vector3.One, IsTrigger = true });
            var felt = volume.Add(new HookRecorder());
            // Two unit cubes 0.3 apart overlap by 0.7 along x from the first step. If no enter is
            // recorded, the layers kept them apart and not the distance.
            var other = world.Create("Other", localPosition: new Vector3(0.3f, 0f, 0f));
            other.Layer = otherLayer;
            other.Add(new Body { IsKinematic = true, UseGravity = false });
            other.Add(new BoxCollider { Size = Vector3.One });
            world.Run(3);

            Assert.True(meet == felt.Calls.Contains("enter:Other"), $"a volume on layer {volumeLayer} {(meet ? "missed" : "felt")} an object on layer {otherLayer}");
        }
    }
}
