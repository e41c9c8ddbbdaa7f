using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>The row of mana orbs: <see cref="manaAmount"/> slots shown, the first <see cref="mana"/> of them full.</summary>
public sealed class ManaSystem : Behaviour
{
    public static ManaSystem? Instance;

    public int mana;
    public int manaAmount;
    public UiImage?[]? manaOrb;
    public Sprite? fullMana;
    public Sprite? emptyMana;

    /// <summary>The animator of the last full orb a redraw touched.</summary>
    public Animator? anim;

    // Registered on create as well as on begin: the player sets the slot count on its own begin, and the order
    // of two behaviours' begin hooks is not promised.
    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnBegin()
    {
        Instance = this;
        if (manaAmount < mana) mana = manaAmount;
        CheckMana();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Redraws every orb from <see cref="mana"/> and <see cref="manaAmount"/>; each full orb pulses again.</summary>
    public void CheckMana()
    {
        if (manaOrb == null)
        {
            Report("manaOrb", "no orb images set; nothing is drawn");
            return;
        }

        var missing = SlotRow.Paint(manaOrb, mana, manaAmount, fullMana, emptyMana);
        if (missing >= 0) Report("image", $"orb image {missing} is not set; it is skipped");

        // Each full orb pulses again.
        for (var i = 0; i < mana && i < manaOrb.Length; i++)
        {
            if (manaOrb[i] is not { } image) continue;
            anim = image.Object.GetComponent<Animator>();
            if (anim != null) anim.SetTrigger(HudParameters.Mana);
            else Report("anim", $"orb image {i} has no Animator; full orbs do not pulse");
        }
    }

    private void Report(string what, string message) => WarnOnce(what, $"ManaSystem on '{Object.Name}': {message}.");
}
