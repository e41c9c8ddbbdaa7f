using System.Numerics;
using System.Reflection;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a model and holds its named parameters (triggers, bools, floats,
/// ints). Game code sets parameters; transitions read them. Reading a parameter never set gives its declared
/// starting value, or false / 0. A trigger stays set until a transition uses it or it is reset.
/// Each frame, at scaled frame time times <see cref="Speed"/> (a time scale of 0 freezes it):
/// <list type="number">
/// <item>the current state's playhead moves on, and clip events it passed fire in order (every pass of a loop,
/// however long the frame);</item>
/// <item>the first transition whose conditions hold fires (any-state ones first), consuming its triggers;</item>
/// <item>the clip's pose is written to the parts' local transforms, blended from the pose held at the transition
/// over its duration (unless the animator is past its <see cref="CullDistance"/> from the main camera; the clip's
/// curves run either way).</item>
/// </list>
/// Part paths and event operations are resolved once, on the first frame or when the controller changes; a part
/// that cannot be found is logged once and skipped. A clone shares the controller, copies the parameters' values
/// and then keeps its own; it starts over in the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>How many parameter changes <see cref="RecentParameterChanges"/> keeps.</summary>
    public const int ChangeHistory = 64;

    /// <summary>Multiplies the animator's time (a slowed run slows the legs too).</summary>
    public float Speed = 1f;

    /// <summary>Plays in real time, whatever the time scale: a panel that opens over a paused game still moves.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>
    /// Starts over in the default state each time the object is shown again (parameters are kept), so a panel's
    /// entrance plays at every opening rather than only the first.
    /// </summary>
    public bool ResetOnEnable { get; set; }

    private AnimatorController? controller;

    // Parameter values, one slot for each the controller declares or tests (the slots are the controller's, shared);
    // a parameter it neither declares nor tests goes to a dictionary of its kind, made when first written.
    private AnimatorBinding? table;
    private ParameterValue[]? values;
    private Dictionary<string, bool>? extraTriggers;
    private Dictionary<string, bool>? extraBools;
    private Dictionary<string, float>? extraFloats;
    private Dictionary<string, int>? extraInts;

    // Made when binding to a controller that has parameters, so a pooled copy's first write in play allocates
    // nothing; an animator whose controller has none (an effect that only plays) makes it on a first write.
    private List<AnimatorParameterChange>? changes;

    // Bound to the controller once: this model's part for each of the controller's paths (null where missing),
    // each state's event targets (only when a clip calls operations by name).
    private AnimatorController? bound;
    private Transform?[]? parts;
    private Action<string?>?[][]? eventTargets;
    private Pose[]? fadeFrom;

    // The held pose last written (a state whose clip is the same at every time) and the parts' change counts
    // right after: while both stand, writing it again would change nothing.
    private AnimatorState? heldState;
    private ulong heldVersions;

    private AnimatorState? current;
    private double stateTime;
    private bool freshState;
    private float fadeElapsed;
    private float fadeDuration;

    /// <summary>The state machine played; setting it rebinds and starts again in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            Unbind();
        }
    }

    /// <summary>The state playing, or null before the first frame or without a controller.</summary>
    public AnimatorState? CurrentState => current;

    /// <summary>Name of the current state, or null before the first frame or without a controller.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Playhead of the current state in passes of its clip: 0.5 is halfway, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime => current == null ? 0f : (float)(stateTime / current.Length);

    /// <summary>True while the pose still blends from the previous state.</summary>
    public bool IsInTransition => fadeDuration > 0f && fadeElapsed < fadeDuration;

    /// <summary>The latest parameter writes, oldest first; triggers consumed by a transition appear with value 0.</summary>
    public IReadOnlyList<AnimatorParameterChange> RecentParameterChanges => (IReadOnlyList<AnimatorParameterChange>?)changes ?? [];

    /// <summary>True while the state called <paramref name="name"/> plays (also while it still blends in).</summary>
    public bool IsInState(string name) => current != null && current.Name == name;

    // ---- parameters -----------------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => SetTriggerValue(name, true);

    /// <summary>Clears a trigger no transition has consumed yet, so a stale request does not fire later.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(name, false);

    /// <summary>Whether a trigger is still waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger, out var v) ? v != 0 : extraTriggers?.GetValueOrDefault(name) ?? false;

    /// <summary>Sets a bool parameter; it holds until set again, and transitions test it each frame.</summary>
    public void SetBool(string name, bool value)
    {
        Write(name, AnimatorParameterType.Bool, value ? 1 : 0);
        Record(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    }

    /// <summary>A bool parameter; false if never set nor declared.</summary>
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool, out var v) ? v != 0 : extraBools?.GetValueOrDefault(name) ?? false;

    /// <summary>Sets a float parameter (a speed, a blend); the write is recorded in <see cref="RecentParameterChanges"/>.</summary>
    public void SetFloat(string name, float value)
    {
        Write(name, AnimatorParameterType.Float, value);
        Record(name, AnimatorParameterType.Float, value);
    }

    /// <summary>A float parameter; 0 if never set nor declared.</summary>
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float, out var v) ? (float)v : extraFloats?.GetValueOrDefault(name) ?? 0f;

    /// <summary>Sets an integer parameter; the write is recorded in <see cref="RecentParameterChanges"/>.</summary>
    public void SetInteger(string name, int value)
    {
        Write(name, AnimatorParameterType.Int, value);
        Record(name, AnimatorParameterType.Int, value);
    }

    /// <summary>An integer parameter; 0 if never set nor declared.</summary>
    public int GetInteger(string name) => Read(name, AnimatorParameterType.Int, out var v) ? (int)v : extraInts?.GetValueOrDefault(name) ?? 0;

    // ---- playing --------------------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, without blending; unknown names are logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Switch(stateName, 0f, normalizedTime);

    /// <summary>Moves to a state, blending from the present pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Switch(stateName, Math.Max(seconds, 0f), 0f);

    /// <summary>Resolves the part paths again, after the model's hierarchy changed.</summary>
    public void Rebind()
    {
        var state = current;
        var time = stateTime;
        Unbind();
        if (!EnsureBound() || state == null) return;
        current = state;
        stateTime = time;
    }

    /// <summary>Advances the playhead by the frame's scaled time times <see cref="Speed"/>, takes transitions and poses the parts.</summary>
    protected override void OnFrame()
    {
        if (!EnsureBound()) return;
        var dt = (UnscaledTime ? Time.UnscaledDelta : Time.FrameDelta) * Speed;
        if (dt > 0f) Advance(dt);
    }

    /// <summary>With <see cref="ResetOnEnable"/>, forgets the state it was in, so the next frame enters the default one.</summary>
    protected override void OnEnable()
    {
        if (!ResetOnEnable || current == null) return;
        current = null;
        stateTime = 0;
        fadeElapsed = 0f;
        fadeDuration = 0f;
    }

    /// <summary>Moves the animator on by <paramref name="seconds"/> of its own time; what each frame does.</summary>
    internal void Advance(float seconds)
    {
        // The playhead's passes before and after are worked out here once: this runs for every animator every frame.
        var state = current!;
        var length = (double)state.Length;
        var from = stateTime;
        var before = (float)(from / length);
        stateTime += seconds * state.Speed;
        var clip = state.Clip;
        if (clip != null && clip.HasEvents) FireEvents(state, from, stateTime, freshState);
        freshState = false;
        if (current != state) return; // an event switched state; its pose shows from the next frame

        if (IsInTransition) fadeElapsed += seconds;
        var list = table!.Transitions[state.Index];
        if (list.Length > 0 && PickTransition(list, state, before, (float)(stateTime / length)) is { } transition)
        {
            ConsumeTriggers(transition);
            Enter(transition.To, transition.Duration, 0f);
        }

        if (CullDistance > 0f && Culled()) RunCurves();
        else ApplyPose();
    }

    /// <summary>
    /// Beyond this distance from the main camera the pose is not written (its time, transitions, events and
    /// curves still run, so what the state machine decides is the same); 0 never culls. A scene without a camera
    /// never culls.
    /// </summary>
    public float CullDistance { get; set; }

    private bool Culled()
    {
        if (Camera.MainThisFrame(W) is not { } camera) return false;
        return Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) > CullDistance * CullDistance;
    }

    // ---- internals ------------------------------------------------------------------------------------

    internal override void ResetAfterCopy()
    {
        base.ResetAfterCopy();

        // The parameter values are copied by the cloner (one small array, the slots shared); the history starts empty.
        changes = null;
        Unbind();
    }

    private void SetTriggerValue(string name, bool value)
    {
        Write(name, AnimatorParameterType.Trigger, value ? 1 : 0);
        Record(name, AnimatorParameterType.Trigger, value ? 1f : 0f);
    }

    private void Record(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        changes ??= new(ChangeHistory);
        if (changes.Count == ChangeHistory) changes.RemoveAt(0);
        changes.Add(new AnimatorParameterChange(name, type, value, World?.Time.FrameCount ?? 0));
    }

    private void Switch(string stateName, float fade, float normalizedTime)
    {
        if (!EnsureBound()) return;
        var state = controller!.FindState(stateName);
        if (state == null)
        {
            World?.Log.Warning($"Animator on '{Object.Name}': controller '{controller.Name}' has no state \"{stateName}\".");
            return;
        }

        Enter(state, fade, normalizedTime);
    }

    private void Enter(AnimatorState state, float fade, float normalizedTime)
    {
        if (fade > 0f)
        {
            // The pose on screen now is where the blend starts, even in the middle of another blend.
            for (var p = 0; p < parts!.Length; p++)
            {
                var t = parts[p];
                if (t == null) continue;
                fadeFrom![p] = new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale);
            }
        }

        current = state;
        heldState = null;
        stateTime = normalizedTime * state.Length;
        freshState = true;
        fadeElapsed = 0f;
        fadeDuration = fade;
    }

    // Any-state transitions first, then the state's own, as the binding lists them.
    private AnimatorTransition? PickTransition(AnimatorBinding.CompiledTransition[] list, AnimatorState state, float before, float now)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var t = list[i].Transition;
            if (t.From == null && t.To == state && !t.CanTransitionToSelf) continue;
            if (Holds(t, list[i], state, before, now)) return t;
        }

        return null;
    }

    private bool Holds(AnimatorTransition t, in AnimatorBinding.CompiledTransition compiled, AnimatorState state, float before, float now)
    {
        // The transition's own exit time, or the clip's end for one without conditions (counted when compiled).
        if ((t.ExitTime ?? (compiled.Count == 0 ? 1f : null)) is { } exit)
        {
            if (now < exit) return false;

            // A loop offers its exit point once a pass; a clip that stops offers it from then on.
            if (state.Loop && before >= exit && MathF.Floor(now - exit) <= MathF.Floor(before - exit)) return false;
        }

        var conditions = table!.Conditions;
        for (var i = compiled.First; i < compiled.First + compiled.Count; i++)
        {
            if (!Holds(conditions[i])) return false;
        }

        return true;
    }

    private bool Holds(in AnimatorBinding.CompiledCondition c)
    {
        var v = values![c.Slot].Value;
        return c.Mode switch
        {
            AnimatorConditionMode.Trigger or AnimatorConditionMode.BoolTrue => v != 0,
            AnimatorConditionMode.BoolFalse => v == 0,
            AnimatorConditionMode.FloatGreater => (float)v > c.Threshold,
            AnimatorConditionMode.FloatLess => (float)v < c.Threshold,
            AnimatorConditionMode.IntEquals => (int)v == (int)c.Threshold,
            AnimatorConditionMode.IntNotEquals => (int)v != (int)c.Threshold,
            AnimatorConditionMode.IntGreater => (int)v > (int)c.Threshold,
            AnimatorConditionMode.IntLess => (int)v < (int)c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger) SetTriggerValue(conditions[i].Parameter, false);
        }
    }

    // Fires every event whose time (in every pass, for loops) lies in (from, to]; [from, to] on a state's first frame,
    // so an event at 0 fires when the state starts.
    private void FireEvents(AnimatorState state, double from, double to, bool inclusiveStart)
    {
        var clip = state.Clip;
        if (clip == null || !clip.HasEvents) return;
        var length = (double)clip.Length;
        var events = clip.Events;
        var targets = eventTargets?[state.Index];
        var firstPass = state.Loop ? (long)Math.Floor(from / length) : 0;
        var lastPass = state.Loop ? (long)Math.Floor(to / length) : 0;
        for (var pass = firstPass; pass <= lastPass && pass - firstPass < 10_000; pass++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = pass * length + events[i].Time;
                if (at > to) break;
                if (at < from || (at == from && !inclusiveStart)) continue;
                Fire(events[i], targets?[i]);
                if (current != state) return;
            }
        }
    }

    private void Fire(AnimationEvent e, Action<string?>? target)
    {
        try
        {
            if (e.Action != null) e.Action(this);
            else target?.Invoke(e.Argument);
        }
        catch (Exception ex) when (World != null)
        {
            World.ReportException(this, "animation event at " + e.Time + " s", ex);
        }
    }

    private void ApplyPose()
    {
        var state = current!;
        var clip = state.Clip;
        if (clip == null) return;
        var map = table!.TrackPaths[state.Index];
        var fading = IsInTransition;
        if (!fading && heldState == state && PartVersions(map) == heldVersions)
        {
            if (clip.HasCurves) RunCurves(clip, ClipTime(state, clip));
            return;
        }

        var time = ClipTime(state, clip);
        var blend = fading ? fadeElapsed / fadeDuration : 1f;
        var world = World!;
        var samples = world.AnimationSamples;
        var frame = world.Time.FrameCount;
        var tracks = clip.TrackList;
        for (var i = 0; i < map.Length; i++)
        {
            var p = map[i];
            var part = parts![p];
            if (part == null) continue;
            var track = tracks[i];
            if (!track.HasPosition && !track.HasRotation && !track.HasScale) continue;
            var position = part.LocalPosition;
            var rotation = part.LocalRotation;
            var scale = part.LocalScale;
            if (blend >= 1f)
            {
                samples.Sample(track, time, frame, ref position, ref rotation, ref scale);
            }
            else
            {
                var from = fadeFrom![p];
                if (track.HasPosition) position = Vector3.Lerp(from.Position, track.SamplePosition(time), blend);
                if (track.HasRotation) rotation = Quaternion.Normalize(Quaternion.Slerp(from.Rotation, track.SampleRotation(time), blend));
                if (track.HasScale) scale = Vector3.Lerp(from.Scale, track.SampleScale(time), blend);
            }

            // All channels at once: the part's subtree and its colliders hear of the new pose once.
            part.SetLocalPose(position, rotation, scale);
        }

        heldState = !fading && table.ConstantPose[state.Index] ? state : null;
        if (heldState != null) heldVersions = PartVersions(map);
        if (clip.HasCurves) RunCurves(clip, time);
    }

    private ulong PartVersions(int[] map)
    {
        var sum = 0UL;
        for (var i = 0; i < map.Length; i++) sum += parts![map[i]]?.Version ?? 0;
        return sum;
    }

    private float ClipTime(AnimatorState state, AnimationClip clip) =>
        (float)(state.Loop ? Wrap(stateTime, clip.Length) : Math.Min(stateTime, clip.Length));

    /// <summary>
    /// <paramref name="time"/> % <paramref name="length"/>, exactly, without the library's remainder loop: the
    /// remainder is always representable, so one fused multiply-add with the right quotient gives it bit for bit.
    /// </summary>
    internal static double Wrap(double time, double length)
    {
        if (time < length && time >= 0d) return time;
        var q = time / length;
        if (!(time >= 0d && length > 0d && q < 1e15)) return time % length; // where the quotient is off by one at most
        var n = Math.Floor(q);
        var r = Math.FusedMultiplyAdd(-n, length, time);
        if (r < 0d) r = Math.FusedMultiplyAdd(-(n - 1d), length, time);
        else if (r >= length) r = Math.FusedMultiplyAdd(-(n + 1d), length, time);
        return r;
    }

    private void RunCurves()
    {
        var state = current!;
        var clip = state.Clip;
        if (clip == null || !clip.HasCurves) return;
        RunCurves(clip, ClipTime(state, clip));
    }

    private void RunCurves(AnimationClip clip, float time)
    {
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++) curves[i](this, time);
    }

    private void Unbind()
    {
        bound = null;
        heldState = null;
        parts = null;
        eventTargets = null;
        fadeFrom = null;
        current = null;
        stateTime = 0;
        fadeElapsed = 0f;
        fadeDuration = 0f;
    }

    // A clone binds as it is made, so a pooled copy's first frame in use allocates nothing.
    internal void BindEarly()
    {
        if (controller != null && bound != controller && IsAttached) Bind(controller);
    }

    /// <summary>Binds to the controller if needed and makes sure a state is current; false without a controller.</summary>
    private bool EnsureBound()
    {
        var c = controller;
        if (c == null || !IsAttached) return false;
        if (bound != c) Bind(c);
        if (current == null)
        {
            if (c.DefaultState == null) return false;
            Enter(c.DefaultState, 0f, 0f);
        }

        return true;
    }

    private void Bind(AnimatorController c)
    {
        bound = c;
        var b = c.Binding;
        if (b != table) Rebase(b);
        if (changes == null && b.Names.Length > 0) changes = new(ChangeHistory);

        // Paths are numbered in the order first met, so each is found (or reported missing) where the states first
        // use it, the operations of each state after its parts.
        parts = new Transform?[b.Paths.Length];
        var found = 0;
        var operations = b.HasOperations ? new Dictionary<string, Action<string?>?>(StringComparer.Ordinal) : null;
        eventTargets = operations == null ? null : new Action<string?>?[c.States.Count][];
        foreach (var state in c.States)
        {
            var clip = state.Clip;
            foreach (var p in b.TrackPaths[state.Index])
            {
                if (p < found) continue;
                found++;
                var path = b.Paths[p];
                var part = path is "" or "." ? Transform : Transform.Find(path);
                if (part == null) World?.Log.Warning($"Animator on '{Object.Name}': no part at \"{path}\" (clip '{clip!.Name}'); its track is skipped.");
                parts[p] = part;
            }

            if (operations == null) continue;
            var targets = new Action<string?>?[clip?.Events.Count ?? 0];
            for (var i = 0; i < targets.Length; i++)
            {
                var operation = clip!.Events[i].Operation;
                if (operation == null) continue;
                if (!operations.TryGetValue(operation, out var target))
                {
                    target = FindOperation(operation);
                    if (target == null) World?.Log.Warning($"Animator on '{Object.Name}': no behaviour has an operation \"{operation}\" for clip '{clip.Name}'.");
                    operations.Add(operation, target);
                }

                targets[i] = target;
            }

            eventTargets![state.Index] = targets;
        }

        fadeFrom = parts.Length == 0 ? [] : new Pose[parts.Length];
    }

    // Moves the values onto another controller's slots: what was set (or declared by a controller bound before)
    // keeps its value, declared parameters never set take their starting value, and values the new controller
    // has no slot for wait in the dictionaries.
    private void Rebase(AnimatorBinding b)
    {
        var old = table;
        var oldValues = values;
        var fresh = new ParameterValue[b.Names.Length];
        for (var s = 0; s < fresh.Length; s++)
        {
            var (name, type) = (b.Names[s], b.Types[s]);
            var o = old?.Slot(name, type) ?? -1;
            if (o >= 0 && oldValues![o].Known) fresh[s] = oldValues[o];
            else if (TakeExtra(name, type, out var v)) fresh[s] = new ParameterValue(v, true);
            else if (b.Declared[s]) fresh[s] = new ParameterValue(StartingValue(type, b.Defaults[s]), true);
        }

        if (old != null)
        {
            for (var o = 0; o < oldValues!.Length; o++)
            {
                if (oldValues[o].Known && b.Slot(old.Names[o], old.Types[o]) < 0) WriteExtra(old.Names[o], old.Types[o], oldValues[o].Value);
            }
        }

        table = b;
        values = fresh;
    }

    private static double StartingValue(AnimatorParameterType type, float declared) => type switch
    {
        AnimatorParameterType.Trigger => 0,
        AnimatorParameterType.Bool => declared != 0f ? 1 : 0,
        AnimatorParameterType.Int => (int)declared,
        _ => declared,
    };

    private bool Read(string name, AnimatorParameterType type, out double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = table?.Slot(name, type) ?? -1;
        value = s >= 0 ? values![s].Value : 0;
        return s >= 0;
    }

    private void Write(string name, AnimatorParameterType type, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = table?.Slot(name, type) ?? -1;
        if (s >= 0) values![s] = new ParameterValue(value, true);
        else WriteExtra(name, type, value);
    }

    private void WriteExtra(string name, AnimatorParameterType type, double value)
    {
        switch (type)
        {
            case AnimatorParameterType.Trigger: (extraTriggers ??= new(StringComparer.Ordinal))[name] = value != 0; break;
            case AnimatorParameterType.Bool: (extraBools ??= new(StringComparer.Ordinal))[name] = value != 0; break;
            case AnimatorParameterType.Float: (extraFloats ??= new(StringComparer.Ordinal))[name] = (float)value; break;
            default: (extraInts ??= new(StringComparer.Ordinal))[name] = (int)value; break;
        }
    }

    private bool TakeExtra(string name, AnimatorParameterType type, out double value)
    {
        value = 0;
        switch (type)
        {
            case AnimatorParameterType.Trigger when extraTriggers != null && extraTriggers.Remove(name, out var t): value = t ? 1 : 0; return true;
            case AnimatorParameterType.Bool when extraBools != null && extraBools.Remove(name, out var b): value = b ? 1 : 0; return true;
            case AnimatorParameterType.Float when extraFloats != null && extraFloats.Remove(name, out var f): value = f; return true;
            case AnimatorParameterType.Int when extraInts != null && extraInts.Remove(name, out var i): value = i; return true;
            default: return false;
        }
    }

    // A double holds every float and int value exactly.
    private readonly record struct ParameterValue(double Value, bool Known);

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    // An operation is a method of a behaviour on this object taking nothing or one string; found once, called through a delegate.
    private Action<string?>? FindOperation(string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var component in Object.Components)
        {
            if (component is not Behaviour behaviour || behaviour == this) continue;
            foreach (var method in behaviour.GetType().GetMethods(flags))
            {
                if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethod) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    var call = method.CreateDelegate<Action>(behaviour);
                    return _ => call();
                }

                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)) return method.CreateDelegate<Action<string?>>(behaviour);
            }
        }

        return null;
    }
}
