using System.Numerics;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class RunStartTests
{
    /// <summary>Five seconds of running: what the first frame must already show laid ahead.</summary>
    private const float Ahead = 200f;

    // Just under the road's top: only ground lying at its place contains it, not a tile still rising from below.
    private const float UnderTheRoad = -0.05f;

    [Theory]
    [InlineData("Endless")]
    [InlineData("Backup")]
    [InlineData("Gauntlet")]
    [InlineData("Practice")]
    public void The_first_drawn_frame_shows_the_road_laid_ahead_in_all_three_lanes(string scene)
    {
        using var world = new World(new WorldOptions { Seed = 7, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(scene);
        world.Tick(Worlds.Frame);

        var start = world.Find("Player")!.Transform.Position.X;
        var drawn = new RenderQueue();
        drawn.Build(world, Camera.Main(world)!, 16f / 9f);
        foreach (var lane in PieceSizes.LaneZ)
        {
            for (var x = start; x <= start + Ahead; x += 0.5f)
            {
                var at = new Vector3(x, UnderTheRoad, lane);
                Assert.True(drawn.Opaque.Any(item => Contains(item, at)), $"{scene}: no road drawn at x = {x:0.0} in the lane at z = {lane}");
            }
        }
    }

    private static bool Contains(RenderItem item, Vector3 point) => item.Renderer.Mesh!.Bounds.Transformed(item.WorldMatrix).Contains(point);
}
