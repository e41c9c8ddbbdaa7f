/*
 * Drives the practice course through keyboard input and checks walking, lane changes, jumping and
 * a longer walk past the enemies. Each test builds its own Practice, which owns a fresh world and
 * has already let the walker settle, so positions read at the start are resting ones. Keys go into
 * the world's input and take effect only as frames run, which is why the helpers pair each press
 * and release with frames.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Modes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The practice course from the scene registry, walked with the keyboard as a player would.</summary>
[Collection(GameCollection.Name)]
public class PracticeSceneTests
{
    /// <summary>
    /// Owns the world and disposes it with the test. The constructor fails at once if the scene has
    /// no walker, so Walker is never null for the tests.
    /// </summary>
    private sealed class Practice : IDisposable
    {
        public readonly World World;
        public readonly PlayerCntrolonpc Walker;

        public Practice()
        {
            World = new World(new WorldOptions { Seed = 1, Scenes = GameScenes.CreateRegistry() });
            World.BuildScene(PracticeScene.Name);
            Walker = World.FindComponent<PlayerCntrolonpc>() ?? throw new InvalidOperationException("the course has no walker");
            // Let the walker settle on the ground.
            World.Run(30);
        }

        public Vector3 At => Walker.Transform.Position;

        public void Frames(int count) => World.Run(count);

        /// <summary>
        /// Runs one frame with the key down and one after its release, so a tap costs two frames
        /// and the next tap of the same key is a new press.
        /// </summary>
        public void Tap(Key key)
        {
            World.Input.KeyPressed(key);
            Frames(1);
            World.Input.KeyReleased(key);
            Frames(1);
        }

        /// <summary>
        /// Keeps the key down for the given frames and adds one more for the release, so Hold(key,
        /// 60) runs 61 frames.
        /// </summary>
        public void Hold(Key key, int frames)
        {
            World.Input.KeyPressed(key);
            Frames(frames);
            World.Input.KeyReleased(key);
            Frames(1);
        }

        /// <summary>
        /// Picks out log lines by how they begin, so a line that only mentions an error further in
        /// does not count.
        /// </summary>
        public List<string> Complaints() =>
            World.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)).ToList();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Multiplying the distance by the direction lets both keys share one range: a walk of -5 with
    /// direction -1 is checked as 5.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.Down, -1)]
    public void Holding_up_walks_the_ninja_forward_along_x_and_down_backs_it_up(Key key, int direction)
    {
        using var practice = new Practice();
        var start = practice.At;

        practice.Hold(key, 60);
        var moved = practice.At - start;

        // A second of walking, the axis easing in over its first third.
        Assert.InRange(moved.X * direction, 0.6f * PracticeScene.WalkSpeed, 1.05f * PracticeScene.WalkSpeed);
        Assert.Equal(start.Z, practice.At.Z, 2);

        // Letting go stops it where it is.
        practice.Frames(30);
        // The expected value is the position right after the release frame, so any slide during
        // the 30 idle frames would show here.
        Assert.Equal(start.X + moved.X, practice.At.X, 1);
    }

    /// <summary>
    /// The walker starts in lane 2, so one press to the left gives lane 3 at Z 6 and one to the
    /// right gives lane 1 at Z -6.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, 3, 6f)]
    [InlineData(Key.Right, 1, -6f)]
    public void A_sideways_press_moves_the_ninja_one_lane_and_it_stays_there(Key key, int lane, float z)
    {
        using var practice = new Practice();
        Assert.Equal(2, practice.Walker.standingPos);

        practice.Tap(key);
        practice.Frames(30);

        Assert.Equal(lane, practice.Walker.standingPos);
        Assert.Equal(z, practice.At.Z, 2);
        // A lane change must not carry the ninja along the course, where it stands at X 0.
        Assert.Equal(0f, practice.At.X, 1);
    }

    [Fact]
    public void Space_jumps_the_ninja_off_the_ground_and_it_lands_again()
    {
        using var practice = new Practice();
        var ground = practice.At.Y;
        Assert.True(practice.Walker.isGrounded(), "the walker did not settle on the ground");

        practice.Tap(Key.Space);
        // The height is sampled after every frame, as the top of the jump lies somewhere inside
        // the 120 frames. The same span has to be long enough for the landing checked below.
        var highest = ground;
        for (var i = 0; i < 120; i++)
        {
            practice.Frames(1);
            highest = MathF.Max(highest, practice.At.Y);
        }

        Assert.True(highest > ground + 0.5f, $"the walker rose only to {highest} from {ground}");
        Assert.Equal(ground, practice.At.Y, 1);
        Assert.True(practice.Walker.isGrounded());
    }

    [Fact]
    public void Twenty_seconds_of_walking_the_course_past_its_minion_and_ogre_run_without_a_fault_or_a_warning()
    {
        using var practice = new Practice();
        var minion = practice.World.FindComponent<RedMinionAI>();
        Assert.NotNull(minion);
        Assert.Equal(PracticeScene.MinionAt.X, minion.Transform.Position.X, 1);
        var ogre = practice.World.Find(OgreTemplate.Name);
        Assert.NotNull(ogre);
        Assert.Equal(3, ogre.GetComponentsInChildren<weakPoint>().Count);

        // Walk the whole time, hopping now and then and changing lane a few times.
        practice.World.Input.KeyPressed(Key.Up);
        // Up stays held through the whole loop. The sides are pressed in seconds 2, 7, 12 and 17,
        // taking the walker from lane 2 to 3, back to 2, to 1 and to 2 again, so it is never asked
        // to leave the three lanes.
        var sides = new[] { Key.Left, Key.Right, Key.Right, Key.Left };
        for (var second = 0; second < 20; second++)
        {
            if (second % 5 == 2) practice.Tap(sides[second / 5]);
            practice.Tap(Key.Space);
            // With the two frames of the jump tap this makes 58 frames a round, or 60 when a lane
            // tap is added.
            practice.Frames(56);
        }

        Assert.Equal(0, practice.World.ExceptionCount);
        var complaints = practice.Complaints();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
        // The flag reads the other way round from its name: the test takes false to mean that the
        // minion has woken.
        Assert.False(minion.awake, "the minion never woke for the walker");
    }
}
