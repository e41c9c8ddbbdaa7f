namespace Koril.Platform.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set; the transition that fires consumes it.</summary>
    Trigger,
    /// <summary>The bool is true.</summary>
    BoolTrue,
    /// <summary>The bool is false.</summary>
    BoolFalse,
    /// <summary>The float is strictly above the threshold.</summary>
    FloatGreater,
    /// <summary>The float is strictly below the threshold.</summary>
    FloatLess,
    /// <summary>The integer equals the threshold (taken as an integer).</summary>
    IntEquals,
    /// <summary>The integer differs from the threshold (taken as an integer).</summary>
    IntNotEquals,
    /// <summary>The integer is strictly above the threshold.</summary>
    IntGreater,
    /// <summary>The integer is strictly below the threshold.</summary>
    IntLess,
}
