using System.Collections;
using Koril.Game.Persistence;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.Storage;

namespace Koril.Game.Services;

/// <summary>
/// The share button: a screenshot of the screen (with <see cref="screenImg"/> shown over it) as "shared img.png" in
/// the temporary cache, then the share sheet with the challenge text. Every share grants skin 31 again, to be announced.
/// </summary>
public sealed class SharingButton : Behaviour
{
    public const string FileName = "shared img.png";
    public const string Subject = "Koril the HARDEST ENDLESS RUN?";
    public const string ShareText = "Can you beat me on Koril?";
    public const int RewardSkin = 31;

    /// <summary>The overlay picture shown while the screenshot is taken.</summary>
    public SceneObject? screenImg;

    /// <summary>The one app the phone shares to directly; null lets the player choose (the desktop's own panel).</summary>
    public string? shareTarget;

    /// <summary>Shows <see cref="screenImg"/> and starts the share.</summary>
    public void ClickShare()
    {
        screenImg?.SetActive(true);
        Run(ShareButton());
    }

    private IEnumerator ShareButton()
    {
        // 1. The frame with the overlay on it has been drawn.
        yield return Wait.EndOfFrame;

        // 2.-4. The picture, as 24-bit RGB; nothing of this reaches the player when it fails (headless, a full disk).
        string path = Path.Combine(W.CacheFolder, FileName);
        string? attached = WriteScreenshot(path) ? path : null;

        // 5.
        W.Services.ShareSheet.Share(Subject, ShareText, attached, shareTarget);

        // 6. Granted for asking, not for a share that went through: closing the sheet keeps it.
        var record = GameInfoKoril.Instance;
        if (record != null && record.World == World)
        {
            record.theSkinsUnlock[RewardSkin] = 2;
            record.SandL = 1;
        }
        else
        {
            WarnOnce("record", "SharingButton: no GameInfoKoril; the share's skin is not granted");
        }

        // 7.
        screenImg?.SetActive(false);
    }

    /// <summary>The frame last shared, as drawn (the panel shows it without reading the file back).</summary>
    public Texture? shot;

    private bool WriteScreenshot(string path)
    {
        shot = W.Screen.ReadPixels();
        if (shot == null) return false;

        // Written beside and renamed over, so the panel and the player's apps never see half a picture. The
        // backend's writer goes by the extension, so the temporary name still ends in ".png".
        string temp = Path.ChangeExtension(path, ".tmp.png");
        try
        {
            CacheFolder.Ensure(Path.GetDirectoryName(path)!);
            if (!W.Screen.WriteFrame(temp)) return false;
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SharingButton: the screenshot could not be written to " + path + " (" + e.Message + "); sharing the text alone");
            return false;
        }
    }
}
