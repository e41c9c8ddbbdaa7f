using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The cloud backup panel over the settings: its keys, its focus and what it says. Back or Escape (the pad's B)
/// closes it, and so does the settings panel closing under it; the focus then goes back to <see cref="opener"/>.
/// The bridge shows <see cref="disconnect"/> (Connect and the status label) while the player is not signed in,
/// and this shows <see cref="connected"/> (Save and Load) whenever that is hidden. The status label sits in the
/// hidden half while signed in, so <see cref="line"/> there shows its text, cut to fit.
/// </summary>
public sealed class CloudBackupMenu : Behaviour
{
    public const string NoFolderText = "First choose a cloud saves folder (Paste)";
    public const string MissingText = "The cloud saves folder is not there";
    public const string SignInFailedText = "Could not sign in: try again";
    public const string SignedOutText = "Not signed in";
    public const string ConnectingText = "Connecting...";
    public const string SavingText = "Saving...";
    public const string LoadingText = "Loading...";
    public const string LoadedPrefix = "Loaded: ";
    public const string LoadedSuffix = " gold";
    public const string ReadyText = "Save a copy of your progress, or load it back";

    /// <summary>The longest status the line shows whole; a loaded progress string is far longer.</summary>
    public const int LineLength = 44;

    /// <summary>The game's one second cloud bridge, taken over from an earlier scene or made from <see cref="bridgeTemplate"/> at the first opening.</summary>
    public CloudVariables? bridge;

    /// <summary>An object carrying a <see cref="CloudVariables"/> whose <c>disconnect</c> is this panel's.</summary>
    public SceneObject? bridgeTemplate;

    /// <summary>The bridge's panel for a player not signed in: Connect (child 0) and the status label (child 0 of child 1).</summary>
    public SceneObject? disconnect;

    /// <summary>Save and Load, shown while <see cref="disconnect"/> is hidden.</summary>
    public SceneObject? connected;

    /// <summary>The bridge's status label.</summary>
    public TextLabel? status;

    /// <summary>The status as the signed-in half shows it.</summary>
    public TextLabel? line;

    /// <summary>The panel this opens over: when it closes, this closes too.</summary>
    public SceneObject? settings;

    /// <summary>The button that opened the panel, which has the focus again when it closes.</summary>
    public UiButton? opener;

    private long closedOnFrame = -1;
    private int shownVersion = -1;
    private TextLabel? shownFrom;

    /// <summary>True while the panel is open, and in the frame it closed: an Escape in that frame was the panel's.</summary>
    public bool HoldsEscape => World != null && (Object.ActiveInHierarchy || closedOnFrame == World.Time.FrameCount);

    protected override void OnFrame()
    {
        if (settings != null && !settings.ActiveInHierarchy)
        {
            Close();
            return;
        }

        if (Input.GetButtonDown("Cancel"))
        {
            Close();
            return;
        }

        ShowHalves();
        ShowLine();
        if (W.Ui.FocusedButton == null) FocusFirst(); // the pressed half went away under the focus
    }

    /// <summary>Opens the panel as the game services stand now, with the focus on its first button.</summary>
    public void Open()
    {
        Object.SetActive(true);
        Bridge()?.OnConnectionResponse(W.Services.GameServices.IsSignedIn);

        if (!W.Services.GameServices.IsSignedIn) SetStatus(WhyNotSignedIn(tried: false));
        ShowHalves();
        ShowLine();
        FocusFirst();
    }

    public void Close()
    {
        if (!Object.ActiveSelf) return;
        closedOnFrame = Time.FrameCount;
        Object.SetActive(false);
        if (opener != null && opener.World != null && opener.Object.ActiveInHierarchy) W.Ui.FocusedButton = opener;
    }

    /// <summary>
    /// The Connect button: signs in through the bridge. A player who signs in here gets the cloud's progress, as
    /// after the sign-in at the start, so what this machine saves next does not overwrite another machine's play.
    /// </summary>
    public void Connect()
    {
        var cloud = Bridge();
        if (cloud == null) return;
        SetStatus(ConnectingText);
        cloud.OnConnectClick(signedIn =>
        {
            if (World == null) return;
            if (!signedIn)
            {
                SetStatus(WhyNotSignedIn(tried: true));
                return;
            }

            SetStatus("");
            if (PlayGamesScript.Instance is { } progress && progress.World == World) progress.LoadData();
        });
    }

    /// <summary>The Save (true) and Load (false) buttons: says it is on its way, and the bridge opens the saved game for it.</summary>
    public void OpenSave(bool saving)
    {
        var cloud = Bridge();
        if (cloud == null) return;
        SetStatus(saving ? SavingText : LoadingText);
        cloud.OpenSave(saving);
    }

    /// <summary>Why the player is not signed in: no folder chosen, a folder that went away, or a sign-in that failed.</summary>
    public string WhyNotSignedIn(bool tried)
    {
        string folder = Prefs.GetString(SettingKeys.CloudFolder);
        if (string.IsNullOrWhiteSpace(folder)) return NoFolderText;
        if (!Directory.Exists(folder.Trim())) return MissingText;
        return tried ? SignInFailedText : SignedOutText;
    }

    /// <summary>
    /// What <see cref="line"/> shows for a status: a hint for none, the gold of a loaded progress string (the label
    /// holds all of it, thousands of characters), else the text, cut to fit.
    /// </summary>
    public static string LineFor(string text)
    {
        if (text.Length == 0) return ReadyText;
        if (ProgressEntry.IsProgressString(text)) return LoadedPrefix + text[..text.IndexOf('A')] + LoadedSuffix;
        return text.Length <= LineLength ? text : text[..(LineLength - 3)] + "...";
    }

    // The bridge lives as long as the game, so it is made once, when a player first opens a panel, and every
    // later scene's panel takes it over.
    private CloudVariables? Bridge()
    {
        if (bridge == null || bridge.World != World)
        {
            var existing = CloudVariables.Instance;
            if (existing != null && existing.World == World)
            {
                bridge = existing;
            }
            else if (bridgeTemplate != null)
            {
                bridge = W.Clone(bridgeTemplate).GetComponent<CloudVariables>();
            }
        }

        if (bridge == null)
        {
            WarnOnce("bridge", "CloudBackupMenu: no CloudVariables to back up through");
            return null;
        }

        bridge.disconnect = disconnect;
        return bridge;
    }

    private void SetStatus(string text)
    {
        if (status == null)
        {
            WarnOnce("status", "CloudBackupMenu: no status label to write to");
            return;
        }

        status.Text = text;
    }

    private void ShowHalves()
    {
        if (disconnect == null || connected == null)
        {
            WarnOnce("halves", "CloudBackupMenu: the disconnect or the connected half is not set");
            return;
        }

        bool signedIn = !disconnect.ActiveSelf;
        if (connected.ActiveSelf != signedIn) connected.SetActive(signedIn);
    }

    // Copied only when the label changed, so a steady panel makes no strings.
    private void ShowLine()
    {
        if (status == null || line == null) return;
        if (shownFrom == status && shownVersion == status.TextVersion) return;
        shownFrom = status;
        shownVersion = status.TextVersion;
        line.Text = LineFor(status.Text);
    }

    private void FocusFirst()
    {
        foreach (var button in Object.GetComponentsInChildren<UiButton>())
        {
            if (!button.Interactable) continue;
            W.Ui.FocusedButton = button;
            return;
        }
    }
}
