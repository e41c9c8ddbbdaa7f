namespace Koril.Game;

/// <summary>The parameters of the HUD's small animators (an orb's pulse, the new-highscore banner), written once here.</summary>
public static class HudParameters
{
    /// <summary>Trigger: a full orb pulses.</summary>
    public const string Mana = "Mana";

    /// <summary>Bool: the banner shows while it is on.</summary>
    public const string Enable = "Enable";
}
