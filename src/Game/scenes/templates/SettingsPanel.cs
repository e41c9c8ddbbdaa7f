using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The settings panel, for any scene: built inactive under a canvas; <c>SetActive(true)</c> opens it, its Back
/// button and Escape close it. Open it from a canvas drawn over everything else in the scene (or give the canvas a
/// high sort order), since the panel blocks the pointer to what lies beneath.
/// </summary>
public static class SettingsPanel
{
    public const string Title = "Settings";
    public const string BackText = "Back";

    private static readonly Vector2 PanelSize = new(1000f, 660f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds the panel under <paramref name="canvas"/>, inactive, and returns its object.</summary>
    public static SceneObject Build(World world, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = canvas.CreateChild("Settings Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        var menu = panel.Add(new SettingsMenu());

        HudWidgets.Label(panel, "Title", Title, UiRect.At(Top, new Vector2(0f, -20f), new Vector2(600f, 64f)), 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        var back = WideButton(panel, "Back", BackText, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(320f, 64f)), Palette.ButtonRunAgain);
        back.AddClick(menu.Close);

        panel.SetActive(false);
        return panel;
    }

    private static UiButton WideButton(SceneObject parent, string name, string text, UiRect rect, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = color });
        var button = obj.Add(new UiButton());
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = text, FontSize = 32f, Bold = true, Color = Palette.TextDark, Outline = false });
        return button;
    }
}
