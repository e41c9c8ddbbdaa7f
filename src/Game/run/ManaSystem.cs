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

    private HashSet<string> reported = new();

    // Registered on create as well as on begin: the player sets the slot count on its own begin, and the order
    // of two behaviours' begin hooks is not promised.
    protected override void OnCreate()
    {
        reported = new HashSet<string>();
        Instance = this;
    }

    protected override void OnBegin()
    {
        Instance = this;
        if (manaAmount < mana) mana = manaAmount;
        CheckMana();
    }

    /// <summary>Redraws every orb from <see cref="mana"/> and <see cref="manaAmount"/>; each full orb pulses again.</summary>
    public void CheckMana()
    {
        if (manaOrb == null)
        {
            Report("manaOrb", "no orb images set; nothing is drawn");
            return;
        }

        for (var i = 0; i < manaOrb.Length; i++)
        {
            var image = manaOrb[i];
            if (image == null)
            {
                Report("image", $"orb image {i} is not set; it is skipped");
                continue;
            }

            if (i < mana)
            {
                image.Sprite = fullMana;
                anim = image.Object.GetComponent<Animator>();
                if (anim != null) anim.SetTrigger("Mana");
                else Report("anim", $"orb image {i} has no Animator; full orbs do not pulse");
            }
            else
            {
                image.Sprite = emptyMana;
            }

            image.Enabled = i < manaAmount;
        }
    }

    private void Report(string what, string message)
    {
        if (reported.Add(what)) Log.Warning($"ManaSystem on '{Object.Name}': {message}.");
    }
}
