namespace Koril.Game;

/// <summary>The parameters of the red minion's animator, each written once here for the art and the minion's behaviours.</summary>
public static class MinionParameters
{
    // Triggers.
    public const string Attack = "Attack";
    public const string Stun = "Stun";
    public const string Rest = "Rest";

    // Bools.
    public const string Walk = "Walk";
    public const string Resting = "Resting";
}
