namespace Koril.Platform.Animation;

/// <summary>The kinds of <see cref="Animator"/> parameters.</summary>
public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Float,
    Int,
}
