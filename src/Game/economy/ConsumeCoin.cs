using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>A coin on the track: the character or a thrown shuriken picks it up, once.</summary>
public sealed class ConsumeCoin : Behaviour
{
    public Smanager? smanager;
    public int goldValue;
    public Collider? trigger;
    public SceneObject? coin;
    public Animator? anim;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag != Tags.Player && tag != Tags.Proj) return;

        // Off at the first contact, so the coin counts once; it stays in view for its pickup animation.
        if (trigger != null) trigger.Enabled = false;
        else Report("trigger", "trigger is not set; the coin may count more than once");

        if (coin != null) Destroy(coin, 0.5f);
        else Report("coin", "coin is not set; the picked-up coin stays");

        if (anim != null) anim.SetTrigger(CoinParameters.Get);

        var gold = GoldManager.Instance;
        if (gold != null) gold.goldEarned = Purse.Add(gold.goldEarned, goldValue);
        else Report("GoldManager", "no GoldManager in the scene; the coin's gold is lost");

        if (smanager != null) smanager.PlaySound(SoundNames.MoneyGain);
        else Report("smanager", "no Smanager set; the pickup is silent");
    }

    private void Report(string what, string message) => WarnOnce(what, $"ConsumeCoin on '{Object.Name}': {message}.");
}
