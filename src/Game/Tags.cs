namespace Koril.Game;

/// <summary>
/// Every tag the game sets or compares, each written once here: builders tag with these names and behaviours
/// compare against them, so a typo is a compile error rather than a contact that never counts.
/// </summary>
public static class Tags
{
    /// <summary>The engine's tag for an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    // The character.
    public const string Player = "Player";
    public const string Koril = "Koril";
    public const string Proj = "Proj";

    // The track.
    public const string Ground = "Ground";
    public const string Destroyer = "Destroyer";
    public const string Death = "Death";
    public const string Death2 = "Death2";
    public const string breakableDeath = "breakableDeath";
    public const string Death3 = "Death3";
    public const string Stun = "Stun";
    public const string Slash = "Slash";

    // The minions' marks.
    public const string AttackRange = "AttackRange";
    public const string Jumper = "Jumper";
    public const string Jumper1_5 = "Jumper1.5";
    public const string Rest = "Rest";
}
