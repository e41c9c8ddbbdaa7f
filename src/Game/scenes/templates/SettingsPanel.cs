using System.Numerics;
using Koril.Game.Art;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>The settings panel, hidden: for now a title and a Back button that closes it.</summary>
public static class SettingsPanel
{
    public const string TitleText = "Settings";
    public const string BackText = "Back";

    /// <summary>Builds the panel under <paramref name="canvas"/>, inactive; it closes itself.</summary>
    public static SceneObject Build(World world, SceneObject canvas)
    {
        _ = world;
        var panel = canvas.CreateChild("Settings Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 300f)));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        HudWidgets.Label(panel, "Title", TitleText, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(500f, 64f)), 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var back = panel.CreateChild("Back");
        back.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(320f, 64f)));
        back.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = Palette.ButtonRunAgain });
        back.Add(new UiButton()).AddClick(() => panel.SetActive(false));
        var caption = back.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = BackText, FontSize = 32f, Bold = true, Color = Palette.TextDark, Outline = false });
        panel.SetActive(false);
        return panel;
    }
}
