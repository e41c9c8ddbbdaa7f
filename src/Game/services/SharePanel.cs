using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Services;

/// <summary>
/// The desktop's share sheet, drawn by the game: it opens when something is shared and shows the subject, the text
/// and the picture, with buttons to copy the text for pasting anywhere and to open the folder the picture is in.
/// </summary>
public sealed class SharePanel : Behaviour
{
    public const string CopiedText = "Copied: paste it anywhere";
    public const string NotCopiedText = "Could not reach the clipboard";
    public const string NoPictureText = "No picture this time";

    public SceneObject? panel;
    public TextLabel? subjectLabel;
    public TextLabel? textLabel;
    public TextLabel? statusLabel;
    public UiImage? picture;

    /// <summary>The button that takes the focus when the panel opens.</summary>
    public UiButton? first;

    /// <summary>The share button whose picture this panel shows.</summary>
    public SharingButton? sharing;

    private ShareRequest? shown;
    private Texture? thumbnail;

    protected override void OnCreate() => panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (panel != null && panel.ActiveSelf && Input.GetButtonDown("Cancel")) Close();
        if (W.Services.ShareSheet is not InGameShareSheet sheet || !sheet.TryTake(out ShareRequest request)) return;
        Show(request);
    }

    /// <summary>Puts the subject and the text on the clipboard.</summary>
    public void CopyText()
    {
        if (shown == null) return;
        bool copied = W.Services.Clipboard.SetText(shown.Subject + "\n" + shown.Text);
        if (statusLabel != null) statusLabel.Text = copied ? CopiedText : NotCopiedText;
    }

    /// <summary>Opens the folder the picture was saved in, so it can be dragged into a chat or a mail.</summary>
    public void OpenFolder()
    {
        string? folder = shown?.AttachmentPath is { } path ? Path.GetDirectoryName(path) : null;
        if (folder == null)
        {
            if (statusLabel != null) statusLabel.Text = NoPictureText;
            return;
        }

        W.Services.Folders.Open(folder);
    }

    public void Close() => panel?.SetActive(false);

    private void Show(ShareRequest request)
    {
        shown = request;
        if (subjectLabel != null) subjectLabel.Text = request.Subject;
        if (textLabel != null) textLabel.Text = request.Text;
        if (statusLabel != null) statusLabel.Text = request.AttachmentPath == null ? NoPictureText : request.AttachmentPath;
        if (picture != null) ShowPicture(request.AttachmentPath);
        if (panel == null)
        {
            WarnOnce("panel", "SharePanel: no panel to show the share in");
            return;
        }

        panel.SetActive(true);
        if (first != null) W.Ui.FocusedButton = first;
    }

    // One texture is kept and refilled, so sharing again does not leave a picture behind each time.
    private void ShowPicture(string? path)
    {
        var image = path != null && File.Exists(path) ? sharing?.shot : null;
        if (image == null)
        {
            picture!.Enabled = false;
            return;
        }

        if (thumbnail == null || thumbnail.Width != image.Width || thumbnail.Height != image.Height)
        {
            thumbnail = new Texture(image.Width, image.Height, "Shared picture") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        }

        image.Pixels.CopyTo(thumbnail.Pixels, 0);
        for (int o = 3; o < thumbnail.Pixels.Length; o += 4) thumbnail.Pixels[o] = 255;

        thumbnail.MarkChanged();
        picture!.Sprite = Sprite.FromTexture(thumbnail);
        picture.Enabled = true;
    }
}
