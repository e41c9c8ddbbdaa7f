namespace Koril.Game;

/// <summary>
/// The parameters of the character's animator, each written once here: the state machine is built on these names
/// and the controllers set them, so a misspelt trigger cannot leave a move or a death unanimated.
/// </summary>
public static class CharacterParameters
{
    // Triggers.
    public const string isJumping = "isJumping";
    public const string isDash = "isDash";
    public const string isFlipLeft = "isFlipLeft";
    public const string isFlipRight = "isFlipRight";
    public const string Dead = "Dead";
    public const string Dead2 = "Dead2";
    public const string Dead3 = "Dead3";
    public const string Revive = "Revive";
    public const string Slash = "Slash";

    // Bools.
    public const string isRunning = "isRunning";
    public const string isDown = "isDown";
}
