namespace Koril.Game;

/// <summary>
/// The names of the game's sound effects, as passed to <c>Smanager.PlaySound</c>, each written once here; matched
/// exactly, case and all. Callers, buttons and the sound generator use these names, so none can drift from the table.
/// </summary>
public static class SoundNames
{
    public const string OgreStun = "OgreStun";
    public const string OgreStun2 = "OgreStun2";
    public const string WoodenButton = "WoodenButton";
    public const string BuyItem = "BuyItem";
    public const string NotEnoughMoney = "NotEnoughMoney";
    public const string NewSkin = "NewSkin";
    public const string Button = "Button";
    public const string Dash = "Dash";
    public const string Shoot = "Shoot";
    public const string PlayerDamaged = "PlayerDamaged";
    public const string MoneyGain = "MoneyGain";
    public const string LandingOnDirt = "LandingOnDirt";
    public const string LandingOnStone = "LandingOnStone";
    public const string WoodenSlashed = "WoodenSlashed";
    public const string MinionAttack = "MinionAttack";
    public const string MinionJump = "MinionJump";
    public const string MinionLand = "MinionLand";
    public const string OgreCharge = "OgreCharge";
    public const string OgreAttack = "OgreAttack";
    public const string OgreDirtSplash = "OgreDirtSplash";
    public const string OgreBodyAttack = "OgreBodyAttack";
    public const string DeadScreen = "DeadScreen";
    public const string NewHigh = "NewHigh";
    public const string KorilSideDash = "KorilSideDash";
    public const string TreasureOpen = "TreasureOpen";
    public const string KorilJump = "KorilJump";
    public const string TransitionS = "TransitionS";
}
