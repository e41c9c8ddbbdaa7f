using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Game.Services;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The terms notice at the foot of a menu until the player accepts: a line saying what playing agrees to, a link to
/// the terms' text and the Accept button. Once accepted ("Terms" 1) it never shows again.
/// </summary>
public static class TermsNotice
{
    public const string NoticeText = "Playing Koril means you agree to its terms of use.";
    public const string ReadText = "Read the terms";
    public const string AcceptText = "Accept";

    /// <summary>Where the terms are read; a setting of the game's publisher.</summary>
    public const string TermsAddress = "https://koril.example.com/terms";

    /// <summary>Builds the notice under <paramref name="canvas"/> and returns its two buttons.</summary>
    public static (UiButton Read, UiButton Accept) Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var notice = canvas.CreateChild("Terms Notice");
        notice.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-36f, 60f), new Vector2(700f, 112f)));
        notice.Add(new UiImage { Sprite = Sprite.Panel(20f, 2f), Tint = Palette.PanelFill.WithAlpha(0.9f) });
        HudWidgets.Label(notice, "Text", NoticeText, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(670f, 36f)), 24f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var link = notice.Add(new UrlLink());
        var terms = notice.Add(new CheckAgreedTerms());
        var read = Button(notice, "Read", ReadText, new Vector2(-130f, 12f), Palette.ButtonMode);
        var accept = Button(notice, "Accept", AcceptText, new Vector2(130f, 12f), Palette.ButtonPlay);
        read.AddClick(link.GetURL, TermsAddress);
        accept.AddClick(terms.ReadTerms);
        // Accepted, the notice goes at once, not only the next time the menu opens.
        accept.AddClick(notice.Add(new ButtonDestroy()).destroyButton, notice);
        return (read, accept);
    }

    private static UiButton Button(SceneObject notice, string name, string text, Vector2 at, Koril.Platform.Rendering.Color color) =>
        HudWidgets.TextButton(notice, name, text, UiRect.At(new Vector2(0.5f, 0f), at, new Vector2(230f, 50f)), color, 26f);
}
