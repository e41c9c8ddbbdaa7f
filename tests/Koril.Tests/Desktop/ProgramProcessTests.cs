/*
 * Runs the built program in child processes through ProgramProcess.Run and judges it from outside,
 * by exit code, output and the files left behind. A refused start has to exit with 2 and give its
 * reason on stderr, a good run with 0, and a replay that diverges with 1. The replay tests run the
 * program several times with a separate data folder for each run, so only the seed, the recording
 * or the environment can link them.
 */
using Koril.Platform.Replays;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

/// <summary>The built program started as a player or a script starts it: its exit codes, what it prints, what it touches.</summary>
public class ProgramProcessTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the arguments, and a piece of the reason
    /// expected on stderr. 3e38 is still a finite float, so that row needs the upper limit to
    /// refuse it, not a parse error.
    /// </summary>
    public static TheoryData<string, string[], string> RefusedStarts => new()
    {
        { "empty data folder", ["--data-dir", "", "--headless", "--seconds", "1"], "--data-dir wants a folder name" },
        { "endless seconds", ["--headless", "--seconds", "3e38"], "at most 86400" },
        { "seed twice", ["--seed", "1", "--seed", "2", "--headless", "--seconds", "1"], "--seed is given more than once" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void A_bad_start_exits_2_with_a_reason_and_leaves_the_working_folder_alone(string what, string[] args, string reason)
    {
        var here = Directory.CreateTempSubdirectory("koril-cwd-").FullName;
        try
        {
            var prefs = Path.Combine(here, "prefs.json");
            // The JSON breaks off inside a string on purpose: a program that loaded and then
            // repaired, replaced or set aside this file would change its text or add another file,
            // and the checks below catch both.
            File.WriteAllText(prefs, "{\"ints\":{\"coins\":5},\"strings\":{\"Law\":\"cut");

            var (code, _, stderr) = ProgramProcess.Run(args, workingFolder: here);

            Assert.True(code == 2, $"{what}: exit {code}: {stderr}");
            Assert.Contains(reason, stderr);
            // Compares the whole list, so an extra file fails the test just as a missing one does.
            Assert.Equal(["prefs.json"], Directory.GetFiles(here).Select(Path.GetFileName));
            Assert.Equal("{\"ints\":{\"coins\":5},\"strings\":{\"Law\":\"cut", File.ReadAllText(prefs));
        }
        finally
        {
            Directory.Delete(here, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_left_as_it_was()
    {
        var here = Directory.CreateTempSubdirectory("koril-file-").FullName;
        try
        {
            var file = Path.Combine(here, "not-a-folder");
            File.WriteAllText(file, "mine");

            var (code, _, stderr) = ProgramProcess.Run(["--data-dir", file, "--headless", "--seconds", "1"]);

            Assert.True(code == 2, $"exit {code}: {stderr}");
            Assert.Contains("is a file, not a folder", stderr);
            // The file's text shows that the refusal came before anything was written over it.
            Assert.Equal("mine", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(here, recursive: true);
        }
    }

    /// <summary>
    /// The first row expects the variable to be reported as unset, the second as set to a display
    /// that gives no answer.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "does not answer")]
    public void Without_a_display_the_window_says_how_to_get_one_and_exits_2(string? display, string why)
    {
        // The path is only made up, not created, so finding no folder there at the end proves that
        // the program did not make one.
        var dir = Path.Combine(Path.GetTempPath(), "koril-nodisplay-" + Guid.NewGuid().ToString("N"));
        // WAYLAND_DISPLAY is cleared too, or a Wayland session on the machine could still supply a
        // window.
        var (code, _, stderr) = ProgramProcess.Run(["--mute", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.Contains("needs a display", stderr);
        Assert.Contains(why, stderr);
        Assert.Contains("xvfb-run", stderr);
        Assert.Contains("--headless", stderr);
        Assert.False(Directory.Exists(dir), "nothing is written before the window opens");
    }

    [Fact]
    public void An_endless_run_replayed_with_one_seed_in_another_process_gives_the_same_track_and_score()
    {
        var dir = Directory.CreateTempSubdirectory("koril-replay-").FullName;
        try
        {
            var summaries = new List<Dictionary<string, string>>();
            foreach (var run in new[] { "first", "second" })
            {
                var (code, stdout, stderr) = ProgramProcess.Run(["--headless", "--seconds", "20", "--seed", "7", "--scene", "Endless", "--data-dir", Path.Combine(dir, run)]);
                Assert.True(code == 0, $"exit {code}: {stderr}");
                // Splits the summary at spaces and then at the equals sign, so "score=12
                // frames=60" becomes two entries; a repeated key would throw.
                summaries.Add(stdout.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]));
            }

            // Elapsed real time differs between runs of the same game, so it is taken out before
            // the comparison.
            summaries.ForEach(s => s.Remove("wall_s"));
            Assert.Equal(summaries[0], summaries[1]);
            // Two runs that never scored, or that failed alike, would also be equal; these two
            // checks rule that out.
            Assert.NotEqual("none", summaries[0]["score"]);
            Assert.Equal("0", summaries[0]["exceptions"]);

            // Another seed lays another track, so the fingerprint does tell tracks apart.
            var (_, other, _) = ProgramProcess.Run(["--headless", "--seconds", "20", "--seed", "8", "--scene", "Endless", "--data-dir", Path.Combine(dir, "other")]);
            Assert.NotEqual(summaries[0]["track"], other.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1])["track"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_recorded_without_fma_says_how_to_replay_it_and_replays_so()
    {
        // Only a machine with FMA can record the other way (with AVX2 turned off) and show the difference.
        if (FloatPaths.Current != FloatPath.Fused) return;
        var dir = Directory.CreateTempSubdirectory("koril-floats-").FullName;
        try
        {
            var file = Path.Combine(dir, "unfused.replay");
            // Goes only to the child processes, so the float path of the test process stays as it
            // is.
            var noFma = new Dictionary<string, string?> { [FloatPaths.UnfusedVariable] = FloatPaths.UnfusedValue };
            var (recorded, _, recordErrors) = ProgramProcess.Run(["--headless", "--bot", "--seconds", "5", "--seed", "11", "--scene", "Endless", "--mute", "--data-dir", Path.Combine(dir, "a"), "--record", file], noFma);
            Assert.True(recorded == 0, $"exit {recorded}: {recordErrors}");
            // The line breaks on both sides make this match a whole line of the recording, not
            // part of a longer one.
            Assert.Contains("\nfloats unfused\n", File.ReadAllText(file));

            // Null lifts the setting for this child, so it replays on the fused path what was
            // recorded unfused and has to diverge.
            var (code, stdout, _) = ProgramProcess.Run(["--headless", "--mute", "--replay", file, "--data-dir", Path.Combine(dir, "b")], new Dictionary<string, string?> { [FloatPaths.UnfusedVariable] = null });
            Assert.Equal(1, code);
            Assert.StartsWith("replay diverges at frame ", stdout);
            Assert.Contains("recorded on a CPU without FMA", stdout);
            Assert.Contains("replay it with DOTNET_EnableAVX2=0 in the environment", stdout);

            // The same recording under the setting it was made with has to match, which pins the
            // divergence above on the float path alone.
            var (again, replayed, _) = ProgramProcess.Run(["--headless", "--mute", "--replay", file, "--data-dir", Path.Combine(dir, "c")], noFma);
            Assert.Equal(0, again);
            Assert.StartsWith("replay matches", replayed);
            Assert.DoesNotContain("FMA", replayed);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
