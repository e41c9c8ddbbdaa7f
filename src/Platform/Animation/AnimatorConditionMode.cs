namespace Koril.Platform.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set; the transition that fires consumes it.</summary>
    Trigger,
    BoolTrue,
    BoolFalse,
    FloatGreater,
    FloatLess,
    IntEquals,
    IntNotEquals,
    IntGreater,
    IntLess,
}
