using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// The real run character (the run kit, no generators) on a straight of ground tiles with the endless track's ogre
/// standing in the middle lane ahead: shuriken thrown at it score on its weak points, staying in its lane ends the
/// run, and passing in another lane is safe while it turns to watch.
/// </summary>
[Collection(GameCollection.Name)]
public class OgreRunTests
{
    private const float OgreX = 260f;

    private sealed class Rig : IDisposable
    {
        public readonly World World;
        public readonly PlayerController Player;
        public readonly SceneObject Ogre;
        public readonly SceneObject Body;

        public Rig(int lane)
        {
            World = new World(new WorldOptions { Seed = 9, Scenes = GameScenes.CreateRegistry() });
            var run = RunKit.Build(World, "Endless", ModeIndices.Endless);
            for (var i = 0; i < 20; i++) World.Clone(TrackPieces.GroundTile(), new Vector3(-30f + i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);
            Ogre = World.Clone(OgreTemplate.Build(run.Sounds), new Vector3(OgreX, 0f, 0f), Quaternion.Identity);
            Body = Ogre.FindChild(OgreTemplate.BodyName)!;
            Player = run.Controller;
            Player.standingPos = lane;
            Player.value = PieceSizes.LaneZ[lane - 1];
            World.Tick(Worlds.Frame);
        }

        public float Ahead => Ogre.Transform.Position.X - Player.Transform.Position.X;

        public void RunUntil(Func<bool> done, int maxFrames = 20 * 60)
        {
            for (var i = 0; i < maxFrames && !done(); i++) World.Tick(Worlds.Frame);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Each_weak_point_scores_30_on_its_first_shuriken_with_a_floating_number_that_goes_and_never_again()
    {
        using var rig = new Rig(lane: 2);
        rig.RunUntil(() => rig.Player.shurikenOrb >= 2 && rig.Ahead < 120f);
        Assert.True(rig.Ahead > 60f, "the runner got too close before it could throw");

        rig.World.Input.QueueGesture(Gesture.Tap);
        rig.RunUntil(() => Score.Instance!.hitScore > 0, 90);
        rig.World.Run(3);

        // A shuriken at knee height meets both knee gems: each scores once and floats its own number.
        var first = Score.Instance!.hitScore;
        var pops = rig.World.Objects.Where(o => o.Name == "Floating Score").ToList();
        Assert.True(first > 0 && first % 30 == 0, $"hit score {first}");
        Assert.Equal(first / 30, pops.Count);
        Assert.All(pops, pop => Assert.NotNull(pop.Transform.Parent?.Object.GetComponent<weakPoint>()));

        // The same gems again: they stun but score nothing more, and the numbers are gone.
        rig.World.Input.QueueGesture(Gesture.Tap);
        rig.World.RunFor(1.4f);
        Assert.All(pops, pop => Assert.True(pop.IsDestroyed, "a floating number stayed"));
        Assert.Equal(first, Score.Instance.hitScore);
        Assert.DoesNotContain(rig.World.Objects, o => o.Name == "Floating Score");
    }

    [Fact]
    public void Staying_in_the_ogres_lane_ends_the_run_and_it_laughs()
    {
        using var rig = new Rig(lane: 2);
        rig.RunUntil(() => rig.Player.isDead || rig.Ahead < -5f);

        Assert.True(rig.Player.isDead, "the runner ran through the ogre");
        Assert.InRange(rig.Ahead, 0f, 12f);
        rig.World.RunFor(0.5f);
        Assert.True(rig.Body.GetComponent<Animator>()!.GetBool(OgreArt.HitFlag), "the ogre did not notice its catch");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_runner_in_another_lane_passes_safely_while_the_ogre_turns_toward_it_and_smashes(int lane)
    {
        using var rig = new Rig(lane);
        var anim = rig.Body.GetComponent<Animator>()!;
        var smashed = false;
        var turned = 0f;
        rig.RunUntil(() =>
        {
            smashed |= anim.IsInState(OgreArt.Smash);
            var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Transform.Rotation);
            turned = MathF.Max(turned, forward.Z * MathF.Sign(PieceSizes.LaneZ[lane - 1]));
            return rig.Player.isDead || rig.Ahead < -20f;
        });

        Assert.False(rig.Player.isDead, "the ogre caught a runner in another lane");
        Assert.True(smashed, "the ogre never struck");
        Assert.True(turned > 0.15f, "the ogre never turned toward the runner's lane");
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, rig.Body.Transform.Rotation).Y, 3);
    }
}
