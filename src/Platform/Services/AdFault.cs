namespace Koril.Platform.Services;

/// <summary>A fault the house ad network can be told to have, so the game is seen to survive every way ads go wrong.</summary>
public enum AdFault
{
    /// <summary>Loads fill after their usual moment.</summary>
    None,

    /// <summary>Every load ends with "no fill": the network had nothing to show.</summary>
    NoFill,

    /// <summary>Every load ends with a network error.</summary>
    LoadFailure,

    /// <summary>Loads fill, but only after <see cref="HouseAdOptions.SlowLoadSeconds"/>.</summary>
    SlowLoad,
}
