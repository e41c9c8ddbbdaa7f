using System.Numerics;
using Koril.Game;
using Koril.Game.Enemies;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// A minion from the game's template walking at a real track piece on ground tiles: the marks laid on the far side
/// of the piece are all that gets it over the hurdle and the crate, and sits it down among the coins.
/// </summary>
[Collection(GameCollection.Name)]
public class MinionMarksTests
{
    // The minion walks toward -x: it starts beyond the piece's far side, with the character waiting past the near one.
    private const float MinionStartX = 15f;
    private const float KorilX = -25f;

    private static readonly float HalfBody = MinionTemplate.BodySize.X * 0.5f;

    private sealed class Course : IDisposable
    {
        public readonly World World;
        public readonly SceneObject Minion;
        public readonly RedMinionAI Brain;
        public readonly List<Vector3> Path = new();

        public Course(int piece)
        {
            World = new World(new WorldOptions { Seed = 3 });
            World.Time.FixedDelta = 1f / 60f;
            Layers.ConfigureSensing(World.Physics);
            for (var i = 0; i < 8; i++) World.Clone(TrackPieces.GroundTile(), new Vector3(-70f + i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);
            World.Clone(PatternPieces.Build(null).piecesF[piece], Vector3.Zero, Quaternion.Identity);

            // What it wakes for: the character standing on the near side, within reach of its start.
            var koril = World.Create("Koril", null, new Vector3(KorilX, 1f, 0f));
            koril.Tag = Tags.Koril;

            Minion = World.Clone(MinionTemplate.Build(null), new Vector3(MinionStartX, 0.02f, 0f), Quaternion.Identity);
            Brain = Minion.GetComponent<RedMinionAI>()!;
        }

        public Vector3 At => Minion.Transform.Position;

        public void Run(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60f); i++)
            {
                World.Tick(Worlds.Frame);
                Path.Add(At);
            }
        }

        // The highest the minion's feet rose while any part of it was over the span x0..x1.
        public float HighestOver(float x0, float x1) =>
            Path.Where(p => p.X - HalfBody < x1 && p.X + HalfBody > x0).Select(p => p.Y).DefaultIfEmpty(float.NegativeInfinity).Max();

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0, 0.9f, 1.5f)] // the hurdle
    [InlineData(1, 3f, 3f)] // the crate
    public void A_jumper_mark_on_the_far_side_makes_a_walking_minion_hop_the_piece_and_walk_on_beyond_it(int piece, float length, float height)
    {
        using var course = new Course(piece);

        course.Run(6f);

        Assert.False(course.Brain.awake, "the minion never woke");
        var nearFace = -length * 0.5f;
        var highest = course.HighestOver(nearFace, -nearFace);
        Assert.True(highest > height, $"the minion's feet rose only to {highest} over a piece {height} high");
        Assert.True(course.At.X + HalfBody < nearFace, $"the minion stopped at x {course.At.X}, short of the piece's near face at {nearFace}");
        Assert.InRange(course.At.Y, -0.1f, 0.3f);
        Assert.Equal(0, course.World.ExceptionCount);
    }

    [Fact]
    public void Without_its_mark_the_hurdle_holds_the_minion_behind_it()
    {
        using var course = new Course(0);
        var mark = course.World.Objects.Single(o => o.Tag == PatternPieces.JumperTag);
        course.World.Destroy(mark);

        course.Run(6f);

        Assert.False(course.Brain.awake);
        Assert.True(course.At.X - HalfBody > PieceSizes.Hurdle.X * 0.5f - 0.3f, $"the minion got past an unmarked hurdle to x {course.At.X}");
    }

    [Fact]
    public void The_rest_mark_sits_the_minion_down_for_good_among_the_coins()
    {
        using var course = new Course(3);

        course.Run(4f);
        var sat = course.At;

        Assert.True(course.Brain.rest, "the minion never came to rest");
        Assert.InRange(sat.X, 0f, 4f);
        var anim = course.Minion.GetComponent<Animator>()!;

        course.Run(4f);

        Assert.Equal(sat.X, course.At.X, 2);
        Assert.True(course.Brain.rest);
        Assert.Equal(MinionArt.Rest, anim.CurrentStateName);
        Assert.True(anim.GetBool(MinionArt.RestingFlag));
    }
}
