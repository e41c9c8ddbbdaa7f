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

    /// <summary>The state it leads to.</summary>
    public AnimatorState To { get; }

    /// <summary>Conditions that must all hold at once for it to fire.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalised time of the source state (0..1 of its clip, more for later loops) before which it cannot fire.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the old pose blends into the new state; 0 cuts.</summary>
    public float Duration { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off by default, so a held
    /// bool does not restart the state every frame.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal float? EffectiveExitTime => ExitTime ?? (conditions.Count == 0 ? 1f : null);

    /// <summary>Adds a condition; all conditions must hold together.</summary>
    public AnimatorTransition When(AnimatorCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition.Parameter);
        conditions.Add(condition);
        AnimationEdits.Note();
        return this;
    }

    /// <summary>Fires on <paramref name="trigger"/> and consumes it.</summary>
    public AnimatorTransition WhenTrigger(string trigger) => When(new(AnimatorConditionMode.Trigger, trigger));

    /// <summary>Fires while the bool <paramref name="name"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenBool(string name, bool value) => When(new(value ? AnimatorConditionMode.BoolTrue : AnimatorConditionMode.BoolFalse, name));

    /// <summary>Fires while the float <paramref name="name"/> is strictly above <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenFloatGreater(string name, float threshold) => When(new(AnimatorConditionMode.FloatGreater, name, threshold));

    /// <summary>Fires while the float <paramref name="name"/> is strictly below <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenFloatLess(string name, float threshold) => When(new(AnimatorConditionMode.FloatLess, name, threshold));

    /// <summary>Fires while the integer <paramref name="name"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenIntEquals(string name, int value) => When(new(AnimatorConditionMode.IntEquals, name, value));

    /// <summary>Fires while the integer <paramref name="name"/> differs from <paramref name="value"/>.</summary>
    public AnimatorTransition WhenIntNotEquals(string name, int value) => When(new(AnimatorConditionMode.IntNotEquals, name, value));

    /// <summary>Holds the transition back until the source state's playhead reaches <paramref name="normalizedTime"/> (1 is the clip's end).</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(normalizedTime);
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Blends the old pose into the new state over <paramref name="seconds"/> instead of cutting.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration = seconds;
        return this;
    }

    /// <summary>Lets an any-state transition restart its own target state (a hit that replays while hit).</summary>
    public AnimatorTransition AllowingSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }
}
