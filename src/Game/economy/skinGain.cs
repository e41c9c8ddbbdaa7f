using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>
/// Grants the worn skin every frame it is active. The random purchase shows it for exactly one frame: a second frame
/// would grant the same skin again and turn a fresh skin into an extra one.
/// </summary>
public sealed class skinGain : Behaviour
{
    protected override void OnFrame()
    {
        var buy = BuySkin.Instance;
        if (buy != null) buy.unlockSkin();
        else WarnOnce("buy", $"skinGain on '{Object.Name}': no BuySkin; nothing is granted.");
    }
}
