namespace Koril.Platform.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, looping or held at its end.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        Index = index;
    }

    /// <summary>The name animators and transitions find the state by.</summary>
    public string Name { get; }

    /// <summary>The clip played; null for a state that only waits (its time still runs, one unit per second).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate, 0 or more.</summary>
    public float Speed { get; }

    /// <summary>Whether the clip plays round and round or holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Transitions out of this state, tried in the order they were added (after any-state ones).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float Length => Clip?.Length ?? 1f;

    internal int Index { get; }

    internal void AddTransition(AnimatorTransition transition) => transitions.Add(transition);

    /// <summary>The state's name, so logs and test failures say which state.</summary>
    public override string ToString() => Name;
}
