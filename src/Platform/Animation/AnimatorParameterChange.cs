namespace Koril.Platform.Animation;

/// <summary>One parameter write, as <see cref="Animator.RecentParameterChanges"/> keeps it for tests.</summary>
/// <param name="Name">The parameter.</param>
/// <param name="Type">Its kind.</param>
/// <param name="Value">The new value: 1 or 0 for bools and triggers (0 when reset or consumed by a transition).</param>
/// <param name="Frame">The frame number it happened in (0 outside a world).</param>
public readonly record struct AnimatorParameterChange(string Name, AnimatorParameterType Type, float Value, long Frame);
