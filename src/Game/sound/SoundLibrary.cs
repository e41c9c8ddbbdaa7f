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
    public const string MenuMusicPath = "Music/Menu";

    /// <summary>The resource path of effect <paramref name="name"/>.</summary>
    public static string PathOf(string name) => name switch
    {
        SoundNames.OgreStun => soundManager.OgreStunPath,
        SoundNames.OgreStun2 => soundManager.OgreStun2Path,
        _ => "Sounds/" + name,
    };

    /// <summary>Registers every effect and the music in <paramref name="world"/>'s sound resources.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var name in GameSounds.Names) world.Audio.Resources.Register(PathOf(name), () => GameSounds.Clip(name));
        world.Audio.Resources.Register(MusicPath, () => Music.Run);
        world.Audio.Resources.Register(MenuMusicPath, () => Music.Menu);
    }

    /// <summary>Gives <paramref name="smanager"/> a clip for every name, loaded from <paramref name="resources"/>
    /// (which <see cref="Register"/> has filled), so scene builders only add the object and its audio source.</summary>
    public static void ConfigureSmanager(Smanager smanager, AudioResources resources)
    {
        ArgumentNullException.ThrowIfNull(smanager);
        ArgumentNullException.ThrowIfNull(resources);
        AudioClip? Load(string name) => resources.Load(PathOf(name));

        smanager.OgreStun = Load(SoundNames.OgreStun);
        smanager.OgreStun2 = Load(SoundNames.OgreStun2);
        smanager.WoodenButtonPressed = Load(SoundNames.WoodenButton);
        smanager.BuyItem = Load(SoundNames.BuyItem);
        smanager.NotEnoughMoney = Load(SoundNames.NotEnoughMoney);
        smanager.NewSkinAchieved = Load(SoundNames.NewSkin);
        smanager.ButtonPressed = Load(SoundNames.Button);
        smanager.DashSound = Load(SoundNames.Dash);
        smanager.ShootSound = Load(SoundNames.Shoot);
        smanager.PlayerDamaged = Load(SoundNames.PlayerDamaged);
        smanager.MoneyGain = Load(SoundNames.MoneyGain);
        smanager.LandingOnDirt = Load(SoundNames.LandingOnDirt);
        smanager.LandingOnStone = Load(SoundNames.LandingOnStone);
        smanager.WoodenSlashed = Load(SoundNames.WoodenSlashed);
        smanager.MinionAttack = Load(SoundNames.MinionAttack);
        smanager.MinionJump = Load(SoundNames.MinionJump);
        smanager.MinionLand = Load(SoundNames.MinionLand);
        smanager.OgreCharge = Load(SoundNames.OgreCharge);
        smanager.OgreAttack = Load(SoundNames.OgreAttack);
        smanager.OgreDirtSplash = Load(SoundNames.OgreDirtSplash);
        smanager.OgreBodyAttack = Load(SoundNames.OgreBodyAttack);
        smanager.DeadScreen = Load(SoundNames.DeadScreen);
        smanager.NewHigh = Load(SoundNames.NewHigh);
        smanager.KorilSideDash = Load(SoundNames.KorilSideDash);
        smanager.TreasureOpen = Load(SoundNames.TreasureOpen);
        smanager.PlayerJump = Load(SoundNames.KorilJump);
        smanager.TransitionS = Load(SoundNames.TransitionS);
    }
}
