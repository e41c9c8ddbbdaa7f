using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>An unlock rule: a highscore above <see cref="targetHigh"/> in mode <see cref="level"/> opens mode <see cref="unlockLevel"/>.</summary>
public sealed class LevelUnlockSystem : Behaviour
{
    public int level;
    public int targetHigh;
    public int unlockLevel;

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"LevelUnlockSystem on '{Object.Name}': no progress record; nothing is unlocked.");
            return;
        }

        if ((uint)level >= (uint)record.theHigh.Length || (uint)unlockLevel >= (uint)record.theLevel.Length)
        {
            WarnOnce("index", $"LevelUnlockSystem on '{Object.Name}': mode {level} or {unlockLevel} is off the record; nothing is unlocked.");
            return;
        }

        // Beating the score is needed: equalling it is not enough.
        if (record.theHigh[level] > targetHigh && record.ModeState(unlockLevel) == 0)
        {
            record.theLevel[unlockLevel] = 2;
            record.SandL = 1;
        }
    }
}
