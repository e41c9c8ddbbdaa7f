/*
 * Builds the three pieces of sharing and connects them: a hidden banner, the Share button on the
 * caller's menu canvas, and a hidden panel with a preview picture. A click on Share goes to
 * SharingButton, which holds the banner, and SharePanel holds that SharingButton along with the
 * panel's labels and picture. The banner has to exist before the button's component, and that
 * component before SharePanel, which fixes the order in Build. The banner and the panel each get a
 * root canvas added to the world.
 */
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// Sharing in a menu: the Share button under the purse, the banner that is on the screenshot (and only there), and the
/// share panel the desktop shows in place of a phone's share sheet, on a canvas of its own over the menu.
/// </summary>
public static class ShareKit
{
    public const string ShareButtonText = "Share";
    public const string BannerText = "Can you beat me on Koril?";
    public const string CopyButtonText = "Copy text";
    public const string FolderButtonText = "Open folder";
    public const string CloseButtonText = "Close";

    /// <summary>The button, and the panel (for the menu's focus and its Escape).</summary>
    public static (UiButton Share, SceneObject Panel) Build(World world, SceneObject menuCanvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(menuCanvas);

        // The banner across the middle of the picture, on a canvas over everything else: the challenge, over the menu.
        var bannerCanvas = world.Add(HudWidgets.Canvas(null, "Share Banner"));
        // Must stay the higher of the two orders used here: 30 for the banner against 12 for the
        // share panel.
        bannerCanvas.GetComponent<Canvas>()!.SortOrder = 30;
        var banner = bannerCanvas.CreateChild("Banner");
        banner.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 110f)));
        banner.Add(new UiImage { Sprite = Sprite.Panel(24f, 3f), Tint = Palette.PanelFill });
        HudWidgets.Label(banner, "Text", BannerText, UiRect.Fill(8f), 56f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        // Only the banner is switched off, not its canvas, so activating this one object is enough
        // to show it.
        banner.SetActive(false);

        var button = Button(menuCanvas, "Share", ShareButtonText, UiRect.At(new Vector2(1f, 1f), new Vector2(-154f, -254f), new Vector2(112f, 56f)), Palette.ButtonRunAgain, 28f);
        // Lives on the button's own object and keeps a reference to the banner, the object it has
        // to show for the picture.
        var sharing = button.Object.Add(new SharingButton { screenImg = banner });
        button.AddClick(sharing.ClickShare);

        var canvas = world.Add(HudWidgets.Canvas(null, "Share"));
        canvas.GetComponent<Canvas>()!.SortOrder = 12;
        var panel = canvas.CreateChild("Share Panel");
        panel.Add(UiRect.Fill());
        // The shade fills the canvas and blocks the pointer, so the menu underneath can't be
        // clicked while the panel is open.
        panel.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = new Color(0.02f, 0.03f, 0.08f, 0.6f), BlocksPointer = true });
        var card = panel.CreateChild("Card");
        card.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 600f)));
        card.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        // The labels and the picture are built empty, because their contents belong to a
        // particular share. SharePanel gets references to all four.
        var subject = HudWidgets.Label(card, "Subject", "", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(800f, 56f)), 42f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var text = HudWidgets.Label(card, "Text", "", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 40f)), 30f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var pictureObject = card.CreateChild("Picture");
        // 480 by 270 is 16:9; PreserveAspect keeps a screenshot of another shape from being
        // stretched.
        pictureObject.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(480f, 270f)));
        var picture = pictureObject.Add(new UiImage { PreserveAspect = true });
        var status = HudWidgets.Label(card, "Status", "", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(800f, 30f)), 20f, Palette.Text.WithAlpha(0.8f), TextAlignment.MiddleCenter, bold: false);

        // Three buttons 240 wide with centres 270 apart leave gaps of 30 and span 780 of the
        // card's 860.
        var copy = Button(card, "Copy", CopyButtonText, UiRect.At(new Vector2(0.5f, 0f), new Vector2(-270f, 26f), new Vector2(240f, 62f)), Palette.ButtonSave, 30f);
        var folder = Button(card, "Folder", FolderButtonText, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(240f, 62f)), Palette.ButtonMode, 30f);
        var close = Button(card, "Close", CloseButtonText, UiRect.At(new Vector2(0.5f, 0f), new Vector2(270f, 26f), new Vector2(240f, 62f)), Palette.ButtonQuiet, 30f);
        // Sits on the canvas and not on the panel, so switching the panel off does not switch off
        // the component that controls it.
        var share = canvas.Add(new SharePanel { panel = panel, subjectLabel = subject, textLabel = text, statusLabel = status, picture = picture, first = copy, sharing = sharing });
        copy.AddClick(share.CopyText);
        folder.AddClick(share.OpenFolder);
        close.AddClick(share.Close);
        // Listed from left to right as they stand on the card, starting with the button SharePanel
        // has as its first.
        panel.Add(new Presentation.MenuFocus { buttons = [copy, folder, close] });
        panel.SetActive(false);
        return (button, panel);
    }

    private static UiButton Button(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize) =>
        HudWidgets.TextButton(parent, name, text, rect, color, fontSize);
}
