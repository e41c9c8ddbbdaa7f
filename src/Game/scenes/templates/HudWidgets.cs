using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The run's HUD pieces, laid out for a 1280x720 canvas: big outlined score lines top left, the orb rows top right
/// beside the pause button, a wave line top centre, the new-highscore banner and the end-of-run panel in the middle. Every text that
/// matters is 28 reference pixels or more.
/// </summary>
public static class HudWidgets
{
    public const string NewHighText = "New highscore!";
    public const string HighPrefix = "Highest: ";
    public const string EndTitle = "Run over";
    public const string SaveText = "Save highscore";
    public const string ReviveText = "Revive";
    public const string RetryText = "Retry";
    public const string MainMenuText = "Main menu";
    public const string PausedText = "Paused";
    public const string PausedHint = "Esc or P to carry on";
    public const string ResumeText = "Resume";
    public const string DashCaption = "Dash";
    public const string ShurikenCaption = "Shuriken";

    public const float OrbSize = 46f;
    public const float OrbSpacing = 54f;
    private const float CaptionGap = 8f;
    private const float RowsRight = 112f;
    private const float CaptionWidth = 150f;

    /// <summary>A canvas object for the HUD, created under <paramref name="parent"/> (or as a template root when null).</summary>
    public static SceneObject Canvas(SceneObject? parent = null, string name = "HUD")
    {
        var obj = new SceneObject(name);
        obj.Add(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), Match = 0.5f });
        if (parent != null) obj.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>The whole run HUD under <paramref name="canvas"/>.</summary>
    public static RunHud RunHud(SceneObject canvas, int manaSlots, int shurikenSlots)
    {
        var score = ScoreLabel(canvas);
        var high = HighLabel(canvas);
        // The rows leave the top right corner to the pause button.
        var mana = OrbRow(canvas, "Mana", manaSlots, HudArt.EmptyMana, new Vector2(-RowsRight, -26f), popping: true, caption: DashCaption);
        var shuriken = OrbRow(canvas, "Shuriken", shurikenSlots, HudArt.Reloading, new Vector2(-RowsRight, -84f), popping: false, caption: ShurikenCaption);
        var wave = WaveLabel(canvas);
        var endPanel = EndPanel(canvas);
        var banner = NewHighBanner(canvas);
        return new RunHud(canvas, score, high, mana, shuriken, wave, banner, endPanel);
    }

    /// <summary>The run's score, top left.</summary>
    public static TextLabel ScoreLabel(SceneObject parent) =>
        Label(parent, "Score", "0", UiRect.At(new Vector2(0f, 1f), new Vector2(36f, -16f), new Vector2(480f, 80f)), 64f, Palette.Text, TextAlignment.TopLeft, bold: true);

    /// <summary>The "Highest: " line under the score.</summary>
    public static TextLabel HighLabel(SceneObject parent) =>
        Label(parent, "Highest", HighPrefix + "0", UiRect.At(new Vector2(0f, 1f), new Vector2(38f, -92f), new Vector2(480f, 44f)), 32f, Palette.HighText, TextAlignment.TopLeft, bold: true);

    /// <summary>A blank line top centre for a wave or mode name later.</summary>
    public static TextLabel WaveLabel(SceneObject parent) =>
        Label(parent, "Wave", "", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(640f, 52f)), 40f, Palette.Text, TextAlignment.TopCenter, bold: true);

    /// <summary>
    /// <paramref name="count"/> orb images in a row anchored top right, each starting with <paramref name="sprite"/>;
    /// with <paramref name="popping"/> each carries an animator whose "Mana" trigger pops it. A
    /// <paramref name="caption"/> stands just left of the row and says what it holds: the rows start empty, and a
    /// newcomer should not have to guess what they wait for.
    /// </summary>
    public static OrbRow OrbRow(SceneObject parent, string name, int count, Sprite sprite, Vector2 position, bool popping, string? caption = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var row = parent.CreateChild(name + " Row");
        row.Add(UiRect.At(new Vector2(1f, 1f), position, new Vector2(Math.Max(1, count) * OrbSpacing, OrbSize + 4f)));
        var images = new UiImage[count];
        var animators = new Animator?[count];
        for (var i = 0; i < count; i++)
        {
            var orb = row.CreateChild(name + " " + (i + 1));
            orb.Add(new UiRect
            {
                AnchorMin = new Vector2(0f, 0.5f),
                AnchorMax = new Vector2(0f, 0.5f),
                Pivot = new Vector2(0.5f, 0.5f),
                AnchoredPosition = new Vector2(OrbSpacing * (i + 0.5f), 0f),
                Size = new Vector2(OrbSize, OrbSize),
            });
            images[i] = orb.Add(new UiImage { Sprite = sprite, PreserveAspect = true });
            if (popping) animators[i] = orb.Add(new Animator { Controller = HudArt.OrbController });
        }

        TextLabel? label = null;
        if (caption != null)
        {
            var at = position - new Vector2(Math.Max(1, count) * OrbSpacing + CaptionGap, 0f);
            label = Label(parent, name + " Caption", caption, UiRect.At(new Vector2(1f, 1f), at, new Vector2(CaptionWidth, OrbSize + 4f)), 28f, Palette.HighText, TextAlignment.MiddleRight, bold: true);
        }

        return new OrbRow(row, images, animators, label);
    }

    /// <summary>The "New highscore!" banner; returns its animator (bool "Enable"). It starts hidden at scale 0.</summary>
    public static Animator NewHighBanner(SceneObject parent)
    {
        var banner = parent.CreateChild("New Highscore");
        banner.Add(new UiRect { AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0f, -50f), Size = new Vector2(480f, 72f) });
        banner.Add(new UiImage { Sprite = Sprite.Panel(24f, 4f), Tint = Palette.BannerFill });
        banner.Transform.LocalScale = Vector3.Zero;
        var text = banner.CreateChild("Text");
        text.Add(UiRect.Fill());
        text.Add(new TextLabel { Text = NewHighText, FontSize = 44f, Bold = true, Color = Palette.TextDark, Outline = false });
        return banner.Add(new Animator { Controller = HudArt.BannerController });
    }

    /// <summary>The end-of-run panel, hidden: a title, the score, the highscore line, two buttons and a row of two (Retry, Main menu).</summary>
    public static EndRunPanel EndPanel(SceneObject parent)
    {
        var panel = parent.CreateChild("End Panel");
        panel.Add(new UiRect { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0f, -40f), Size = new Vector2(560f, 510f) });
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        panel.Add(new SetTrigger { anim = panel.Add(new Animator { Controller = UiMotion.Card, UnscaledTime = true }), theAnimation = UiParameters.Open });
        var top = new Vector2(0.5f, 1f);
        var title = Label(panel, "Title", EndTitle, UiRect.At(top, new Vector2(0f, -24f), new Vector2(520f, 64f)), 50f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var score = Label(panel, "Score", "0", UiRect.At(top, new Vector2(0f, -94f), new Vector2(520f, 74f)), 64f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var high = Label(panel, "Highest", HighPrefix + "0", UiRect.At(top, new Vector2(0f, -168f), new Vector2(520f, 44f)), 32f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var save = Button(panel, "Save Highscore", SaveText, -228f, Palette.ButtonSave);
        var revive = Button(panel, "Revive", ReviveText, -304f, Palette.ButtonRevive);
        var retry = HalfButton(panel, "Retry", RetryText, new Vector2(-106f, -380f), Palette.ButtonRunAgain);
        var mainMenu = HalfButton(panel, "Main Menu", MainMenuText, new Vector2(106f, -380f), Palette.ButtonSoft);
        // Where the run landed on the mode's board; only its text changes, so the run's state does not.
        var board = Label(panel, "Board", "", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(540f, 36f)), 28f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        panel.Add(new RunOnBoard { line = board });
        panel.SetActive(false);
        return new EndRunPanel(panel, title, score, high, save, revive, retry, mainMenu) { Board = board };
    }

    /// <summary>A full-width panel button, 420x64, hanging <paramref name="y"/> from the panel's top.</summary>
    internal static UiButton Button(SceneObject panel, string name, string text, float y, Color color) =>
        Button(panel, name, text, new Vector2(0f, y), new Vector2(420f, 64f), 32f, color);

    /// <summary>A half-width panel button, 204x64, for a row of two; <paramref name="at"/> is from the panel's top centre.</summary>
    internal static UiButton HalfButton(SceneObject panel, string name, string text, Vector2 at, Color color) =>
        Button(panel, name, text, at, new Vector2(204f, 64f), 28f, color);

    private static UiButton Button(SceneObject panel, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color) =>
        TextButton(panel, name, text, UiRect.At(new Vector2(0.5f, 1f), at, size), color, fontSize);

    /// <summary>The panels' button: a raised, rounded face in <paramref name="color"/> with its caption centred in dark bold text.</summary>
    internal static UiButton TextButton(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = color });
        var button = obj.Add(new UiButton());
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = text, FontSize = fontSize, Bold = true, Color = Palette.TextDark, Outline = false });
        return button;
    }

    internal static TextLabel Label(SceneObject parent, string name, string text, UiRect rect, float size, Color color, TextAlignment alignment, bool bold)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        return obj.Add(new TextLabel { Text = text, FontSize = size, Color = color, Alignment = alignment, Bold = bold, Outline = true });
    }
}
