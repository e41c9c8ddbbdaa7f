using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// What the ready moment shows: a big count in the middle of the screen and, under it, a card with the controls,
/// so a newcomer reads them before the first obstacle comes.
/// </summary>
public sealed class ReadyCard
{
    public const string MouseLine = "or drag the mouse to swipe and click to throw";

    /// <summary>The keys and what they do, as the README's table has them.</summary>
    public static readonly (string Keys, string Action)[] Controls =
    [
        ("\u2191 / W", "jump"),
        ("\u2193 / S", "dash"),
        ("\u2190 \u2192 / A D", "change lane"),
        ("Space / J", "throw"),
        ("Esc / P", "pause"),
        ("F11", "fullscreen"),
    ];

    private const float RowHeight = 42f;
    private const float ColumnWidth = 400f;
    private const float KeysWidth = 190f;

    private ReadyCard(SceneObject panel, SceneObject controls, TextLabel count)
    {
        Panel = panel;
        ControlsCard = controls;
        Count = count;
    }

    /// <summary>The whole ready moment, shown at the start.</summary>
    public SceneObject Panel { get; }

    /// <summary>The controls card.</summary>
    public SceneObject ControlsCard { get; }

    /// <summary>The count: 3, 2, 1, then "Go!".</summary>
    public TextLabel Count { get; }

    /// <summary>Builds the ready moment under the HUD canvas.</summary>
    public static ReadyCard Build(SceneObject canvas)
    {
        var panel = canvas.CreateChild("Ready");
        panel.Add(UiRect.Fill());
        var count = HudWidgets.Label(panel, "Count", "3", new UiRect { AnchoredPosition = new Vector2(0f, 190f), Size = new Vector2(600f, 180f) }, 150f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);

        var rows = (Controls.Length + 1) / 2;
        var card = panel.CreateChild("Controls");
        // Between the count and the character, so the player sees who they are about to steer.
        card.Add(new UiRect { AnchoredPosition = new Vector2(0f, -10f), Size = new Vector2(2f * ColumnWidth + 40f, rows * RowHeight + 84f) });
        card.Add(new UiImage { Sprite = Sprite.Panel(24f, 3f), Tint = Palette.PanelFill });
        panel.Add(new StartAnimate { anim = card.Add(new Animator { Controller = UiMotion.Card, UnscaledTime = true }) });
        for (var i = 0; i < Controls.Length; i++)
        {
            var (keys, action) = Controls[i];
            var x = 20f + (i % 2) * ColumnWidth;
            var y = -16f - (i / 2) * RowHeight;
            var topLeft = new Vector2(0f, 1f);
            HudWidgets.Label(card, "Keys " + (i + 1), keys, UiRect.At(topLeft, new Vector2(x, y), new Vector2(KeysWidth, RowHeight)), 30f, Palette.HighText, TextAlignment.MiddleRight, bold: true);
            HudWidgets.Label(card, "Action " + (i + 1), action, UiRect.At(topLeft, new Vector2(x + KeysWidth + 18f, y), new Vector2(ColumnWidth - KeysWidth - 24f, RowHeight)), 30f, Palette.Text, TextAlignment.MiddleLeft, bold: false);
        }

        HudWidgets.Label(card, "Mouse", MouseLine, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(2f * ColumnWidth, 40f)), 28f, Palette.Text, TextAlignment.MiddleCenter, bold: false);
        return new ReadyCard(panel, card, count);
    }
}
