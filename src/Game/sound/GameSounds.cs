using System.Collections.Concurrent;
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
        (SoundNames.OgreStun, EnemySounds.OgreStun),
        (SoundNames.OgreStun2, EnemySounds.OgreStun2),
        (SoundNames.WoodenButton, InterfaceSounds.WoodenButton),
        (SoundNames.BuyItem, InterfaceSounds.BuyItem),
        (SoundNames.NotEnoughMoney, InterfaceSounds.NotEnoughMoney),
        (SoundNames.NewSkin, InterfaceSounds.NewSkin),
        (SoundNames.Button, InterfaceSounds.Button),
        (SoundNames.Dash, PlayerSounds.Dash),
        (SoundNames.Shoot, PlayerSounds.Shoot),
        (SoundNames.PlayerDamaged, PlayerSounds.PlayerDamaged),
        (SoundNames.MoneyGain, InterfaceSounds.MoneyGain),
        (SoundNames.LandingOnDirt, PlayerSounds.LandingOnDirt),
        (SoundNames.LandingOnStone, PlayerSounds.LandingOnStone),
        (SoundNames.WoodenSlashed, PlayerSounds.WoodenSlashed),
        (SoundNames.MinionAttack, EnemySounds.MinionAttack),
        (SoundNames.MinionJump, EnemySounds.MinionJump),
        (SoundNames.MinionLand, EnemySounds.MinionLand),
        (SoundNames.OgreCharge, EnemySounds.OgreCharge),
        (SoundNames.OgreAttack, EnemySounds.OgreAttack),
        (SoundNames.OgreDirtSplash, EnemySounds.OgreDirtSplash),
        (SoundNames.OgreBodyAttack, EnemySounds.OgreBodyAttack),
        (SoundNames.DeadScreen, InterfaceSounds.DeadScreen),
        (SoundNames.NewHigh, InterfaceSounds.NewHigh),
        (SoundNames.KorilSideDash, PlayerSounds.KorilSideDash),
        (SoundNames.TreasureOpen, InterfaceSounds.TreasureOpen),
        (SoundNames.KorilJump, PlayerSounds.KorilJump),
        (SoundNames.TransitionS, InterfaceSounds.TransitionS),
    ];

    private static readonly Dictionary<string, Lazy<AudioClip>> clips = effects.ToDictionary(
        e => e.Name,
        e => new Lazy<AudioClip>(() => SoundKit.Finish(e.Name, e.Build())),
        StringComparer.Ordinal);

    private static readonly Lazy<AudioClip> minionSteps = new(() => SoundKit.Finish("MinionSteps", EnemySounds.MinionSteps(), 0f));

    private static readonly Lazy<AudioClip> notReady = new(() => SoundKit.Finish("NotReady", InterfaceSounds.NotReady()));

    private static readonly Lazy<AudioClip> countBeat = new(() => SoundKit.Finish("CountBeat", InterfaceSounds.CountBeat()));

    private static readonly Lazy<AudioClip> countGo = new(() => SoundKit.Finish("CountGo", InterfaceSounds.CountGo()));

    private static readonly ConcurrentDictionary<string, AudioClip> silences = new(StringComparer.Ordinal);

    /// <summary>
    /// When set, every clip is a moment of silence under its own name, made at once: for a process that plays nothing
    /// (a headless run, a replay check), which would otherwise spend a second of work on music nobody hears. A run
    /// never reads a clip's samples, so it plays out the same. Set it before the first clip is asked for.
    /// </summary>
    public static bool Silent { get; set; }

    /// <summary>A minion's footsteps, made to loop: not one of the named effects, it plays on the minion's own source.</summary>
    public static AudioClip MinionSteps => Silent ? Silence("MinionSteps") : minionSteps.Value;

    /// <summary>The HUD's "not ready yet" for a dash or throw with an empty row: not one of the named effects either.</summary>
    public static AudioClip NotReady => Silent ? Silence("NotReady") : notReady.Value;

    /// <summary>The start countdown's "3", "2" and "1"; it plays on the countdown's own source.</summary>
    public static AudioClip CountBeat => Silent ? Silence("CountBeat") : countBeat.Value;

    /// <summary>The start countdown's "Go!".</summary>
    public static AudioClip CountGo => Silent ? Silence("CountGo") : countGo.Value;

    /// <summary>The silent stand-in of the clip <paramref name="name"/>, one per name.</summary>
    internal static AudioClip Silence(string name) =>
        silences.GetOrAdd(name, static n => new AudioClip(n, new float[AudioClip.DefaultSampleRate / 10]));

    /// <summary>The effect names, as passed to <c>Smanager.PlaySound</c>; each clip is named after its effect.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(effects, e => e.Name);

    /// <summary>The clip of effect <paramref name="name"/>, built on first use.</summary>
    /// <exception cref="ArgumentException">The game has no effect of that name.</exception>
    public static AudioClip Clip(string name) =>
        clips.TryGetValue(name, out var clip)
            ? Silent ? Silence(name) : clip.Value
            : throw new ArgumentException($"There is no sound effect named \"{name}\".", nameof(name));
}
