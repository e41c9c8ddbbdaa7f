using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;

namespace Koril.Game.Sound;

/// <summary>
/// Puts the game's sounds into a world's resource table: each effect under "Sounds/&lt;name&gt;" (the two ogre stuns
/// where <see cref="soundManager"/> looks for them) and the music under <see cref="MusicPath"/>. Registering costs
/// nothing; a clip is generated when first loaded, and once per process.
/// </summary>
public static class SoundLibrary
{
    public const string MusicPath = "Music/Run";

    /// <summary>The resource path of effect <paramref name="name"/>.</summary>
    public static string PathOf(string name) => name switch
    {
        "OgreStun" => soundManager.OgreStunPath,
        "OgreStun2" => soundManager.OgreStun2Path,
        _ => "Sounds/" + name,
    };

    /// <summary>Registers every effect and the music in <paramref name="world"/>'s sound resources.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var name in GameSounds.Names) world.Audio.Resources.Register(PathOf(name), () => GameSounds.Clip(name));
        world.Audio.Resources.Register(MusicPath, () => Music.Run);
    }

    /// <summary>Gives <paramref name="smanager"/> a clip for every name, loaded from <paramref name="resources"/>
    /// (which <see cref="Register"/> has filled), so scene builders only add the object and its audio source.</summary>
    public static void ConfigureSmanager(Smanager smanager, AudioResources resources)
    {
        ArgumentNullException.ThrowIfNull(smanager);
        ArgumentNullException.ThrowIfNull(resources);
        AudioClip? Load(string name) => resources.Load(PathOf(name));

        smanager.OgreStun = Load("OgreStun");
        smanager.OgreStun2 = Load("OgreStun2");
        smanager.WoodenButtonPressed = Load("WoodenButton");
        smanager.BuyItem = Load("BuyItem");
        smanager.NotEnoughMoney = Load("NotEnoughMoney");
        smanager.NewSkinAchieved = Load("NewSkin");
        smanager.ButtonPressed = Load("Button");
        smanager.DashSound = Load("Dash");
        smanager.ShootSound = Load("Shoot");
        smanager.PlayerDamaged = Load("PlayerDamaged");
        smanager.MoneyGain = Load("MoneyGain");
        smanager.LandingOnDirt = Load("LandingOnDirt");
        smanager.LandingOnStone = Load("LandingOnStone");
        smanager.WoodenSlashed = Load("WoodenSlashed");
        smanager.MinionAttack = Load("MinionAttack");
        smanager.MinionJump = Load("MinionJump");
        smanager.MinionLand = Load("MinionLand");
        smanager.OgreCharge = Load("OgreCharge");
        smanager.OgreAttack = Load("OgreAttack");
        smanager.OgreDirtSplash = Load("OgreDirtSplash");
        smanager.OgreBodyAttack = Load("OgreBodyAttack");
        smanager.DeadScreen = Load("DeadScreen");
        smanager.NewHigh = Load("NewHigh");
        smanager.KorilSideDash = Load("KorilSideDash");
        smanager.TreasureOpen = Load("TreasureOpen");
        smanager.PlayerJump = Load("KorilJump");
        smanager.TransitionS = Load("TransitionS");
    }
}
