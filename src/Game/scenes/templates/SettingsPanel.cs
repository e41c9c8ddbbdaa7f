using System.Numerics;
using Koril.Game.Art;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The settings panel, built hidden under a canvas; it closes itself with its Back button or Escape (the pad's B or
/// Start). For now a titled card with Back only: the toggles, sliders and key bindings come with the settings work.
/// </summary>
public static class SettingsPanel
{
    public const string Title = "Settings";
    public const string BackText = "Back";

    /// <summary>Builds the panel under <paramref name="canvas"/>, inactive.</summary>
    public static SceneObject Build(World world, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        var panel = canvas.CreateChild("Settings Panel");
        panel.Add(UiRect.Fill());
        panel.Add(new UiImage { Sprite = Koril.Platform.UI.Sprite.Panel(0f), Tint = Palette.Dim, BlocksPointer = true });
        var card = panel.CreateChild("Card");
        card.Add(new UiRect { Size = new Vector2(600f, 300f) });
        card.Add(new UiImage { Sprite = Koril.Platform.UI.Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        HudWidgets.Label(card, "Title", Title, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(560f, 70f)), 56f, Palette.Text, Koril.Platform.UI.TextAlignment.MiddleCenter, bold: true);
        var back = HudWidgets.Button(card, "Back", BackText, -200f, Palette.ButtonQuiet);
        back.AddClick(() => panel.SetActive(false));
        panel.Add(new CloseOnCancel());
        panel.SetActive(false);
        return panel;
    }

    private sealed class CloseOnCancel : Behaviour
    {
        protected override void OnFrame()
        {
            if (Input.GetButtonDown("Cancel")) Object.SetActive(false);
        }
    }
}
