using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// The endless run: the track is chained on from pooled tiles ahead of the character and dressed every few tiles
/// with a pattern of platforms, obstacles and coins; now and then a wave of red minions is announced.
/// </summary>
public static class EndlessScene
{
    public const string Name = SceneNames.Endless;

    public static class Pace
    {
        public const int FirstPattern = 5;
        public const int TilesPerPattern = 3;
        public const int UniqueRate = 12;
    }

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        var built = new Built<RunKit>();
        var track = new Built<TrackKit>();
        foreach (var p in GeneratedTrack.PatternRunInChunks(world, Name, ModeIndices.Endless, Pace.FirstPattern, Pace.TilesPerPattern, Pace.UniqueRate, built, track)) yield return p;
    }
}
