using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Plays the game's sound effects by name, each once on one audio source.</summary>
public sealed class Smanager : Behaviour
{
    public AudioClip? OgreStun;
    public AudioClip? OgreStun2;
    public AudioClip? WoodenButtonPressed;
    public AudioClip? BuyItem;
    public AudioClip? NotEnoughMoney;
    public AudioClip? NewSkinAchieved;
    public AudioClip? ButtonPressed;
    public AudioClip? DashSound;
    public AudioClip? ShootSound;
    public AudioClip? PlayerDamaged;
    public AudioClip? MoneyGain;
    public AudioClip? LandingOnDirt;
    public AudioClip? LandingOnStone;
    public AudioClip? WoodenSlashed;
    public AudioClip? MinionAttack;
    public AudioClip? MinionJump;
    public AudioClip? MinionLand;
    public AudioClip? OgreCharge;
    public AudioClip? OgreAttack;
    public AudioClip? OgreDirtSplash;
    public AudioClip? OgreBodyAttack;
    public AudioClip? DeadScreen;
    public AudioClip? NewHigh;
    public AudioClip? KorilSideDash;
    public AudioClip? TreasureOpen;
    public AudioClip? PlayerJump;
    public AudioClip? TransitionS;
    public AudioSource? audioSrc;

    /// <summary>Set while the clips are still being made on a worker: until they come a sound is skipped without a word.</summary>
    public bool soundsPending;

    /// <summary>Plays the clip of <paramref name="sound"/> once, overlapping what already plays. An unknown name plays
    /// nothing and says so once, so a misspelt caller shows in the log instead of going quietly silent.</summary>
    public void PlaySound(string sound)
    {
        var (known, clip) = Lookup(sound);
        if (!known)
        {
            WarnOnce("unknown " + sound, $"Smanager on '{Object.Name}' has no sound named \"{sound}\"; nothing is played.");
            return;
        }

        if (clip != null && audioSrc != null)
        {
            audioSrc.PlayOneShot(clip, 1f);
            return;
        }

        if (clip == null && soundsPending) return;

        // Keyed by name, so a missing clip asked for every jump is reported once, not every jump.
        var problem = clip == null ? $"has no clip for \"{sound}\"" : $"has no audio source to play \"{sound}\" on";
        WarnOnce(sound, $"Smanager on '{Object.Name}' {problem}; the sound is skipped.");
    }

    // Names are matched exactly, case and all: "button" is not "Button".
    private (bool Known, AudioClip? Clip) Lookup(string sound) => sound switch
    {
        SoundNames.OgreStun => (true, OgreStun),
        SoundNames.OgreStun2 => (true, OgreStun2),
        SoundNames.WoodenButton => (true, WoodenButtonPressed),
        SoundNames.BuyItem => (true, BuyItem),
        SoundNames.NotEnoughMoney => (true, NotEnoughMoney),
        SoundNames.NewSkin => (true, NewSkinAchieved),
        SoundNames.Button => (true, ButtonPressed),
        SoundNames.Dash => (true, DashSound),
        SoundNames.Shoot => (true, ShootSound),
        SoundNames.PlayerDamaged => (true, PlayerDamaged),
        SoundNames.MoneyGain => (true, MoneyGain),
        SoundNames.LandingOnDirt => (true, LandingOnDirt),
        SoundNames.LandingOnStone => (true, LandingOnStone),
        SoundNames.WoodenSlashed => (true, WoodenSlashed),
        SoundNames.MinionAttack => (true, MinionAttack),
        SoundNames.MinionJump => (true, MinionJump),
        SoundNames.MinionLand => (true, MinionLand),
        SoundNames.OgreCharge => (true, OgreCharge),
        SoundNames.OgreAttack => (true, OgreAttack),
        SoundNames.OgreDirtSplash => (true, OgreDirtSplash),
        SoundNames.OgreBodyAttack => (true, OgreBodyAttack),
        SoundNames.DeadScreen => (true, DeadScreen),
        SoundNames.NewHigh => (true, NewHigh),
        SoundNames.KorilSideDash => (true, KorilSideDash),
        SoundNames.TreasureOpen => (true, TreasureOpen),
        SoundNames.KorilJump => (true, PlayerJump),
        SoundNames.TransitionS => (true, TransitionS),
        _ => (false, null),
    };
}
