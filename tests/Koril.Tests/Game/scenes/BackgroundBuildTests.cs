using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Modes;
using Koril.Platform;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class BackgroundBuildTests
{
    // Endless and Backup hand out pooled scenery while they build; Gauntlet and Practice lay fixed tracks.
    public static TheoryData<string> RunScenes() => new(EndlessScene.Name, BackupScene.Name, GauntletScene.Name, PracticeScene.Name);

    private const int BotFrames = 600;

    private static World NewWorld() => new(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry().Add("Empty", w => w.Create("empty")) });

    // Every object of the scene as a line: name, whether it is live, and its place to the millimetre.
    private static List<string> Picture(World world) => world.Objects.Select(o =>
    {
        var p = o.Transform.Position;
        return $"{o.Name} {(o.ActiveInHierarchy ? "on" : "off")} {MathF.Round(p.X, 3)} {MathF.Round(p.Y, 3)} {MathF.Round(p.Z, 3)}";
    }).ToList();

    private sealed record Played(List<string> AtStart, List<string> AfterTwoSeconds, List<string> AtEnd, int? Score);

    // The scene's first picture, then the run played by the bot: at two seconds, and at the end with its score.
    private static Played Play(World world)
    {
        var atStart = Picture(world);
        world.Run(120);
        var afterTwoSeconds = Picture(world);
        world.Run(BotFrames - 120);
        return new Played(atStart, afterTwoSeconds, Picture(world), world.FindComponent<Score>()?.score);
    }

    // The game's singletons are statics, one set per process, so each world is built and played to its end alone:
    // two worlds played side by side reach into each other (one's generator taking tiles from the other's pool).
    [Theory]
    [MemberData(nameof(RunScenes))]
    public void A_run_scene_loaded_in_the_background_is_the_one_built_at_once_and_plays_the_same(string scene)
    {
        var progress = new List<float>();
        int chunks;
        Played loaded;
        using (var world = NewWorld())
        {
            world.BuildScene("Empty");
            GameScenes.AttachBot(world);
            world.LoadBudgetSeconds = 0; // a chunk a frame: the most frames a load can be spread over
            var load = world.LoadSceneInBackground(scene);
            for (var i = 0; i < 100_000 && !load.IsDone && !load.Failed; i++)
            {
                world.Tick(1f / 60f);
                progress.Add(load.Progress);
            }

            Assert.True(load.IsDone);
            chunks = load.Chunks;
            loaded = Play(world);
            Assert.Equal(0, world.ExceptionCount);
        }

        Played direct;
        using (var world = NewWorld())
        {
            // Built at once after as many frames, so both clocks read alike when the scene starts.
            world.BuildScene("Empty");
            GameScenes.AttachBot(world);
            world.Run(progress.Count);
            world.BuildScene(scene);
            direct = Play(world);
        }

        Assert.True(chunks > 5, $"only {chunks} chunks");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(direct.AtStart, loaded.AtStart);

        // The same seed lays the same track, and the same play scores the same.
        Assert.Equal(direct.AfterTwoSeconds, loaded.AfterTwoSeconds);
        Assert.Equal(direct.AtEnd, loaded.AtEnd);
        Assert.Equal(direct.Score, loaded.Score);
    }
}
