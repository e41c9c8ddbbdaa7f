namespace Koril.Platform.Animation;

/// <summary>
/// What every animator of one controller binds alike, worked out once and shared (read only, by any thread): the
/// distinct part paths its clips animate, each state's track-to-path map, and a slot for every parameter it declares
/// or tests. An animator then only finds its own parts and keeps one small array of values.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Dictionary<string, int>[] slotsByType;

    public AnimatorBinding(AnimatorController controller, Shape shape)
    {
        Built = shape;
        var paths = new List<string>();
        var firstClips = new List<AnimationClip>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = controller.States;
        TrackPaths = new int[states.Count][];
        foreach (var state in states)
        {
            var clip = state.Clip;
            var map = new int[clip?.Tracks.Count ?? 0];
            for (var i = 0; i < map.Length; i++)
            {
                var path = clip!.Tracks[i].Path;
                if (!index.TryGetValue(path, out var p))
                {
                    p = paths.Count;
                    paths.Add(path);
                    firstClips.Add(clip);
                    index.Add(path, p);
                }

                map[i] = p;
            }

            TrackPaths[state.Index] = map;
            if (clip == null) continue;
            foreach (var e in clip.Events) HasOperations |= e.Operation != null;
        }

        Paths = paths.ToArray();
        FirstClips = firstClips.ToArray();

        // Declared parameters first, in order (the first declaration of a name and type wins, as with the starting
        // values), then any a condition tests without a declaration, starting at false / 0.
        slotsByType = new Dictionary<string, int>[4];
        for (var t = 0; t < slotsByType.Length; t++) slotsByType[t] = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new List<string>();
        var types = new List<AnimatorParameterType>();
        var defaults = new List<float>();
        var declared = new List<bool>();
        void Add(string name, AnimatorParameterType type, float value, bool declaration)
        {
            if (!slotsByType[(int)type].TryAdd(name, names.Count)) return;
            names.Add(name);
            types.Add(type);
            defaults.Add(value);
            declared.Add(declaration);
        }

        foreach (var (name, type, value) in controller.Parameters) Add(name, type, value, declaration: true);
        foreach (var t in controller.AnyStateTransitions)
        {
            foreach (var c in t.Conditions) Add(c.Parameter, TypeOf(c.Mode), 0f, declaration: false);
        }

        foreach (var state in states)
        {
            foreach (var t in state.Transitions)
            {
                foreach (var c in t.Conditions) Add(c.Parameter, TypeOf(c.Mode), 0f, declaration: false);
            }
        }

        Names = names.ToArray();
        Types = types.ToArray();
        Defaults = defaults.ToArray();
        Declared = declared.ToArray();

        // Each state's way out, any-state transitions first, their conditions on slots: a frame's test reads an
        // array of values rather than looking names up.
        var compiled = new List<CompiledCondition>();
        CompiledTransition Compile(AnimatorTransition t)
        {
            var first = compiled.Count;
            foreach (var c in t.Conditions) compiled.Add(new CompiledCondition(c.Mode, Slot(c.Parameter, TypeOf(c.Mode)), c.Threshold));
            return new CompiledTransition(t, first, compiled.Count - first);
        }

        var any = controller.AnyStateTransitions.Select(Compile).ToArray();
        Transitions = new CompiledTransition[states.Count][];
        ConstantPose = new bool[states.Count];
        foreach (var state in states)
        {
            Transitions[state.Index] = [.. any, .. state.Transitions.Select(Compile)];
            ConstantPose[state.Index] = state.Clip != null && state.Clip.Tracks.All(t => t.IsConstant);
        }

        Conditions = compiled.ToArray();
    }

    /// <summary>Per state (by index), the transitions tried each frame, in order.</summary>
    public CompiledTransition[][] Transitions { get; }

    /// <summary>All transitions' conditions, each transition's in a run.</summary>
    public CompiledCondition[] Conditions { get; }

    /// <summary>Per state, whether its clip poses the parts the same at every time (a held pose).</summary>
    public bool[] ConstantPose { get; }

    /// <summary>The controller's contents this was built from; a controller grows only, so counts tell any change.</summary>
    public Shape Built { get; }

    /// <summary>The count of animation edits when <see cref="Built"/> was last found current (any thread may move it on).</summary>
    public long CheckedAt
    {
        get => Volatile.Read(ref checkedAt);
        set => Volatile.Write(ref checkedAt, value);
    }

    private long checkedAt = -1;

    /// <summary>Distinct part paths, in the order first met.</summary>
    public string[] Paths { get; }

    /// <summary>For each path, the first clip that animates it (named when the part is missing).</summary>
    public AnimationClip[] FirstClips { get; }

    /// <summary>Per state (by index), per track of its clip, the index of its path.</summary>
    public int[][] TrackPaths { get; }

    /// <summary>Whether any clip has events calling an operation by name (each animator then finds its own targets).</summary>
    public bool HasOperations { get; }

    public string[] Names { get; }

    public AnimatorParameterType[] Types { get; }

    public float[] Defaults { get; }

    /// <summary>Declared by the controller (so every animator has it from binding on), not only tested.</summary>
    public bool[] Declared { get; }

    /// <summary>The slot of a parameter, or -1 when the controller neither declares nor tests it.</summary>
    public int Slot(string name, AnimatorParameterType type) => slotsByType[(int)type].GetValueOrDefault(name, -1);

    public static Shape ShapeOf(AnimatorController controller)
    {
        // Indexed loops: every clone's bind asks, and a list's enumerator through the interface allocates.
        var any = controller.AnyStateTransitions;
        var states = controller.States;
        int tracks = 0, keys = 0, events = 0, transitions = any.Count, conditions = 0;
        for (var i = 0; i < any.Count; i++) conditions += any[i].Conditions.Count;
        for (var s = 0; s < states.Count; s++)
        {
            var state = states[s];
            if (state.Clip is { } clip)
            {
                tracks += clip.Tracks.Count;
                events += clip.Events.Count;
                for (var i = 0; i < clip.Tracks.Count; i++) keys += clip.Tracks[i].KeyCount;
            }

            var own = state.Transitions;
            transitions += own.Count;
            for (var i = 0; i < own.Count; i++) conditions += own[i].Conditions.Count;
        }

        return new Shape(controller.States.Count, controller.Parameters.Count, tracks, keys, events, transitions, conditions);
    }

    /// <summary>How much a controller holds; it only ever grows, so equal counts mean nothing was added.</summary>
    internal readonly record struct Shape(int States, int Parameters, int Tracks, int Keys, int Events, int Transitions, int Conditions);

    internal readonly record struct CompiledTransition(AnimatorTransition Transition, int First, int Count);

    internal readonly record struct CompiledCondition(AnimatorConditionMode Mode, int Slot, float Threshold);

    private static AnimatorParameterType TypeOf(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.Trigger => AnimatorParameterType.Trigger,
        AnimatorConditionMode.BoolTrue or AnimatorConditionMode.BoolFalse => AnimatorParameterType.Bool,
        AnimatorConditionMode.FloatGreater or AnimatorConditionMode.FloatLess => AnimatorParameterType.Float,
        _ => AnimatorParameterType.Int,
    };
}
