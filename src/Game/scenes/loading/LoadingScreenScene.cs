using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Loading;

/// <summary>
/// Between the menu and a play scene: the sky, the name of the scene on its way, a bar that fills with the real
/// progress of its build, and a tip about the controls or the game, another one each time. Light to build, so
/// it shows at once and the next scene gets the frames.
/// </summary>
public static class LoadingScreenScene
{
    public const string Name = SceneNames.LoadingScreen;
    public const string NextUpText = "Next up";
    public const string TipPrefix = "Tip: ";

    public static readonly string[] Tips =
    [
        "Up or W jumps. A jump clears a hurdle with room to spare.",
        "Down or S dashes, and a dash breaks through crates. Each dash costs a blue orb.",
        "Left and Right (or A and D) change lane. Swipes work too: drag with the mouse.",
        "Space or J throws a shuriken, or click anywhere on the track.",
        "A shuriken on the ogre's glowing spot stuns it. Keep one ready when it shows.",
        "Red minions chase you down the lane. Change lanes to shake them off, or dash through.",
        "Gold you pick up goes into your purse when the run ends.",
        "Esc or P pauses a run, and the same keys carry on.",
        "Launch pads throw you high: look ahead for where you will land.",
        "Black-and-yellow stripes and red spikes are deadly. Green, wood and stone are safe.",
        "Save your highscore on the run-over panel to see it on the main menu.",
        "The blue orbs refill while you run, and the shuriken row reloads on its own.",
    ];

    // Layout at the 1280x720 reference.
    private static readonly Vector2 BarSize = new(760f, 34f);
    private const float BarInset = 5f;

    public static void Build(World world)
    {
        ProgressObjects.Ensure(world);
        world.Create("Frame Rate").Add(new TargetFrameRate());

        // Only the sky: nothing to build, so the first frame is there at once.
        var camera = world.Create("Main Camera", null, new Vector3(0f, 2f, -10f));
        camera.Add(new Camera { SkyTop = Palette.MenuSkyTop, SkyHorizon = Palette.MenuSkyHorizon, FogColor = Palette.MenuSkyHorizon });

        var canvas = world.Add(HudWidgets.Canvas(null, "Loading"));
        var centre = new Vector2(0.5f, 0.5f);
        HudWidgets.Label(canvas, "Next Up", NextUpText, UiRect.At(centre, new Vector2(0f, 118f), new Vector2(900f, 44f)), 30f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var target = HudWidgets.Label(canvas, "Target", "", UiRect.At(centre, new Vector2(0f, 56f), new Vector2(1000f, 96f)), 80f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        var track = canvas.CreateChild("Bar");
        track.Add(UiRect.At(centre, new Vector2(0f, -40f), BarSize));
        track.Add(new UiImage { Sprite = Sprite.Panel(BarSize.Y * 0.5f, 3f), Tint = Palette.PanelFill });
        var fillObj = track.CreateChild("Fill");
        fillObj.Add(UiRect.Fill(BarInset));
        var fill = fillObj.Add(new UiImage { Sprite = Sprite.Panel((BarSize.Y - 2f * BarInset) * 0.5f), Tint = Palette.ButtonSave, FillAmount = 0f });

        var tipPanel = canvas.CreateChild("Tip Panel");
        tipPanel.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(1120f, 84f)));
        tipPanel.Add(new UiImage { Sprite = Sprite.Panel(24f, 3f), Tint = Palette.PanelFill });
        var tipObj = tipPanel.CreateChild("Tip");
        tipObj.Add(UiRect.Fill(18f));
        var tip = tipObj.Add(new TextLabel { FontSize = 28f, Color = Palette.Text, Outline = false });

        var loader = canvas.Add(new SceneLoad());
        canvas.Add(new LoadingBar { loader = loader, fill = fill, targetText = target });
        canvas.Add(new LoadingTip { tips = Tips.Select(t => TipPrefix + t).ToArray(), tipText = tip });
    }
}
