using System.Numerics;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Tests.Harness;

/// <summary>Small UI trees for tests, and pressing things through the input feed the way a player would.</summary>
public static class UiScenes
{
    public static SceneObject Canvas(World world, int sortOrder = 0, string name = "Canvas")
    {
        var obj = world.Create(name);
        obj.Add(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>A button centred at <paramref name="position"/> (reference pixels from the parent's centre).</summary>
    public static UiButton Button(SceneObject parent, Vector2 position, Vector2 size, string name = "Button")
    {
        var obj = parent.CreateChild(name);
        obj.Add(new UiRect { AnchoredPosition = position, Size = size });
        obj.Add(new UiImage { Sprite = Sprite.Panel(12f) });
        return obj.Add(new UiButton());
    }

    /// <summary>The pixel centre of an element on the world's screen.</summary>
    public static Vector2 CenterOf(World world, Component element) =>
        element.Object.GetComponent<UiRect>()!.ScreenRect(world.Screen).Center;

    /// <summary>Mouse down at <paramref name="from"/>, one frame, up at <paramref name="to"/>, one frame.</summary>
    public static void Drag(this World world, Vector2 from, Vector2 to)
    {
        world.Input.PointerDown(from);
        world.Tick(Worlds.Frame);
        world.Input.PointerMove(to);
        world.Input.PointerUp(to);
        world.Tick(Worlds.Frame);
    }

    public static void Press(this World world, Vector2 at) => world.Drag(at, at);
}
