using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Showrooms;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class ShowroomTests
{
    private static World Showroom()
    {
        var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(ArtPreviewScene.Name);
        world.Run(2);
        return world;
    }

    [Fact]
    public void Dragging_beside_the_panels_spins_the_ninja_about_the_vertical()
    {
        using var world = Showroom();
        var hero = world.Find("Player")!;
        var before = hero.Transform.Forward;

        world.Input.PointerDown(new Vector2(80f, 360f));
        world.Tick(Worlds.Frame);
        world.Input.PointerMove(new Vector2(180f, 360f));
        world.Tick(Worlds.Frame);
        world.Input.PointerUp(new Vector2(180f, 360f));
        world.Tick(Worlds.Frame);

        var after = hero.Transform.Forward;
        Assert.True(Vector3.Distance(before, after) > 0.1f, "the ninja did not turn");
        Assert.Equal(0f, after.Y, 3);
    }

    [Fact]
    public void The_turn_buttons_move_the_block_a_quarter_turn_each_way()
    {
        using var world = Showroom();
        var rubik = world.FindComponent<RubikEffect>()!;
        var up = world.Find("Turn Up")!.GetComponent<UiButton>()!;
        var down = world.Find("Turn Down")!.GetComponent<UiButton>()!;

        up.Click();
        up.Click();
        down.Click();
        world.RunFor(2f);

        Assert.Equal(90f, rubik.targetX);
        Assert.InRange(rubik.currentRotationx, 85f, 90f);
    }
}
