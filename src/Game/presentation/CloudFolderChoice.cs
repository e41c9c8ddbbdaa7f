using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The settings' cloud-saves row. Signing in is choosing a folder: the player copies the path of a folder their
/// sync tool carries (a cloud drive, a share) and presses Paste; the choice is kept under "CloudFolder" and the
/// progress bridge signs in to it, which loads the cloud's progress (or, for an empty folder, keeps this machine's).
/// Off forgets the folder; the progress stays on this machine.
/// </summary>
public sealed class CloudFolderChoice : Behaviour
{
    public const string OffText = "Off: copy a synced folder's path";
    public const string OnPrefix = "On: ";
    public const string MissingPrefix = "Not found: ";
    public const string SigningInText = "Signing in...";
    public const string NotAFolderText = "Copy a folder's full path first";

    // Of a longer path the note shows the end, where the folder's own name is.
    private const int ShownPathLength = 20;

    /// <summary>The row's second line: what the cloud saves are doing.</summary>
    public TextLabel? note;

    // The label is rebuilt only when what it shows changes, so a steady frame makes no string.
    private string? shownFolder;
    private int shownState = -1;
    private bool signingIn;
    private bool refused;

    protected override void OnFrame() => Show();

    /// <summary>Takes the folder on the clipboard as the saved-games folder and signs in to it.</summary>
    public void UseCopiedFolder()
    {
        string? folder = FolderOf(W.Services.Clipboard.GetText());
        if (folder == null)
        {
            refused = true;
            Show();
            return;
        }

        refused = false;
        Prefs.SetString(SettingKeys.CloudFolder, folder);
        var bridge = PlayGamesScript.Instance;
        if (bridge == null || bridge.World != World)
        {
            WarnOnce("bridge", "CloudFolderChoice: no PlayGamesScript to sign in through; the folder is kept for the next start");
            Show();
            return;
        }

        signingIn = true;
        bridge.SignIn(_ =>
        {
            signingIn = false;
            if (World != null) Show();
        });
        Show();
    }

    /// <summary>Forgets the saved-games folder: the player is signed out at once and progress stays on this machine.</summary>
    public void SignOut()
    {
        refused = false;
        Prefs.DeleteKey(SettingKeys.CloudFolder);
        Show();
    }

    /// <summary>
    /// The full path of an existing folder in <paramref name="text"/> (its first line, quotes and a file:// address
    /// taken off), or null when it names none.
    /// </summary>
    public static string? FolderOf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string line = text.Split('\n', 2)[0].Trim().Trim('"', '\'').Trim();
        if (line.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(line, UriKind.Absolute, out Uri? uri) || !uri.IsFile) return null;
            line = uri.LocalPath;
        }

        if (line.Length == 0 || !Path.IsPathFullyQualified(line) || !Directory.Exists(line)) return null;
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(line));
    }

    private static string Shortened(string folder) =>
        folder.Length <= ShownPathLength ? folder : "..." + folder[^(ShownPathLength - 3)..];

    private void Show()
    {
        if (note == null)
        {
            WarnOnce("note", "CloudFolderChoice: no note label to show the cloud saves in");
            return;
        }

        string folder = Prefs.GetString(SettingKeys.CloudFolder);
        int state = refused ? 4 : signingIn ? 3 : folder.Length == 0 ? 0 : W.Services.GameServices.IsSignedIn ? 1 : 2;
        if (state == shownState && (state is 0 or 3 or 4 || ReferenceEquals(folder, shownFolder) || folder == shownFolder)) return;
        shownState = state;
        shownFolder = folder;
        note.Text = state switch
        {
            0 => OffText,
            1 => OnPrefix + Shortened(folder),
            2 => MissingPrefix + Shortened(folder),
            3 => SigningInText,
            _ => NotAFolderText,
        };
    }
}
