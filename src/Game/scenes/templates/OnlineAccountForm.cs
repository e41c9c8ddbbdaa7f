/*
 * Builds the account row and its form as scene objects under one settings panel, then hands
 * control to an OnlineAccountChoice component. Build lays out the row first and the form second,
 * hides the form, and gives the component references to the labels and fields it works with. Only
 * then are the five buttons wired to the component's methods, so every click after that runs there
 * and not here. The class keeps no state between calls; the returned component is the caller's
 * handle on what was built.
 */
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The settings' "Online account" row (who is signed in, and the button that opens the form) and its form over the
/// whole panel: the server's address, the name, the password (shown as stars), Sign in, Register, Sign out and Back.
/// </summary>
public static class OnlineAccountForm
{
    public const string RowText = "Online account";
    public const string OpenText = "Account";
    public const string Title = "Online account";
    public const string ServerText = "Server";
    public const string NameText = "Name";
    public const string PasswordText = "Password";
    public const string SignInText = "Sign in";
    public const string RegisterText = "Register";
    public const string SignOutText = "Sign out";
    public const string BackText = "Back";
    public const string ServerHint = "https://...";
    public const string NameHint = "your name";
    /// <summary>
    /// The player reads this as a promise, so a change to how the password or the sign-in is sent
    /// or stored must be matched here.
    /// </summary>
    public const string Note = "The password is sent once and never kept; the sign-in stays on this machine only.";

    private static readonly Color FieldFill = Color.FromHex("#3a4060");

    /// <summary>The row at <paramref name="rect"/> under <paramref name="panel"/>, and the form, hidden, over the panel.</summary>
    public static OnlineAccountChoice Build(SceneObject panel, UiRect rect)
    {
        var row = panel.CreateChild("Online");
        row.Add(rect);
        row.Add(new UiImage { Sprite = Sprite.Panel(14f), Tint = new Color(1f, 1f, 1f, 0.06f) });
        HudWidgets.Label(row, "Caption", RowText, UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, 10f), new Vector2(330f, 36f)), 30f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        // Starts with the component's own "off" text and is passed to it below, so the row reads
        // sensibly before anything has updated it.
        var note = HudWidgets.Label(row, "Note", OnlineAccountChoice.OffText, UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, -16f), new Vector2(340f, 22f)), 18f, Palette.HighText, TextAlignment.MiddleLeft, bold: false);
        var open = Button(row, "Account", OpenText, UiRect.At(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(130f, 44f)), Palette.ButtonSave, 24f);

        var form = panel.CreateChild("Online Account");
        form.Add(UiRect.Fill());
        // Full alpha and BlocksPointer matter together: the form covers the whole panel, and the
        // settings underneath should neither show through nor take its clicks.
        form.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill.WithAlpha(1f), BlocksPointer = true });
        var top = new Vector2(0.5f, 1f);
        HudWidgets.Label(form, "Title", Title, UiRect.At(top, new Vector2(0f, -18f), new Vector2(600f, 64f)), 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        // Offsets run down from the top edge: -120, -196 and -272 are 76 apart, which leaves 20
        // between boxes 56 high. A new field needs the status line, buttons and note moved down
        // too.
        var server = Field(form, "Server", ServerText, -120f, ServerHint, masked: false, maxLength: 200);
        var name = Field(form, "Name", NameText, -196f, NameHint, masked: false, maxLength: 32);
        var password = Field(form, "Password", PasswordText, -272f, "", masked: true, maxLength: 128);
        var status = HudWidgets.Label(form, "Status", "", UiRect.At(top, new Vector2(0f, -350f), new Vector2(900f, 40f)), 26f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        // The four buttons are 200 wide with centres 220 apart (-330, -110, 110, 330), so gaps are
        // 20 and the group stays centred.
        var signIn = Button(form, "Sign In", SignInText, UiRect.At(top, new Vector2(-330f, -410f), new Vector2(200f, 60f)), Palette.ButtonPlay, 28f);
        var register = Button(form, "Register", RegisterText, UiRect.At(top, new Vector2(-110f, -410f), new Vector2(200f, 60f)), Palette.ButtonSave, 28f);
        var signOut = Button(form, "Sign Out", SignOutText, UiRect.At(top, new Vector2(110f, -410f), new Vector2(200f, 60f)), Palette.ButtonQuit, 28f);
        var back = Button(form, "Back", BackText, UiRect.At(top, new Vector2(330f, -410f), new Vector2(200f, 60f)), Palette.ButtonRunAgain, 28f);
        HudWidgets.Label(form, "Note", Note, UiRect.At(top, new Vector2(0f, -500f), new Vector2(1000f, 30f)), 20f, Palette.Text.WithAlpha(0.75f), TextAlignment.MiddleCenter, bold: false);
        form.SetActive(false);

        // The component sits on the row, not the form, so hiding the form does not deactivate the
        // object that has to reopen it. It must exist before the clicks are wired, since each
        // handler is bound to this instance.
        var choice = row.Add(new OnlineAccountChoice { note = note, form = form, server = server, accountName = name, password = password, status = status });
        open.AddClick(choice.OpenForm);
        signIn.AddClick(choice.SignIn);
        register.AddClick(choice.Register);
        signOut.AddClick(choice.SignOut);
        back.AddClick(choice.CloseForm);
        return choice;
    }

    // A caption on the left, the box on the right; the whole box is its button.
    private static TextField Field(SceneObject form, string name, string caption, float y, string placeholder, bool masked, int maxLength)
    {
        var top = new Vector2(0.5f, 1f);
        // Measured from the centre, the caption spans -440 to -220 and the box -210 to 430,
        // leaving a gap of 10.
        HudWidgets.Label(form, name + " Caption", caption, UiRect.At(top, new Vector2(-330f, y), new Vector2(220f, 56f)), 30f, Palette.Text, TextAlignment.MiddleRight, bold: true);
        var box = form.CreateChild(name + " Box");
        box.Add(UiRect.At(top, new Vector2(110f, y), new Vector2(640f, 56f)));
        box.Add(new UiImage { Sprite = Sprite.Panel(12f, 2f), Tint = FieldFill });
        var button = box.Add(new UiButton());
        var text = box.CreateChild("Text");
        text.Add(UiRect.Fill(14f));
        // The label opens with the placeholder, and the field gets the same string along with the
        // label. The password passes an empty one, so its box starts blank.
        var label = text.Add(new TextLabel { Text = placeholder, FontSize = 28f, Bold = false, Color = Palette.Text, Alignment = TextAlignment.MiddleLeft, Outline = false });
        var field = box.Add(new TextField { button = button, label = label, placeholder = placeholder, masked = masked, maxLength = maxLength });
        // Clicking anywhere in the box focuses the field; wiring comes last because the field
        // needs the button first.
        button.AddClick(field.Focus);
        return field;
    }

    private static UiButton Button(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize) =>
        HudWidgets.TextButton(parent, name, text, rect, color, fontSize);
}
