/*
 * Builds the leaderboard window once, up front, and leaves it hidden until the menu button is
 * clicked. Build lays out tabs, ten rows of three labels, a status line and an own-place line,
 * then hands those labels to a LeaderboardView on the panel, which the tab and back clicks drive.
 * One index ties everything together: tab i, its caption and the argument given to ShowMode all
 * refer to Modes[i], so the order of that array is the order on screen.
 */
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Game.Scenes.Modes;
using Koril.Game.Sound;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The menu's "Leaderboards" button (top right, under the shop's) and its panel on a canvas of its own: a tab per
/// mode with a board, the top ten, and the player's own place.
/// </summary>
public static class LeaderboardPanel
{
    public const string ButtonText = "Leaderboards";
    public const string Title = "Leaderboards";
    public const string BackText = "Back";

    /// <summary>How many lines of the top the panel shows.</summary>
    public const int Lines = 10;

    /// <summary>The modes that keep a board, by scene name: the server keeps one for each.</summary>
    public static readonly string[] Modes = [SceneNames.Endless, BackupScene.Name, GauntletScene.Name, SprintScene.Name];

    /// <summary>
    /// On the 1280x720 reference canvas this leaves 30 units above and below and 190 at each side.
    /// </summary>
    private static readonly Vector2 PanelSize = new(900f, 660f);

    /// <summary>The mode's name as the menu shows it.</summary>
    public static string ModeName(string scene) => LoadingBar.NiceName(scene);

    /// <summary>Builds the button on <paramref name="menu"/> and the panel, hidden; the button opens it.</summary>
    public static (UiButton Button, SceneObject Panel, LeaderboardView View) Build(World world, SceneObject menu, ButtonSound sound)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(menu);
        var open = Button(menu, "Leaderboards", ButtonText, UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -186f), new Vector2(230f, 56f)), Palette.ButtonMode, 28f);
        // With the pivot in the top right corner, the offset places that corner: 36 in from the
        // right edge and 186 down, so the button ends 242 down.
        open.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);

        // The canvas is added to the world without a parent, so it is not part of the menu's own
        // object tree.
        var canvas = world.Add(HudWidgets.Canvas(null, "Leaderboards"));
        canvas.GetComponent<Canvas>()!.SortOrder = 10;
        var panel = canvas.CreateChild("Leaderboard Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill.WithAlpha(0.97f), BlocksPointer = true });
        var top = new Vector2(0.5f, 1f);
        HudWidgets.Label(panel, "Title", Title, UiRect.At(top, new Vector2(0f, -16f), new Vector2(600f, 60f)), 48f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        var tabs = new TextLabel[Modes.Length];
        var tabButtons = new UiButton[Modes.Length];
        var tabWidth = 196f;
        for (var i = 0; i < Modes.Length; i++)
        {
            // Centres the row of tabs on the panel: four modes give x = -312, -104, 104 and 312,
            // so the outer edges lie at 410 of the 450 available. A fifth tab at this width would
            // reach 514 and stick out.
            var x = (i - (Modes.Length - 1) * 0.5f) * (tabWidth + 12f);
            tabButtons[i] = Button(panel, "Tab " + Modes[i], ModeName(Modes[i]), UiRect.At(top, new Vector2(x, -88f), new Vector2(tabWidth, 52f)), Palette.ButtonMode, 26f);
            tabs[i] = tabButtons[i].Object.GetComponentInChildren<TextLabel>()!;
        }

        var ranks = new TextLabel[Lines];
        var names = new TextLabel[Lines];
        var scores = new TextLabel[Lines];
        for (var i = 0; i < Lines; i++)
        {
            // Rows step down by 38 for a height of 36, from -160 to -502. An eleventh would start
            // at -540, beyond the own-place line at -534, so raising Lines means moving that line
            // too.
            var y = -160f - i * 38f;
            ranks[i] = HudWidgets.Label(panel, $"Rank {i + 1}", "", UiRect.At(top, new Vector2(-300f, y), new Vector2(110f, 36f)), 26f, Palette.HighText, TextAlignment.MiddleRight, bold: true);
            names[i] = HudWidgets.Label(panel, $"Name {i + 1}", "", UiRect.At(top, new Vector2(-20f, y), new Vector2(420f, 36f)), 26f, Palette.Text, TextAlignment.MiddleLeft, bold: false);
            scores[i] = HudWidgets.Label(panel, $"Points {i + 1}", "", UiRect.At(top, new Vector2(300f, y), new Vector2(160f, 36f)), 26f, Palette.Text, TextAlignment.MiddleRight, bold: true);
        }

        // Shares its space with the fourth and fifth rows, so text in both would overlap.
        var status = HudWidgets.Label(panel, "Status", "", UiRect.At(top, new Vector2(0f, -300f), new Vector2(820f, 40f)), 26f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var own = HudWidgets.Label(panel, "Own", "", UiRect.At(top, new Vector2(0f, -534f), new Vector2(820f, 40f)), 30f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var back = Button(panel, "Back", BackText, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(260f, 56f)), Palette.ButtonRunAgain, 28f);

        var view = panel.Add(new LeaderboardView { modes = Modes, ranks = ranks, names = names, scores = scores, own = own, status = status, tabs = tabs });
        for (var i = 0; i < Modes.Length; i++)
        {
            // The index is passed as an argument rather than captured in a lambda, so each tab
            // keeps its own value after the loop ends.
            tabButtons[i].AddClick(view.ShowMode, i);
            tabButtons[i].AddClick(sound.SoundPressed, SoundNames.Button);
        }

        back.AddClick(view.Close);
        back.AddClick(sound.SoundPressed, SoundNames.Button);
        open.AddClick(sound.SoundPressed, SoundNames.Button);
        open.AddClick(() =>
        {
            panel.SetActive(true);
            // A negative ShownMode falls back to the first tab, as -1 becomes 0. The panel is
            // activated first, so focus lands on a button that is already showing.
            world.Ui.FocusedButton = tabButtons[Math.Max(0, view.ShownMode)];
        });
        panel.SetActive(false);
        return (open, panel, view);
    }

    private static UiButton Button(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize) =>
        HudWidgets.TextButton(parent, name, text, rect, color, fontSize);
}
