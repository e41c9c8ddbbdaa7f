using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>The end-of-run screen: the panel the controller shows as `target`, its labels and its three buttons.</summary>
public sealed class EndRunPanel
{
    internal EndRunPanel(SceneObject panel, TextLabel title, TextLabel score, TextLabel high, UiButton saveHighscore, UiButton revive, UiButton runAgain)
    {
        Panel = panel;
        Title = title;
        Score = score;
        High = high;
        SaveHighscore = saveHighscore;
        Revive = revive;
        RunAgain = runAgain;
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

    public UiButton RunAgain { get; }
}
