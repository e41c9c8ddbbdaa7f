namespace Koril.Platform.Animation;

/// <summary>One test of a transition on a named parameter; comparisons are strict.</summary>
/// <param name="Mode">What is tested.</param>
/// <param name="Parameter">The parameter's name.</param>
/// <param name="Threshold">The value compared against (ints compare against its whole value).</param>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
