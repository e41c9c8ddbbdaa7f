/*
 * Lets the bot run for 90 seconds and checks twice a second that scenery lines both sides of the
 * track around the character. FirstGap does the measuring: it walks the strips of one side in
 * order and reports where the cover first breaks.
 */
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class GeneratedTrackTests
{
    // From just behind the character to well into the view: where bare ground would show.
    private const float Behind = 15f;
    private const float Ahead = 150f;

    [Theory]
    [InlineData("Endless")]
    [InlineData("Backup")]
    public void The_side_scenery_keeps_pace_with_the_run_on_both_sides(string scene)
    {
        using var world = new World(new WorldOptions { Seed = 7, Scenes = GameScenes.CreateRegistry() });
        GameScenes.AttachBot(world);
        world.BuildScene(scene);
        for (var frame = 1; frame <= 90 * 60; frame++)
        {
            world.Tick(Worlds.Frame);
            if (frame % 30 != 0) continue;
            var x = world.Find("Player")!.Transform.Position.X;
            foreach (var side in new[] { "Scenery Left", "Scenery Right" })
            {
                var gap = FirstGap(world, side, x - Behind, x + Ahead);
                Assert.True(gap == null, $"{scene}, {frame / 60f:0.0} s in: no {side} from x = {gap:0} (the character is at {x:0})");
            }
        }
    }

    // Where the strips of one side first leave the stretch from..to uncovered, or null.
    private static float? FirstGap(World world, string side, float from, float to)
    {
        var spans = world.Objects
            .Where(o => o.ActiveInHierarchy && o.Parent?.Name == side && o.GetComponent<MeshRenderer>() != null)
            .Select(o => o.GetComponent<MeshRenderer>()!.WorldBounds)
            .OrderBy(b => b.Min.X);
        // The end of the cover so far. For 85 to 250 with strips 80-130, 130-200 and 210-260 it
        // moves to 130, then 200, and stops there, since 210 leaves a hole; 200 is returned.
        var covered = from;
        foreach (var b in spans)
        {
            // The 0.01 tolerance keeps rounding at a seam from counting as a gap.
            if (b.Min.X > covered + 0.01f) break;
            covered = Math.Max(covered, b.Max.X);
        }

        return covered >= to ? null : covered;
    }
}
