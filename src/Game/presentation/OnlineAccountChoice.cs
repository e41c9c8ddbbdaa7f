using System.Net;
using Koril.Game.Persistence;
using Koril.Game.Scenes;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The settings' online-account row and its form: the server's address, a name and a password; sign in, register,
/// sign out, and who is signed in. Signing in chooses the online service for saved games (the folder serves again
/// after a sign-out) and loads the account's progress, as choosing a folder does. The address and the name are kept
/// under "OnlineServer" and "OnlineName"; the password only lives in its box until the answer comes, and the token
/// is the provider's, kept outside the preferences.
/// </summary>
public sealed class OnlineAccountChoice : Behaviour
{
    public const string OffText = "Off: sign in to play online";
    public const string SignedInPrefix = "Signed in as ";
    public const string SignedOutPrefix = "Signed out: sign in again as ";
    public const string SignedOutText = "Signed out: sign in again";
    public const string SigningInText = "Signing in...";
    public const string RegisteringText = "Making the account...";
    public const string UnavailableText = "Not available in this build";
    public const string InRunText = "Sign in from the main menu";
    public const string BadAddressText = "Give the server as https://... (http only for this machine)";
    public const string NeedNameText = "Type a name and a password";
    public const string NoAnswerText = "The server does not answer";
    public const string DefaultServer = "http://127.0.0.1:5080/";

    /// <summary>The row's second line: who is signed in, or what to do.</summary>
    public TextLabel? note;

    /// <summary>The form over the settings, hidden until the row's button opens it.</summary>
    public SceneObject? form;

    public TextField? server;
    public TextField? accountName;
    public TextField? password;

    /// <summary>The form's line for answers and refusals.</summary>
    public TextLabel? status;

    private string? busy;
    // Said on the row instead of the account, until the panel next opens (no form in a run, none in this build).
    private string? hint;
    private int shownState = -1;
    private string? shownWho;
    private string? shownBusy;

    /// <summary>The game's provider switch, when the game runs with one (the desktop does; tests and tools may not).</summary>
    private GameServicesSwitch? Switch => W.Services.GameServices as GameServicesSwitch;

    // The panel opens with the form closed.
    protected override void OnEnable()
    {
        if (form != null && form.ActiveSelf) form.SetActive(false);
        hint = null;
        ShowNote();
    }

    protected override void OnFrame() => ShowNote();

    /// <summary>Opens the form, filled with the kept address and name; a run has no form, its keys steer the character.</summary>
    public void OpenForm()
    {
        if (form == null || Switch == null || GameReplays.IsRun(W.CurrentScene ?? ""))
        {
            hint = Switch == null ? UnavailableText : InRunText;
            ShowNote();
            return;
        }

        form.SetActive(true);
        if (server != null) server.Text = Prefs.GetString(SettingKeys.OnlineServer) is { Length: > 0 } kept ? kept : DefaultServer;
        if (accountName != null) accountName.Text = Prefs.GetString(SettingKeys.OnlineName);
        if (password != null) password.Text = "";
        SayStatus(WhoText() ?? "");
        (accountName is { Text.Length: 0 } ? accountName : password)?.Focus();
    }

    /// <summary>Closes the form; the password box is emptied.</summary>
    public void CloseForm()
    {
        if (password != null) password.Text = "";
        form?.SetActive(false);
    }

    /// <summary>Signs in with the form's name and password.</summary>
    public void SignIn() => Submit(register: false);

    /// <summary>Makes an account with the form's name and password, then signs in to it.</summary>
    public void Register() => Submit(register: true);

    /// <summary>Signs out: the token is forgotten and ended on the server, and the saved-games folder serves again.</summary>
    public void SignOut()
    {
        var services = Switch;
        if (services == null) return;
        services.Online?.SignOut();
        services.Disconnect();
        Prefs.DeleteKey(SettingKeys.OnlineName);
        busy = null;
        SayStatus(OffText);
        ShowNote();
    }

