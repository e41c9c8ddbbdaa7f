using System.Collections;
using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// The random purchase: pays the price, draws the skin and grants it at once, then spins the pool's icons in a card
/// until it lands on the drawn one. The grant comes first, so a game closed mid-spin has kept both the payment and
/// the skin; the announcer is held while the card spins and tells "New Skin!" or "Extra Skin!" as it lands.
/// </summary>
public sealed class SkinReveal : Behaviour
{
    public int price;
    public MoneySpender? spender;
    public BuySkin? buy;

    /// <summary>The object carrying <see cref="skinGain"/>: shown for exactly one frame per purchase.</summary>
    public SceneObject? gain;

    public SceneObject? panel;

    /// <summary>The card's picture; the purchase's `ui`.</summary>
    public UiImage? picture;

    public UnlockedAnnounce? announce;

    /// <summary>What the card flashes through before it lands.</summary>
    public Sprite?[] icons = [];

    public float spinSeconds = 1.6f;
    public float landSeconds = 0.45f;

    private bool spinning;

    /// <summary>Set while the card spins.</summary>
    public bool Spinning => spinning;

    protected override void OnDisable() => Settle();

    protected override void OnDestroy() => Settle();

    /// <summary>The random purchase's button.</summary>
    public void Purchase()
    {
        var record = GameInfoKoril.Instance;
        if (record == null || spender == null || buy == null || gain == null)
        {
            WarnOnce("setup", $"SkinReveal on '{Object.Name}': no record, spender, BuySkin or skinGain object; nothing is bought.");
            return;
        }

        // The blocker covers the button while the purse is short; this keeps a press in its last frame from going below 0.
        if (spinning || record.theGold < price) return;
        spender.SpendMoney(price);
        buy.RandomSkinDisplay();
        gain.SetActive(true);
        spinning = true;
        if (announce != null) announce.Enabled = false;
        Run(Reveal());
    }

    private IEnumerator Reveal()
    {
        // Drawing ends the frame in which skinGain granted the skin once.
        yield return Wait.EndOfFrame;
        gain!.SetActive(false);

        var drawn = buy!.skinId;
        var landing = buy.ui?.Sprite;
        panel?.SetActive(true);
        var pool = icons.Where(i => i != null).ToArray();
        if (picture != null && pool.Length > 1)
        {
            // Quick flicks that slow down, as a wheel running out of spin.
            var elapsed = 0f;
            var step = 0.045f;
            var at = drawn;
            while (elapsed < spinSeconds)
            {
                at = (at + 7) % pool.Length;
                picture.Sprite = pool[at];
                yield return Wait.RealSeconds(step);
                elapsed += step;
                step = MathF.Min(step * 1.13f, 0.26f);
            }
        }

        if (picture != null) picture.Sprite = landing;
        yield return Wait.RealSeconds(landSeconds);
        Settle();
    }

    private void Settle()
    {
        if (!spinning) return;
        spinning = false;
        gain?.SetActive(false);
        panel?.SetActive(false);
        if (announce != null) announce.Enabled = true;
    }
}
