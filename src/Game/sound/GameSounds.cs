using Koril.Platform.Audio;

namespace Koril.Game.Sound;

/// <summary>
/// Every named effect of the game, generated in code. Each clip is built the first time it is asked for and then
/// shared for the life of the process, so reloading a scene neither rebuilds nor re-uploads a sound.
/// </summary>
public static class GameSounds
{
    // In the order Smanager declares its clips.
    private static readonly (string Name, Func<float[]> Build)[] effects =
    [
        ("OgreStun", EnemySounds.OgreStun),
        ("OgreStun2", EnemySounds.OgreStun2),
        ("WoodenButton", InterfaceSounds.WoodenButton),
        ("BuyItem", InterfaceSounds.BuyItem),
        ("NotEnoughMoney", InterfaceSounds.NotEnoughMoney),
        ("NewSkin", InterfaceSounds.NewSkin),
        ("Button", InterfaceSounds.Button),
        ("Dash", PlayerSounds.Dash),
        ("Shoot", PlayerSounds.Shoot),
        ("PlayerDamaged", PlayerSounds.PlayerDamaged),
        ("MoneyGain", InterfaceSounds.MoneyGain),
        ("LandingOnDirt", PlayerSounds.LandingOnDirt),
        ("LandingOnStone", PlayerSounds.LandingOnStone),
        ("WoodenSlashed", PlayerSounds.WoodenSlashed),
        ("MinionAttack", EnemySounds.MinionAttack),
        ("MinionJump", EnemySounds.MinionJump),
        ("MinionLand", EnemySounds.MinionLand),
        ("OgreCharge", EnemySounds.OgreCharge),
        ("OgreAttack", EnemySounds.OgreAttack),
        ("OgreDirtSplash", EnemySounds.OgreDirtSplash),
        ("OgreBodyAttack", EnemySounds.OgreBodyAttack),
        ("DeadScreen", InterfaceSounds.DeadScreen),
        ("NewHigh", InterfaceSounds.NewHigh),
        ("KorilSideDash", PlayerSounds.KorilSideDash),
        ("TreasureOpen", InterfaceSounds.TreasureOpen),
        ("KorilJump", PlayerSounds.KorilJump),
        ("TransitionS", InterfaceSounds.TransitionS),
    ];

    private static readonly Dictionary<string, Lazy<AudioClip>> clips = effects.ToDictionary(
        e => e.Name,
        e => new Lazy<AudioClip>(() => SoundKit.Finish(e.Name, e.Build())),
        StringComparer.Ordinal);

    private static readonly Lazy<AudioClip> minionSteps = new(() => SoundKit.Finish("MinionSteps", EnemySounds.MinionSteps(), 0f));

    private static readonly Lazy<AudioClip> notReady = new(() => SoundKit.Finish("NotReady", InterfaceSounds.NotReady()));

    /// <summary>A minion's footsteps, made to loop: not one of the named effects, it plays on the minion's own source.</summary>
    public static AudioClip MinionSteps => minionSteps.Value;

    /// <summary>The HUD's "not ready yet" for a dash or throw with an empty row: not one of the named effects either.</summary>
    public static AudioClip NotReady => notReady.Value;

    /// <summary>The effect names, as passed to <c>Smanager.PlaySound</c>; each clip is named after its effect.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(effects, e => e.Name);

    /// <summary>The clip of effect <paramref name="name"/>, built on first use.</summary>
    /// <exception cref="ArgumentException">The game has no effect of that name.</exception>
    public static AudioClip Clip(string name) =>
        clips.TryGetValue(name, out var clip)
            ? clip.Value
            : throw new ArgumentException($"There is no sound effect named \"{name}\".", nameof(name));
}