    /// <summary>
    /// The service's address in <paramref name="text"/>, made plain (scheme, host, port, path ending in '/'), or null
    /// when it is none: https, or http to this machine only, so a password never crosses a network in the clear.
    /// </summary>
    public static Uri? ServerOf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var line = text.Trim();
        if (!line.Contains("://", StringComparison.Ordinal)) return null;
        if (!Uri.TryCreate(line, UriKind.Absolute, out var uri)) return null;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        var loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback)) return null;
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
    }

    private void Submit(bool register)
    {
        var services = Switch;
        if (services == null || busy != null) return;
        var address = ServerOf(server?.Text);
        if (address == null)
        {
            SayStatus(BadAddressText);
            return;
        }

        var name = accountName?.Text.Trim() ?? "";
        var secret = password?.Text ?? "";
        if (name.Length == 0 || secret.Length == 0)
        {
            SayStatus(NeedNameText);
            return;
        }

        var online = services.Connect(address);
        busy = register ? RegisteringText : SigningInText;
        SayStatus(busy);
        if (register)
        {
            online.Register(name, secret, (outcome, reason) =>
            {
                if (World == null) return;
                if (outcome != GameServicesStatus.Success)
                {
                    Failed(services, online, reason);
                    return;
                }

                busy = SigningInText;
                SayStatus(busy);
                online.SignInWithPassword(name, secret, (signedIn, why) => SignedIn(services, online, name, signedIn, why));
            });
        }
        else
        {
            online.SignInWithPassword(name, secret, (signedIn, why) => SignedIn(services, online, name, signedIn, why));
        }

        // The form's copy goes at once; the request holds the only other one until it is sent.
        if (password != null) password.Text = "";
    }

    private void SignedIn(GameServicesSwitch services, HttpGameServices online, string name, GameServicesStatus outcome, string? reason)
    {
        if (World == null) return;
        if (outcome != GameServicesStatus.Success)
        {
            Failed(services, online, reason);
            return;
        }

        busy = null;
        Prefs.SetString(SettingKeys.OnlineServer, online.Server.AbsoluteUri);
        Prefs.SetString(SettingKeys.OnlineName, online.SignedInName ?? name);
        SayStatus(WhoText() ?? "");
        ShowNote();

        // As with a folder: the account's progress comes in (or, for a new account, this machine's goes up).
        if (PlayGamesScript.Instance is { } bridge && bridge.World == World) bridge.SignIn();
        else WarnOnce("bridge", "OnlineAccountChoice: no PlayGamesScript to load the account's progress through; it loads at the next start");
    }

    // A refused or unanswered sign-in leaves the provider as it was before the form was used.
    private void Failed(GameServicesSwitch services, HttpGameServices online, string? reason)
    {
        busy = null;
        var kept = Prefs.GetString(SettingKeys.OnlineName).Length > 0 && ServerOf(Prefs.GetString(SettingKeys.OnlineServer)) == online.Server;
        if (!kept && !online.IsSignedIn && services.Online == online) services.Disconnect();
        SayStatus(string.IsNullOrEmpty(reason) ? NoAnswerText : Capitalised(reason));
        ShowNote();
    }

    private string? WhoText()
    {
        var services = Switch;
        if (services?.Online is not { } online) return null;
        var name = online.SignedInName ?? Prefs.GetString(SettingKeys.OnlineName);
        if (online.IsSignedIn) return SignedInPrefix + name;
        return name.Length > 0 ? SignedOutPrefix + name : SignedOutText;
    }

    private void SayStatus(string text)
    {
        if (status != null) status.Text = text;
    }

    private void ShowNote()
    {
        if (note == null)
        {
            WarnOnce("note", "OnlineAccountChoice: no note label to show the account in");
            return;
        }

        // Rebuilt only when what it shows changes, so a steady frame makes no string.
        var online = Switch?.Online;
        var state = hint != null ? 5 : busy != null ? 3 : Switch == null ? 4 : online == null ? 0 : online.IsSignedIn ? 1 : 2;
        var who = online == null ? null : online.SignedInName ?? Prefs.GetString(SettingKeys.OnlineName);
        if (state == shownState && ReferenceEquals(who, shownWho) && ReferenceEquals(busy, shownBusy)) return;
        shownState = state;
        shownWho = who;
        shownBusy = busy;
        note.Text = state switch
        {
            5 => hint!,
            3 => busy!,
            4 => UnavailableText,
            0 => OffText,
            _ => WhoText()!,
        };
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
