namespace Koril.Platform.Services;

/// <summary>What a <see cref="HouseAdShow"/> is.</summary>
public enum HouseAdKind
{
    /// <summary>The rewarded video: a clip the player watches to its end for a reward.</summary>
    Rewarded,

    /// <summary>An interstitial: a short card between runs.</summary>
    Interstitial,
}
