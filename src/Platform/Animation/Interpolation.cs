namespace Koril.Platform.Animation;

/// <summary>How a track moves between keyframes.</summary>
public enum Interpolation
{
    /// <summary>Even speed from key to key.</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (smoothstep): limbs swing instead of ticking.</summary>
    Smooth,
}
