namespace Koril.Platform.Animation;

/// <summary>
/// The shared definition of a state machine: states, transitions and the parameters' starting values.
/// Build it completely in code, then give it to any number of animators (clones share it). Each animator keeps its
/// own parameters and playhead; it binds the clips' part paths when it first runs, so edits after that are not seen.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private readonly List<(string Name, AnimatorParameterType Type, float Value)> parameters = new();
    private AnimatorState? defaultState;
    private AnimatorBinding? binding;

    /// <summary>An empty controller; <paramref name="name"/> shows in logs.</summary>
    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>For logs: which controller an unknown state or part belongs to.</summary>
    public string Name { get; }

    /// <summary>States in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set => defaultState = value == null || states.Contains(value) ? value : throw new ArgumentException($"State '{value.Name}' belongs to another controller.");
    }

    /// <summary>Transitions that may fire from whatever state is current; tried before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    internal IReadOnlyList<(string Name, AnimatorParameterType Type, float Value)> Parameters => parameters;

    // Shared by every animator playing this controller; made again if the controller grew since (worlds on other
    // threads may build it at the same time: each builds the same thing, and whichever lands is used).
    internal AnimatorBinding Binding
    {
        get
        {
            // Counting the contents walks every state, track and key: only needed after something changed somewhere.
            var edits = AnimationEdits.Count;
            var b = Volatile.Read(ref binding);
            if (b != null && b.CheckedAt == edits) return b;
            var shape = AnimatorBinding.ShapeOf(this);
            if (b == null || b.Built != shape)
            {
                b = new AnimatorBinding(this, shape);
                Volatile.Write(ref binding, b);
            }

            b.CheckedAt = edits;
            return b;
        }
    }

    /// <summary>Adds a state; <paramref name="loop"/> defaults to the clip's own looping flag.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(speed);
        if (byName.ContainsKey(name)) throw new ArgumentException($"The controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, speed, loop ?? clip?.Loop ?? false, states.Count);
        states.Add(state);
        byName.Add(name, state);
        defaultState ??= state;
        AnimationEdits.Note();
        return state;
    }

    /// <summary>The state called <paramref name="name"/>, or null; names are case-sensitive.</summary>
    public AnimatorState? FindState(string name) => byName.GetValueOrDefault(name);

    /// <summary>Adds a transition between two of this controller's states; configure it with its fluent methods.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var transition = new AnimatorTransition(Own(from), Own(to));
        from.AddTransition(transition);
        AnimationEdits.Note();
        return transition;
    }

    /// <summary>Adds a transition between states named here; an unknown name throws, so a typo fails at build time.</summary>
    public AnimatorTransition AddTransition(string from, string to) => AddTransition(Get(from), Get(to));

    /// <summary>Adds a transition that may fire from whatever state is current (death, a hit).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(null, Own(to));
        anyState.Add(transition);
        AnimationEdits.Note();
        return transition;
    }

    /// <summary>Adds an any-state transition to the state named here; an unknown name throws.</summary>
    public AnimatorTransition AddAnyStateTransition(string to) => AddAnyStateTransition(Get(to));

    // Declared parameters start at these values in every animator; undeclared ones start at false / 0.
    /// <summary>Declares a trigger, so a reader of the controller sees what it listens to (it starts unset).</summary>
    public AnimatorController AddTrigger(string name) => Declare(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Declares a bool with the value every animator starts with.</summary>
    public AnimatorController AddBool(string name, bool value = false) => Declare(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Declares a float with the value every animator starts with.</summary>
    public AnimatorController AddFloat(string name, float value = 0f) => Declare(name, AnimatorParameterType.Float, value);

    /// <summary>Declares an integer with the value every animator starts with.</summary>
    public AnimatorController AddInteger(string name, int value = 0) => Declare(name, AnimatorParameterType.Int, value);

    private AnimatorController Declare(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters.Add((name, type, value));
        AnimationEdits.Note();
        return this;
    }

    private AnimatorState Get(string name) =>
        FindState(name) ?? throw new ArgumentException($"The controller '{Name}' has no state '{name}'.", nameof(name));

    private AnimatorState Own(AnimatorState state) =>
        states.Contains(state) ? state : throw new ArgumentException($"State '{state.Name}' belongs to another controller.");
}
