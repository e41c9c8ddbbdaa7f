namespace Koril.Game;

/// <summary>The parameter of the coin's animator, written once here.</summary>
public static class CoinParameters
{
    /// <summary>Trigger: the coin is picked up.</summary>
    public const string Get = "Get";
}
