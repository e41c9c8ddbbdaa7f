using System.Globalization;
using System.Numerics;
using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>
/// The run's score: the straight-line distance from the start point over 2.5, plus the points earned by hits.
/// Shows it and the mode's highscore, and stores a higher score as the new highscore when asked.
/// </summary>
public sealed class Score : Behaviour
{
    // Units of distance per point.
    private const float UnitsPerPoint = 2.5f;

    private const string HighPrefix = "Highest: ";

    public static Score? Instance;

    // ---- configured ----------------------------------------------------------------------------------

    public TextLabel? theScore;
    public TextLabel? theScore2;
    public TextLabel? theHighScore;
    public TextLabel? theHighScore2;
    public Transform? playerPos;
    public Transform? startPos;
    public int highLevel;

    // ---- run state -----------------------------------------------------------------------------------

    public int hitScore;
    public float floatScore;
    public int score;

    private int shownScore;
    private string? scoreText;
    private int shownHigh;
    private string? highText;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnBegin() => ShowHigh(StoredHigh());

    protected override void OnStep()
    {
        if (playerPos == null || startPos == null)
        {
            Report("positions", "playerPos or startPos is not set; the score stays where it is");
            return;
        }

        floatScore = Vector3.Distance(startPos.Position, playerPos.Position) / UnitsPerPoint;

        // Halves go to the even neighbour.
        score = (int)MathF.Round(floatScore, MidpointRounding.ToEven) + hitScore;
        // The labels are set every step; the text is built only when the number moves.
        if (score != shownScore || scoreText == null)
        {
            shownScore = score;
            scoreText = score.ToString(CultureInfo.InvariantCulture);
        }

        SetText(theScore, scoreText);
        SetText(theScore2, scoreText);
        if (score > StoredHigh()) ShowHigh(score);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>Stores the run's score as the mode's highscore if it beats it, and asks the record to save.</summary>
    public void SaveHigh()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            Report("GameInfoKoril", "no progress record; the highscore is not saved");
            return;
        }

        if (!HasLevel(record))
        {
            Report("highLevel", $"highLevel {highLevel} is outside the highscores; the highscore is not saved");
            return;
        }

        if (score <= record.theHigh[highLevel]) return;
        record.theHigh[highLevel] = score;
        record.SandL = 1;
    }

    // The mode's stored highscore; 0 when there is no record or no such mode, so the run still shows and scores.
    private int StoredHigh()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            Report("GameInfoKoril", "no progress record; the highscore counts as 0");
            return 0;
        }

        if (!HasLevel(record))
        {
            Report("highLevel", $"highLevel {highLevel} is outside the highscores; the highscore counts as 0");
            return 0;
        }

        return record.theHigh[highLevel];
    }

    private bool HasLevel(GameInfoKoril record) => highLevel >= 0 && highLevel < record.theHigh.Length;

    private void ShowHigh(int high)
    {
        if (high != shownHigh || highText == null)
        {
            shownHigh = high;
            highText = HighPrefix + high.ToString(CultureInfo.InvariantCulture);
        }

        SetText(theHighScore, highText);
        SetText(theHighScore2, highText);
    }

    private void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
        else Report("labels", "a score or highscore label is not set; it is skipped");
    }

    private void Report(string what, string message) => WarnOnce(what, $"Score on '{Object.Name}': {message}.");
}
