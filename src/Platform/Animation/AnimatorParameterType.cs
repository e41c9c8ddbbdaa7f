namespace Koril.Platform.Animation;

/// <summary>The kinds of <see cref="Animator"/> parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set once, consumed by the first transition that fires on it.</summary>
    Trigger,
    /// <summary>True or false, held until changed.</summary>
    Bool,
    /// <summary>A number, held until changed.</summary>
    Float,
    /// <summary>A whole number, held until changed.</summary>
    Int,
}
