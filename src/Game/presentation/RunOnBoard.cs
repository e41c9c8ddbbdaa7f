using System.Globalization;
using Koril.Game.Run;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Replays;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The run-over panel's leaderboard line: when the panel opens on a death, the run so far (its replay, cut at the end
/// of this frame) goes to the online service with its score, and the line says where it landed; "offline" when no
/// account is signed in, or the service cannot be reached (the score is sent again later). Only the line's text
/// changes, so a run plays the same whether or not the service answers.
/// </summary>
public sealed class RunOnBoard : Behaviour
{
    public const string Prefix = "Leaderboard: ";
    public const string OfflineText = Prefix + "offline";
    public const string LaterText = Prefix + "offline, sent when the server answers";
    public const string SendingText = Prefix + "sending...";
    public const string NotRecordedText = Prefix + "this run was not recorded";
    public const string RefusedPrefix = Prefix + "not taken: ";
    public const string NewBestSuffix = ", a new best";
    public const string StaysPrefix = Prefix + "your best stays #";

    private const int ShownReasonLength = 48;

    /// <summary>The line on the panel.</summary>
    public TextLabel? line;

    private bool opened;

    // The controller shows the panel a moment before it marks the character dead, so the line is settled in the
    // panel's first frame hook.
    protected override void OnEnable()
    {
        opened = true;
        if (line != null) line.Text = "";
    }

    protected override void OnFrame()
    {
        if (!opened) return;
        opened = false;
        if (line == null) return;
        var scene = W.CurrentScene ?? "";
        if (Array.IndexOf(LeaderboardPanel.Modes, scene) < 0 || !Dead()) return;

        if ((W.Services.GameServices as GameServicesSwitch)?.Online is not { IsSignedIn: true } online)
        {
            line.Text = OfflineText;
            return;
        }

        if (W.Recorder is not { Current: not null } recorder)
        {
            line.Text = NotRecordedText;
            return;
        }

        line.Text = SendingText;
        recorder.CopyAtFrameEnd(run =>
        {
            var score = W.FindComponent<Score>()?.score ?? 0;
            var text = new StringWriter(CultureInfo.InvariantCulture);
            run.Write(text);
            online.SubmitScore(scene, score, System.Text.Encoding.UTF8.GetBytes(text.ToString()), answer =>
            {
                if (World != null && line != null) line.Text = Describe(answer, scene);
            });
        });
    }

    /// <summary>The line for a submission's answer in <paramref name="scene"/>.</summary>
    public static string Describe(ScoreAnswer answer, string scene)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var c = CultureInfo.InvariantCulture;
        if (answer.Status == GameServicesStatus.Success)
        {
            return answer.NewBest
                ? Prefix + "#" + answer.Rank.ToString(c) + " in " + LoadingBar.NiceName(scene) + NewBestSuffix
                : StaysPrefix + answer.Rank.ToString(c);
        }

        if (answer.Offline) return LaterText;
        if (answer.Status == GameServicesStatus.AuthenticationError) return OfflineText;
        var reason = answer.Reason ?? "";
        return RefusedPrefix + (reason.Length > ShownReasonLength ? reason[..ShownReasonLength] + "..." : reason);
    }

    private bool Dead() => W.FindComponent<PlayerController>() is { isDead: true } || W.FindComponent<playerSystem>() is { isDead: true };
}
