/*
 * Checks the preview scenes that show the game's art: that their interface does not overlap
 * itself, and that dragging and the turn buttons move what is on display. Each test builds a scene
 * in a seeded world, runs frames so that it settles, and then reads positions and rotations. The
 * layout test compares drawn objects in pairs, using Drawn to pick them, Within to excuse parents
 * and children, and Overlap to compare their screen boxes.
 */
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Showrooms;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because game scenes keep static instances.
/// </summary>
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

    [Theory]
    [InlineData(ArtPreviewScene.Name)]
    [InlineData(TrackKitPreview.Name)]
    [InlineData(EnemyPreview.Name)]
    public void A_showrooms_picture_shows_no_run_over_panel_and_no_panel_or_button_over_another(string scene)
    {
        using var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(scene);
        world.Run(60);

        Assert.DoesNotContain(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text == Koril.Game.Scenes.Templates.HudWidgets.EndTitle);
        var drawn = world.Objects.Where(Drawn).ToList();
        // Takes each pair once, since j starts after i: four drawn objects give six pairs. The
        // names are selected so that a failure tells which two collide.
        var overlaps =
            from i in Enumerable.Range(0, drawn.Count)
            from j in Enumerable.Range(i + 1, drawn.Count - i - 1)
            let a = drawn[i]
            let b = drawn[j]
            where !Within(a, b) && !Within(b, a) && Overlap(world, a, b)
            select a.Name + " / " + b.Name;
        Assert.Empty(overlaps);
    }

    [Fact]
    public void Dragging_beside_the_panels_spins_the_ninja_about_the_vertical()
    {
        using var world = Showroom();
        var hero = world.Find("Player")!;
        var before = hero.Transform.Forward;

        // Each pointer step gets its own frame, so the game sees a press, a 100 pixel move and a
        // release rather than only the final state.
        world.Input.PointerDown(new Vector2(80f, 360f));
        world.Tick(Worlds.Frame);
        world.Input.PointerMove(new Vector2(180f, 360f));
        world.Tick(Worlds.Frame);
        world.Input.PointerUp(new Vector2(180f, 360f));
        world.Tick(Worlds.Frame);

        var after = hero.Transform.Forward;
        Assert.True(Vector3.Distance(before, after) > 0.1f, "the ninja did not turn");
        // A forward vector that stays level shows that the turn had no tilt in it.
        Assert.Equal(0f, after.Y, 3);
    }

    [Fact]
    public void The_turn_buttons_move_the_block_a_quarter_turn_each_way()
    {
        using var world = Showroom();
        var rubik = world.FindComponent<RubikEffect>()!;
        var up = world.Find("Turn Up")!.GetComponent<UiButton>()!;
        var down = world.Find("Turn Down")!.GetComponent<UiButton>()!;

        // Two turns up and one down add up to 90 + 90 - 90 = 90 degrees. The clicks come without a
        // frame between them, so none may be lost while the block is still turning.
        up.Click();
        up.Click();
        down.Click();
        world.RunFor(2f);

        Assert.Equal(90f, rubik.targetX);
        // The shown angle follows the target over time, so it may be slightly short after two
        // seconds but must not overshoot.
        Assert.InRange(rubik.currentRotationx, 85f, 90f);
    }

    // A panel, button or icon on the screen. Labels are left out: their boxes are wider than the text they draw.
    private static bool Drawn(SceneObject o) =>
        o.ActiveInHierarchy && o.GetComponent<UiRect>() != null && o.GetComponent<UiImage>() is { Enabled: true };

    // A caption on its button, an icon on its panel: a child is meant to be drawn over its parent.
    private static bool Within(SceneObject child, SceneObject parent)
    {
        // Climbs through all ancestors, so a grandchild counts as well; an object is not within
        // itself.
        for (var p = child.Parent; p != null; p = p.Parent)
        {
            if (p == parent) return true;
        }

        return false;
    }

    private static bool Overlap(World world, SceneObject a, SceneObject b)
    {
        var r = a.GetComponent<UiRect>()!.ScreenRect(world.Screen);
        var q = b.GetComponent<UiRect>()!.ScreenRect(world.Screen);
        // Strict comparisons let boxes touch: one ending at 100 and one starting at 100 do not
        // overlap. Top is the larger Y.
        return r.X < q.Right && q.X < r.Right && r.Y < q.Top && q.Y < r.Top;
    }
}
