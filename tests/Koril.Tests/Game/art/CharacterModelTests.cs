/*
 * Checks the character model's parts, materials and animation, and how the character template
 * comes to rest on the ground. The animation tests start from Running, which builds a model in a
 * fresh world, then set triggers, let frames pass and read the animator state and the pose. A
 * trigger takes effect only when the world runs, so the state is read after a Run. Models share
 * one controller, while each has its own scarf and body materials.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Art;

public class CharacterModelTests
{
    /// <summary>
    /// The two frames bring the animator into its Run state, which the trigger tests take as their
    /// starting point.
    /// </summary>
    private static (World World, CharacterModel Model) Running()
    {
        var world = Worlds.New();
        var root = world.Create("Player");
        var model = CharacterModel.BuildModel(root);
        world.Run(2);
        return (world, model);
    }

    [Fact]
    public void The_model_is_Koril_with_every_swappable_part_drawn_on_its_own()
    {
        var (world, model) = Running();

        Assert.Same(model.Root, world.Find("Koril"));
        Assert.Equal(Tags.Koril, model.Root.Tag);
        Assert.Same(model.Animator, model.Root.GetComponent<Animator>());
        foreach (var part in new[] { model.Body, model.Head, model.HandL, model.HandR, model.LegL, model.LegR })
        {
            var renderer = part.GetComponent<MeshRenderer>();
            Assert.NotNull(renderer);
            // Slot 0 is the same material instance on each of these parts, so a change to
            // BodyMaterial shows on all of them together.
            Assert.Same(model.BodyMaterial, renderer!.Materials[0]);
            // Each submesh needs exactly one material; a swapped mesh with more or fewer submeshes
            // must bring a matching list.
            Assert.Equal(renderer.Mesh!.SubMeshCount, renderer.Materials.Count);
        }

        Assert.Equal(["Head", "HandL", "HandR", "LegL", "LegR"], new[] { model.Head, model.HandL, model.HandR, model.LegL, model.LegR }.Select(p => p.Name));
    }

    [Fact]
    public void Each_model_owns_its_scarf_and_body_materials()
    {
        var root = new SceneObject("Player");
        var a = CharacterModel.BuildModel(root);
        var b = CharacterModel.BuildModel(new SceneObject("Other"));

        Assert.NotSame(a.ScarfMaterial, b.ScarfMaterial);
        // The scarf material must be a copy: changing the template itself would recolour models
        // that are built later.
        Assert.NotSame(GameArt.ScarfTemplate, a.ScarfMaterial);
        Assert.NotSame(a.BodyMaterial, b.BodyMaterial);
        Assert.Same(a.ScarfMaterial, a.Scarf.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(CharacterModel.Controller, b.Animator.Controller);
    }

    [Fact]
    public void The_controller_declares_every_trigger_the_run_sets()
    {
        var declared = CharacterModel.Controller.Parameters.Where(p => p.Type == AnimatorParameterType.Trigger).Select(p => p.Name);

        // The comparison follows the order of declaration, so a trigger that is added or moved in
        // the controller has to change here too.
        Assert.Equal(["isJumping", "isDash", "isFlipLeft", "isFlipRight", "Dead", "Dead2", "Dead3", "Revive", "Slash"], declared);
    }

    [Theory]
    [InlineData("isJumping", "Jump")]
    [InlineData("isDash", "Dash")]
    [InlineData("isFlipLeft", "FlipLeft")]
    [InlineData("isFlipRight", "FlipRight")]
    [InlineData("Dead", "Dead")]
    [InlineData("Dead2", "Dead2")]
    [InlineData("Dead3", "Dead3")]
    public void A_trigger_plays_its_state_from_the_run(string trigger, string state)
    {
        var (world, model) = Running();
        Assert.True(model.Animator.IsInState("Run"));

        model.Animator.SetTrigger(trigger);
        // One frame must be enough: the action has to cut into the run at once instead of waiting
        // for the run clip to end.
        world.Run(1);

        Assert.True(model.Animator.IsInState(state));
    }

    [Theory]
    [InlineData("isJumping")]
    [InlineData("isDash")]
    [InlineData("isFlipLeft")]
    [InlineData("isFlipRight")]
    public void An_action_runs_on_when_its_clip_ends(string trigger)
    {
        var (world, model) = Running();

        model.Animator.SetTrigger(trigger);
        world.RunFor(1.2f);

        Assert.True(model.Animator.IsInState("Run"));
        // A clip that squashes or stretches the root must hand it back at its normal scale, or the
        // run would go on deformed.
        Assert.Equal(Vector3.One, model.Root.Transform.LocalScale);
    }

    [Theory]
    [InlineData("Dead")]
    [InlineData("Dead2")]
    [InlineData("Dead3")]
    public void A_death_ends_lying_on_the_floor_and_stays_there(string trigger)
    {
        var (world, model) = Running();

        model.Animator.SetTrigger(trigger);
        world.RunFor(4f);

        var t = model.Root.Transform;
        Assert.True(model.Animator.IsInState(trigger));
        // Up.Y is the cosine of the tilt from upright, so 0.1 allows about 6 degrees either side
        // of lying flat.
        Assert.InRange(MathF.Abs(t.Up.Y), 0f, 0.1f);
        Assert.InRange(t.LocalPosition.Y, CharacterModel.FeetY, CharacterModel.FeetY + 0.45f);
    }

    [Fact]
    public void A_swipe_in_the_frame_of_a_death_never_lifts_the_body_even_after_the_revive()
    {
        var (world, model) = Running();

        // Both triggers are set before any frame runs. Death wins, and the flip must not stay
        // pending and fire once the character is revived.
        model.Animator.SetTrigger("isFlipLeft");
        model.Animator.SetTrigger("Dead");
        world.RunFor(2f);
        Assert.True(model.Animator.IsInState("Dead"));

        model.Animator.SetTrigger("Revive");
        var seen = new HashSet<string>();
        // The state is noted in every frame because a leftover flip could come and go between two
        // checks; only Revive and Run may appear.
        for (var i = 0; i < 120; i++)
        {
            world.Run(1);
            seen.Add(model.Animator.CurrentStateName!);
        }

        Assert.Equal(["Revive", "Run"], seen.Order());
        Assert.InRange(model.Root.Transform.Up.Y, 0.99f, 1f);
    }

    [Fact]
    public void Every_clip_finds_all_of_its_parts()
    {
        var (world, model) = Running();

        foreach (var state in CharacterModel.Controller.States)
        {
            model.Animator.Play(state.Name);
            world.Run(3);
        }

        // A clip that cannot find a part leaves a log line rather than failing the run, so the log
        // is what gets checked, and it is printed in full on failure.
        Assert.False(world.Log.Contains("no part at"), string.Join("\n", world.Log.Lines));
    }

    [Fact]
    public void The_run_swings_the_legs_against_each_other()
    {
        var (world, model) = Running();
        var apart = 0f;
        for (var i = 0; i < 30; i++)
        {
            world.Run(1);
            var l = model.LegL.Transform.Up;
            var r = model.LegR.Transform.Up;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp. The widest angle over the frames counts, since the
            // legs also pass each other.
            apart = MathF.Max(apart, MathF.Acos(Math.Clamp(Vector3.Dot(l, r), -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.InRange(apart, 60f, 120f);
    }

    [Fact]
    public void The_character_template_comes_to_rest_on_a_ground_tile_with_its_soles_on_the_grass()
    {
        var world = Worlds.New();
        world.Clone(TrackPieces.GroundTile(), Vector3.Zero, Quaternion.Identity);
        var character = CharacterTemplate.Build();
        var player = world.Clone(character.Root, new Vector3(0f, 3f, 0f), Quaternion.Identity);

        world.RunFor(2f);

        Assert.Equal(Tags.Player, player.Tag);
        Assert.Equal(Layers.Character, player.Layer);
        // The root sits at the centre of a round collider, so when the soles touch the grass at
        // height 0 it rests one radius above it.
        Assert.InRange(player.Transform.Position.Y, CharacterTemplate.ColliderRadius - 0.05f, CharacterTemplate.ColliderRadius + 0.05f);
        // The shield has to be there from the start but switched off; FindChild finds it although
        // it is inactive.
        Assert.False(player.FindChild(CharacterTemplate.ShieldName)!.ActiveSelf);
        Assert.NotNull(player.FindChild(CharacterTemplate.ShootPosName));
    }
}
