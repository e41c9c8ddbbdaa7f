/*
 * Exercises saving through a running world, with each test writing to its own temporary folder.
 * Preferences sit on a file layer that fails at a chosen stage, and the world's ticks or its
 * disposal drive the saves. The results are read from the on-screen notice, or from a second
 * Preferences opened on the same folder.
 */
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Scenes;
using Koril.Platform.Storage;

namespace Koril.Tests.Storage;

/// <summary>How the frame loop saves: the player hears of a failed save once, on screen, and the last save always runs.</summary>
public sealed class SavingInTheWorldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's saved
    /// values.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("koril-world-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class SavesOnTheWayOut : Behaviour
    {
        /// <summary>
        /// Writes while the world is being torn down, so the value reaches the disk only if the
        /// last save comes after the objects are destroyed.
        /// </summary>
        protected override void OnDestroy() => Prefs.SetInt("gold", 77);
    }

    [Fact]
    public void A_full_disk_shows_one_notice_for_a_few_seconds_and_the_game_keeps_playing()
    {
        var files = new InterruptingFiles { FailAt = WriteStage.Create, Errno = 28 };
        // With no retry delay, the later frames are free to try again and fail again, which the
        // single-notice check needs.
        var prefs = new Preferences(folder, Log.InMemory(), files, () => DateTime.UtcNow) { RetryDelay = TimeSpan.Zero };
        var world = new World(new WorldOptions { Prefs = prefs, Log = Log.InMemory() });
        world.Create("Koril");

        prefs.SetInt("gold", 5);
        world.Tick(1f / 60f);

        Assert.Equal("Can't save to " + folder + ": the disk is full. Your progress is kept while the game runs.", world.Notice.Text);

        // Paused, the notice still goes after its time; later failures of the same run say nothing new.
        world.Time.Scale = 0f;
        // 420 frames of 1/60 s make seven seconds of real time while scaled time stands still.
        // Each frame stores a new value, 6 to 425, so there is a fresh change to save.
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            prefs.SetInt("gold", 6 + frame);
            world.Tick(1f / 60f);
        }

        Assert.Null(world.Notice.Text);
        // The 420 paused frames plus the one before the loop: 421.
        Assert.Equal(60 * 7 + 1, world.Time.FrameCount);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Ending_the_world_saves_what_its_objects_wrote_on_the_way_out_even_right_after_a_failed_write()
    {
        var files = new InterruptingFiles { FailAt = WriteStage.Create };
        // An hour's delay rules out an ordinary retry within the test, so the save at disposal has
        // to go ahead without waiting for it.
        var prefs = new Preferences(folder, Log.InMemory(), files, () => DateTime.UtcNow) { RetryDelay = TimeSpan.FromHours(1) };
        var world = new World(new WorldOptions { Prefs = prefs, Log = Log.InMemory() });
        world.Create("Koril").Add(new SavesOnTheWayOut());
        prefs.SetInt("coins", 3);
        world.Tick(1f / 60f);
        // Still dirty after the tick: the write failed and "coins" is held only in memory.
        Assert.True(prefs.IsDirty);

        files.Revive();
        world.Dispose();

        // A fresh Preferences has nothing in memory, so both values must come from the folder.
        var after = new Preferences(folder, Log.InMemory());
        Assert.Equal(3, after.GetInt("coins"));
        Assert.Equal(77, after.GetInt("gold"));
    }
}
