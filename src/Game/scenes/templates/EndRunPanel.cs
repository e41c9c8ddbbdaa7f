using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>The end-of-run screen: the panel the controller shows as `target`, its labels and its four buttons.</summary>
public sealed class EndRunPanel
{
    internal EndRunPanel(SceneObject panel, TextLabel title, TextLabel score, TextLabel high, UiButton saveHighscore, UiButton revive, UiButton retry, UiButton mainMenu)
    {
        Panel = panel;
        Title = title;
        Score = score;
        High = high;
        SaveHighscore = saveHighscore;
        Revive = revive;
        Retry = retry;
        MainMenu = mainMenu;
    }

    /// <summary>Starts hidden; shown on death.</summary>
    public SceneObject Panel { get; }

    public TextLabel Title { get; }

    /// <summary>The score keeper's second score label (`theScore2`).</summary>
    public TextLabel Score { get; }

    /// <summary>The score keeper's second "Highest: " label (`theHighScore2`).</summary>
    public TextLabel High { get; }

    public UiButton SaveHighscore { get; }

    public UiButton Revive { get; }

    /// <summary>Runs this mode again from the start.</summary>
    public UiButton Retry { get; }

    /// <summary>Back to the main menu, through the loading scene.</summary>
    public UiButton MainMenu { get; }

    /// <summary>Where the run landed on the mode's leaderboard (<see cref="Presentation.RunOnBoard"/>).</summary>
    public TextLabel? Board { get; init; }
}
