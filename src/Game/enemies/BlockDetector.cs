using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// A volume by the minion that watches for something deadly ("Death") in it: blocked while one stays inside,
/// clear once one leaves. Each frame the subclass tells the brain what it sees.
/// </summary>
public abstract class BlockDetector : Behaviour
{
    public RedMinionAI? Instance;
    public bool noBlock;

    protected override void OnFrame()
    {
        if (Instance != null) Tell(Instance);
        else WarnOnce("Instance", $"{GetType().Name} on '{Object.Name}': no Instance; the space {Where} is not told to any minion.");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == Tags.Death) noBlock = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag == Tags.Death) noBlock = true;
    }

    /// <summary>Where this volume lies, for the log line ("in front", "at the side").</summary>
    private protected abstract string Where { get; }

    private protected abstract void Tell(RedMinionAI brain);
}
