/*
 * Exercises Score in a small hand-built world instead of a full scene. Each test makes a ScoreSet,
 * places the player relative to the start point, runs a few frames so that Score recomputes and
 * writes its labels, and then reads the score, the labels or the progress record. Showing a high
 * score and storing it are separate steps: frames change only the labels, while SaveHigh writes to
 * the record. Many tests move 10 units, which is worth 10 / 2.5 = 4 points.
 */
using System.Numerics;
using Koril.Game.Persistence;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class ScoreTests
{
    /// <summary>
    /// The last row adds both parts: 100 / 2.5 = 40 for the distance plus 30 for hits gives 70. The
    /// two halves, 2.5 and 3.5, fix the rounding mode, since rounding half up would turn 2.5 into
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 30, 30)]        // at the start point only the hits count
    [InlineData(0f, 0f, 6f, 0, 2)]          // 6 to the side: 2.4
    [InlineData(6.25f, 0f, 0f, 0, 2)]       // 2.5 goes to the even 2
    [InlineData(8.75f, 0f, 0f, 0, 4)]       // 3.5 goes to the even 4
    [InlineData(0f, 8.75f, 0f, 0, 4)]       // height counts too
    [InlineData(3f, 0f, 4f, 0, 2)]          // straight-line 5, not 3 along the track
    [InlineData(100f, 0f, 0f, 30, 70)]
    public void Score_is_the_straight_line_distance_over_2_5_rounded_to_even_plus_hits(float x, float y, float z, int hits, int expected)
    {
        using var set = new ScoreSet();
        set.Score.hitScore = hits;
        // The offset is taken from the start point, which is not at the origin, so a score
        // measured from the origin would fail.
        set.Player.Transform.Position = set.Start.Transform.Position + new Vector3(x, y, z);
        set.World.Run(2, RunRig.Step);

        Assert.Equal(expected, set.Score.score);
        Assert.Equal(expected.ToString(), set.Labels[0].Text);
        Assert.Equal(expected.ToString(), set.Labels[1].Text);
    }

    [Fact]
    public void Highscore_labels_show_the_stored_high_until_the_score_beats_it()
    {
        using var set = new ScoreSet(high: 3);
        // At the start point the score is 0, so the stored 3 is what the labels show.
        set.World.Run(1, RunRig.Step);
        Assert.Equal("Highest: 3", set.Labels[2].Text);
        Assert.Equal("Highest: 3", set.Labels[3].Text);

        set.MoveBy(10f);
        set.World.Run(1, RunRig.Step);
        Assert.Equal("Highest: 4", set.Labels[2].Text);
        Assert.Equal("Highest: 4", set.Labels[3].Text);
        // The labels already read 4, but the record keeps 3 because SaveHigh has not been called.
        Assert.Equal(3, set.Record.theHigh[1]);
    }

    [Fact]
    public void SaveHigh_stores_a_higher_score_once()
    {
        using var set = new ScoreSet(high: 3);
        set.MoveBy(10f);
        set.World.Run(1, RunRig.Step);

        set.Score.SaveHigh();
        Assert.Equal(4, set.Record.theHigh[1]);
        Assert.Equal(1, set.Record.SandL);

        // SandL went to 1 with the first save. Clearing it by hand makes a second save visible,
        // since it would set the flag again.
        set.Record.SandL = 0;
        set.Score.SaveHigh();
        Assert.Equal(0, set.Record.SandL);
        Assert.Equal(4, set.Record.theHigh[1]);
    }

    [Fact]
    public void An_equal_score_is_not_saved()
    {
        // The stored high equals the 4 points of the move, so this is the boundary: a score has to
        // be greater, not equal, to be saved.
        using var set = new ScoreSet(high: 4);
        set.MoveBy(10f);
        set.World.Run(1, RunRig.Step);

        set.Score.SaveHigh();
        Assert.Equal(4, set.Score.score);
        Assert.Equal(0, set.Record.SandL);
        Assert.Equal("Highest: 4", set.Labels[2].Text);
    }

    /// <summary>
    /// One value lies past the end of the high scores and one before the start, so both bounds are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(-1)]
    public void A_highLevel_outside_the_highscores_shows_0_and_saves_nothing(int highLevel)
    {
        using var set = new ScoreSet(highLevel: highLevel);
        set.MoveBy(10f);
        // Several frames and two saves each meet the bad level, yet the log count below must stay
        // at one.
        set.World.Run(3, RunRig.Step);
        set.Score.SaveHigh();
        set.Score.SaveHigh();

        Assert.Equal(4, set.Score.score);
        Assert.Equal("Highest: 4", set.Labels[2].Text);
        Assert.Equal(0, set.Record.SandL);
        Assert.Equal(1, set.World.Log.Count($"highLevel {highLevel}"));
        Assert.Equal(0, set.World.ExceptionCount);
    }

    [Fact]
    public void Without_a_progress_record_the_score_still_counts()
    {
        using var set = new ScoreSet();
        // Removed before the first frame, so Score never gets to see a record. The label then
        // follows the current score alone.
        set.Record.Remove();
        set.MoveBy(10f);
        set.World.Run(3, RunRig.Step);
        set.Score.SaveHigh();

        Assert.Equal(4, set.Score.score);
        Assert.Equal("Highest: 4", set.Labels[2].Text);
        Assert.Equal(1, set.World.Log.Count("no progress record"));
        Assert.Equal(0, set.World.ExceptionCount);
    }

    [Fact]
    public void Instance_is_set_on_create()
    {
        using var set = new ScoreSet();
        Assert.Same(set.Score, Score.Instance);
    }

    // A score keeper, its four labels, a start point, a "player" transform and a still progress record.
    private sealed class ScoreSet : IDisposable
    {
        /// <summary>
        /// The test owns this world through the set, and disposing the set disposes it.
        /// </summary>
        public readonly World World = Worlds.New();
        public readonly Score Score;
        public readonly SceneObject Start;
        public readonly SceneObject Player;
        public readonly GameInfoKoril Record;
        public readonly TextLabel[] Labels;

        /// <summary>
        /// The high goes into slot 1, which matches the default highLevel of 1. A test that passes
        /// another level therefore reads a different slot from the one filled here.
        /// </summary>
        public ScoreSet(int high = 0, int highLevel = 1)
        {
            World.Time.FixedDelta = RunRig.Step;
            Record = World.Create("GameInfoKoril").Add(new GameInfoKoril { Enabled = false });
            Record.theHigh[1] = high;
            Start = World.Create("Start", localPosition: new Vector3(2f, 1f, -3f));
            // Starts exactly on the start point, so the distance part of the score is 0 until a
            // test moves it.
            Player = World.Create("Player", localPosition: Start.Transform.Position);
            // Labels 0 and 1 show the score, 2 and 3 the high score; the tests rely on this order.
            Labels = Enumerable.Range(0, 4).Select(i => World.Create("Label" + i).Add(new TextLabel())).ToArray();
            Score = World.Create("Score").Add(new Score
            {
                theScore = Labels[0],
                theScore2 = Labels[1],
                theHighScore = Labels[2],
                theHighScore2 = Labels[3],
                playerPos = Player.Transform,
                startPos = Start.Transform,
                highLevel = highLevel,
            });
        }

        /// <summary>
        /// Sets the distance from the start point rather than adding to it, so two calls with 10
        /// still leave the player 10 units away.
        /// </summary>
        public void MoveBy(float forward) => Player.Transform.Position = Start.Transform.Position + new Vector3(forward, 0f, 0f);

        public void Dispose() => World.Dispose();
    }
}
