using System.Globalization;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The menu's leaderboard panel: one mode's board at a time (its tab pressed), the top lines and the player's own
/// place, read from the online service when the panel opens or a tab is pressed. The answer comes frames later; until
/// then, and when the service cannot be reached, a line says so and the menu goes on. Escape or Back closes it.
/// </summary>
public sealed class LeaderboardView : Behaviour
{
    public const string LoadingText = "Loading...";
    public const string OfflineText = "Offline: the boards come back when the server answers";
    public const string NoAccountText = "Sign in to an online account in Settings to see the boards";
    public const string EmptyText = "No scores yet: be the first";
    public const string OwnPrefix = "You: ";
    public const string NoOwnText = "You: no score here yet";

    /// <summary>The modes with a board, by scene name, as the tabs show them.</summary>
    public string[] modes = [];

    /// <summary>Each line's place, name and score.</summary>
    public TextLabel[] ranks = [];
    public TextLabel[] names = [];
    public TextLabel[] scores = [];

    /// <summary>The player's own place.</summary>
    public TextLabel? own;

    /// <summary>Loading, offline, empty.</summary>
    public TextLabel? status;

    /// <summary>The tab buttons' captions, in <see cref="modes"/> order; the shown mode's is marked.</summary>
    public TextLabel[] tabs = [];

    private int shownMode = -1;
    private int asked;

    /// <summary>The mode shown now (its index in <see cref="modes"/>).</summary>
    public int ShownMode => shownMode;

    protected override void OnEnable() => ShowMode(shownMode < 0 ? 0 : shownMode);

    protected override void OnFrame()
    {
        if (Input.GetButtonDown("Cancel")) Close();
    }

    /// <summary>Closes the panel.</summary>
    public void Close() => Object.SetActive(false);

    /// <summary>Shows mode <paramref name="index"/>'s board: asks the service, and fills the lines when it answers.</summary>
    public void ShowMode(int index)
    {
        if (index < 0 || index >= modes.Length) return;
        shownMode = index;
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] != null) tabs[i].Text = i == index ? "> " + LoadingBar.NiceName(modes[i]) + " <" : LoadingBar.NiceName(modes[i]);
        }

        Clear();
        if ((W.Services.GameServices as GameServicesSwitch)?.Online is not { } online)
        {
            Say(NoAccountText);
            return;
        }

        Say(LoadingText);
        var ticket = ++asked;
        online.ReadBoard(modes[index], answer =>
        {
            // Only the latest question's answer counts: a tab pressed meanwhile asked again.
            if (World == null || ticket != asked) return;
            Show(answer);
        });
    }

    /// <summary>Fills the lines from <paramref name="answer"/>.</summary>
    public void Show(BoardAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Clear();
        if (answer.Status != GameServicesStatus.Success)
        {
            Say(OfflineText);
            return;
        }

        var c = CultureInfo.InvariantCulture;
        var count = Math.Min(answer.Top.Count, ranks.Length);
        for (var i = 0; i < count; i++)
        {
            var line = answer.Top[i];
            ranks[i].Text = "#" + line.Rank.ToString(c);
            names[i].Text = line.IsYou ? line.Name + " (you)" : line.Name;
            scores[i].Text = line.Score.ToString(c);
        }

        Say(count == 0 ? EmptyText : "");
        if (own != null)
        {
            own.Text = answer.Own is { } mine
                ? OwnPrefix + "#" + mine.Rank.ToString(c) + " with " + mine.Score.ToString(c)
                : NoOwnText;
        }
    }

    private void Clear()
    {
        for (var i = 0; i < ranks.Length; i++)
        {
            ranks[i].Text = "";
            names[i].Text = "";
            scores[i].Text = "";
        }

        if (own != null) own.Text = "";
    }

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }
}
