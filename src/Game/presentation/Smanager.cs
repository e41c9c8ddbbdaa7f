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

    // One bit per name, so a missing clip asked for every jump is reported once, not every jump.
    private uint reported;

    /// <summary>Plays the clip of <paramref name="sound"/> once, overlapping what already plays; unknown names play nothing.</summary>
    public void PlaySound(string sound)
    {
        var (slot, clip) = Lookup(sound);
        if (slot < 0) return;
        if (clip != null && audioSrc != null)
        {
            audioSrc.PlayOneShot(clip, 1f);
            return;
        }

        if ((reported & (1u << slot)) != 0) return;
        reported |= 1u << slot;
        var problem = clip == null ? $"has no clip for \"{sound}\"" : $"has no audio source to play \"{sound}\" on";
        World?.Log.Warning($"Smanager on '{Object.Name}' {problem}; the sound is skipped.");
    }

    // Names are matched exactly, case and all: "button" is not "Button".
    private (int Slot, AudioClip? Clip) Lookup(string sound) => sound switch
    {
        "OgreStun" => (0, OgreStun),
        "OgreStun2" => (1, OgreStun2),
        "WoodenButton" => (2, WoodenButtonPressed),
        "BuyItem" => (3, BuyItem),
        "NotEnoughMoney" => (4, NotEnoughMoney),
        "NewSkin" => (5, NewSkinAchieved),
        "Button" => (6, ButtonPressed),
        "Dash" => (7, DashSound),
        "Shoot" => (8, ShootSound),
        "PlayerDamaged" => (9, PlayerDamaged),
        "MoneyGain" => (10, MoneyGain),
        "LandingOnDirt" => (11, LandingOnDirt),
        "LandingOnStone" => (12, LandingOnStone),
        "WoodenSlashed" => (13, WoodenSlashed),
        "MinionAttack" => (14, MinionAttack),
        "MinionJump" => (15, MinionJump),
        "MinionLand" => (16, MinionLand),
        "OgreCharge" => (17, OgreCharge),
        "OgreAttack" => (18, OgreAttack),
        "OgreDirtSplash" => (19, OgreDirtSplash),
        "OgreBodyAttack" => (20, OgreBodyAttack),
        "DeadScreen" => (21, DeadScreen),
        "NewHigh" => (22, NewHigh),
        "KorilSideDash" => (23, KorilSideDash),
        "TreasureOpen" => (24, TreasureOpen),
        "KorilJump" => (25, PlayerJump),
        "TransitionS" => (26, TransitionS),
        _ => (-1, null),
    };
}
