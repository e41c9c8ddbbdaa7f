namespace Koril.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken on the first frame all its conditions hold and, with an
/// exit time, once the playhead of the state reaches that fraction of its clip (in a looping state: each time
/// it passes that point). A transition with neither conditions nor an exit time leaves at the clip's end.
/// Built fluently: <c>controller.AddTransition("Run", "Jump").WhenTrigger("Jump").WithDuration(0.1f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalised time of the source state (0..1 of its clip, more for later loops) before which it cannot fire.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the old pose blends into the new state; 0 cuts.</summary>
    public float Duration { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off by default, so a held
    /// bool does not restart the state every frame.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal float? EffectiveExitTime => ExitTime ?? (conditions.Count == 0 ? 1f : null);

    public AnimatorTransition When(AnimatorCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition.Parameter);
        conditions.Add(condition);
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(new(AnimatorConditionMode.Trigger, trigger));

    public AnimatorTransition WhenBool(string name, bool value) => When(new(value ? AnimatorConditionMode.BoolTrue : AnimatorConditionMode.BoolFalse, name));

    public AnimatorTransition WhenFloatGreater(string name, float threshold) => When(new(AnimatorConditionMode.FloatGreater, name, threshold));

    public AnimatorTransition WhenFloatLess(string name, float threshold) => When(new(AnimatorConditionMode.FloatLess, name, threshold));

    public AnimatorTransition WhenIntEquals(string name, int value) => When(new(AnimatorConditionMode.IntEquals, name, value));

    public AnimatorTransition WhenIntNotEquals(string name, int value) => When(new(AnimatorConditionMode.IntNotEquals, name, value));

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(normalizedTime);
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration = seconds;
        return this;
    }

    public AnimatorTransition AllowingSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }
}
