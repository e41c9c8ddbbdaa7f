using Koril.Platform.Scenes;

namespace Koril.Game.Persistence;

/// <summary>The player's lasting progress: gold, the worn skin, skins owned, modes unlocked and highscores.</summary>
public sealed class GameInfoKoril : Behaviour
{
    public const int Entries = 1000;

    public static GameInfoKoril? Instance;

    public int theGold;
    public int theSkins;
    public int[] theSkinsUnlock = new int[Entries];
    public int[] theLevel = new int[Entries];
    public int[] theHigh = new int[Entries];
    public int maxSkins;
    public int maxLevel;
    public int maxHigh;

    /// <summary>Save-and-load request: 0 none, 1 save, 2 load; carried out on the record's next frame.</summary>
    public int SandL;

    protected override void OnCreate()
    {
        W.SurviveSceneLoads(Object);
        Instance = this;
    }
}
