using System.Numerics;
using Koril.Game.Art;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The pause menu on a canvas of its own over the HUD: the game dimmed behind a card with "Paused", a hint and
/// four buttons (Resume, Restart, Settings, Main menu), and the settings panel that Settings opens. Being the front
/// canvas, its buttons are the only ones Tab and the arrows reach while it is up. The clicks are the scene's to wire.
/// </summary>
public sealed class PauseMenu
{
    public const string RestartText = "Restart";
    public const string SettingsText = "Settings";
    public const string MainMenuText = "Main menu";

    /// <summary>Over the HUD and everything on it.</summary>
    public const int SortOrder = 10;

    private const float ButtonTop = -164f;
    private const float ButtonPitch = 78f;

    private PauseMenu(SceneObject canvas, SceneObject panel, UiButton resume, UiButton restart, UiButton settingsButton, UiButton mainMenu, SceneObject settings)
    {
        Canvas = canvas;
        Panel = panel;
        Resume = resume;
        Restart = restart;
        SettingsButton = settingsButton;
        MainMenu = mainMenu;
        Settings = settings;
    }

    public SceneObject Canvas { get; }

    /// <summary>The dimmed screen with the card, hidden until a pause.</summary>
    public SceneObject Panel { get; }

    public UiButton Resume { get; }

    public UiButton Restart { get; }

    public UiButton SettingsButton { get; }

    public UiButton MainMenu { get; }

    /// <summary>The settings panel, hidden; it closes itself.</summary>
    public SceneObject Settings { get; }

    /// <summary>Builds the menu's canvas into <paramref name="world"/>, everything hidden.</summary>
    public static PauseMenu Build(World world)
    {
        var canvas = HudWidgets.Canvas(name: "Pause Menu");
        canvas.GetComponent<Canvas>()!.SortOrder = SortOrder;
        world.Add(canvas);

        // The whole screen, dimmed, takes every click that misses the card: the HUD's buttons sleep under it.
        var panel = canvas.CreateChild("Pause Panel");
        panel.Add(UiRect.Fill());
        panel.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = Palette.Dim, BlocksPointer = true });

        var card = panel.CreateChild("Card");
        card.Add(new UiRect { Size = new Vector2(540f, 500f) });
        card.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        card.Add(new Animator { Controller = UiMotion.Pop, UnscaledTime = true, ResetOnEnable = true }); // pops in at every pause
        var top = new Vector2(0.5f, 1f);
        HudWidgets.Label(card, "Title", HudWidgets.PausedText, UiRect.At(top, new Vector2(0f, -26f), new Vector2(500f, 70f)), 56f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        HudWidgets.Label(card, "Hint", HudWidgets.PausedHint, UiRect.At(top, new Vector2(0f, -100f), new Vector2(500f, 40f)), 28f, Palette.HighText, TextAlignment.MiddleCenter, bold: false);
        var resume = HudWidgets.Button(card, "Resume", HudWidgets.ResumeText, ButtonTop, Palette.ButtonRunAgain);
        var restart = HudWidgets.Button(card, "Restart", RestartText, ButtonTop - ButtonPitch, Palette.ButtonSave);
        var settingsButton = HudWidgets.Button(card, "Settings", SettingsText, ButtonTop - 2f * ButtonPitch, Palette.ButtonSoft);
        var mainMenu = HudWidgets.Button(card, "Main Menu", MainMenuText, ButtonTop - 3f * ButtonPitch, Palette.ButtonSoft);
        panel.SetActive(false);

        var settings = SettingsPanel.Build(world, canvas);
        settings.SetActive(false);
        return new PauseMenu(canvas, panel, resume, restart, settingsButton, mainMenu, settings);
    }

    /// <summary>The HUD's round pause button, top right beside the orb rows.</summary>
    public static UiButton HudButton(SceneObject hudCanvas)
    {
        var obj = hudCanvas.CreateChild("Pause Button");
        obj.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(68f, 68f)));
        obj.Add(new UiImage { Sprite = Sprite.Panel(20f, 3f), Tint = Palette.ButtonSoft });
        var button = obj.Add(new UiButton());
        var icon = obj.CreateChild("Icon");
        icon.Add(UiRect.Fill(16f));
        icon.Add(new UiImage { Sprite = Sprite.Icon(IconGlyph.Pause), Tint = Palette.TextDark });
        return button;
    }
}
