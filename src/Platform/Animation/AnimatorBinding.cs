namespace Koril.Platform.Animation;

/// <summary>
/// What every animator of one controller binds alike, worked out once and shared (read only, by any thread): the
/// distinct part paths its clips animate, each state's track-to-path map, and a slot for every parameter it declares
/// or tests. An animator then only finds its own parts and keeps one small array of values.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Dictionary<string, int>[] slotsByType;

    public AnimatorBinding(AnimatorController controller, (int, int, int, int, int) shape)
    {
        Shape = shape;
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
    }

    /// <summary>The controller's contents this was built from; a controller grows only, so counts tell any change.</summary>
    public (int, int, int, int, int) Shape { get; }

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

    public static (int, int, int, int, int) ShapeOf(AnimatorController controller)
    {
        int tracks = 0, events = 0, conditions = 0;
        foreach (var t in controller.AnyStateTransitions) conditions += t.Conditions.Count;
        foreach (var state in controller.States)
        {
            tracks += state.Clip?.Tracks.Count ?? 0;
            events += state.Clip?.Events.Count ?? 0;
            foreach (var t in state.Transitions) conditions += t.Conditions.Count;
        }

        return (controller.States.Count, controller.Parameters.Count, tracks, events, conditions);
    }

    private static AnimatorParameterType TypeOf(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.Trigger => AnimatorParameterType.Trigger,
        AnimatorConditionMode.BoolTrue or AnimatorConditionMode.BoolFalse => AnimatorParameterType.Bool,
        AnimatorConditionMode.FloatGreater or AnimatorConditionMode.FloatLess => AnimatorParameterType.Float,
        _ => AnimatorParameterType.Int,
    };
}
