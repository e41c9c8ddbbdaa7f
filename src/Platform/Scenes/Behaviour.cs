using System.Collections;
using System.Numerics;
using Koril.Platform.Physics;

namespace Koril.Platform.Scenes;

/// <summary>
/// Base of the game's behaviours. Override only the hooks you use:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the scene (also when disabled);</item>
/// <item><see cref="OnBegin"/> once, before the first <see cref="OnFrame"/> or <see cref="OnStep"/>, while enabled;</item>
/// <item><see cref="OnStep"/> every fixed physics step, before the physics world steps;</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/> and
/// <see cref="OnCollisionEnter"/> after each physics step;</item>
/// <item><see cref="OnFrame"/> once per frame;</item>
/// <item><see cref="OnEnable"/> and <see cref="OnDisable"/> each time the behaviour starts or stops being enabled and
/// active, after its create hook (a panel shown again, a behaviour switched back on);</item>
/// <item><see cref="OnDestroy"/> once, when the object leaves the world: destroyed, or left behind by a scene change.
/// A singleton lets go of its static <c>Instance</c> here, so no static outlives its scene.</item>
/// </list>
/// A hook that throws is logged and counted; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>A disabled behaviour gets no frame, step or contact hooks; its sequences keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (CreateRan && Object.ActiveInHierarchy) Invoke(value ? Hook.Enable : Hook.Disable, null, null);
        }
    }

    /// <summary>True when enabled and the object is active in the running scene.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && Object.ActiveInHierarchy;

    internal bool Begun { get; set; }

    internal bool Listed { get; set; }

    // The list this behaviour is on while listed, kept here so its counts hold even once the world is out of reach.
    internal BehaviourList? List { get; set; }

    internal bool HasStepHook { get; set; } = true;

    internal bool HasFrameHook { get; set; } = true;

    internal bool Live { get; set; }

    internal int SequenceCount { get; set; }

    // The create hook ran, so the end-of-life hook is owed: an object that never entered the scene gets neither.
    internal bool CreateRan { get; set; }

    // Shortcuts to the world, so behaviour code reads like the game it describes.
    /// <summary>The world this behaviour runs in; throws for a template, which no hook ever reaches.</summary>
    protected World W => World ?? NotInScene();

    // Apart, so the getter above inlines into every frame hook that reads the clock or the world.
    private World NotInScene() => throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not in a scene.");

    /// <summary>The world's clock: frame and step times, time scale.</summary>
    protected GameTime Time => W.Time;

    /// <summary>The world's seeded random source, so a seed replays a run.</summary>
    protected GameRandom Random => W.Random;

    /// <summary>This frame's touches and keys.</summary>
    protected Input.InputState Input => W.Input;

    /// <summary>The world's log.</summary>
    protected Diagnostics.Log Log => W.Log;

    /// <summary>The preferences store, written to disk at the end of any frame that changed it.</summary>
    protected Storage.Preferences Prefs => W.Prefs;

    /// <summary>The object this behaviour is attached to, under the name game code knows it by.</summary>
    protected SceneObject GameObject => Object;

    /// <summary>Once, when the object first becomes active in the scene (also when this behaviour is disabled): set up and register.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Once, before the first frame or step this behaviour gets while enabled: every create hook of the scene has run by then.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Every frame, after the fixed steps.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every fixed physics step, before the physics world moves.</summary>
    protected virtual void OnStep() { }

    /// <summary>A trigger of this object (or the other's) began to overlap <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap went on through another step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>A trigger overlap ended (also when the other collider was removed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began; called once per pair of shapes.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Once, when the object leaves the world (destroyed, left behind by a scene change, or the world disposed): let go of statics here.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The behaviour became enabled and active: after its create hook, and each time its object is shown again.</summary>
    protected virtual void OnEnable() { }

    /// <summary>The behaviour stopped being enabled and active: switched off, its object hidden, or about to be destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>
    /// Logs a warning the first time this kind of behaviour reports <paramref name="key"/> in this world, and never
    /// again: a missing reference on a pooled clone would otherwise fill the log every frame.
    /// </summary>
    protected void WarnOnce(string key, string message) => W.WarnOnce(GetType(), key, message);

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Sequence Run(IEnumerator routine) => W.Sequences.Start(this, routine);

    /// <summary>Stops one sequence started by this behaviour.</summary>
    public void Stop(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => World?.Sequences.StopAll(this);

    /// <summary>Copies <paramref name="template"/> into the scene at a pose; its create hooks run before this returns.</summary>
    protected SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        W.Clone(template, position, rotation, parent);

    /// <summary>Copies <paramref name="template"/> at its own local pose.</summary>
    protected SceneObject Clone(SceneObject template) => W.Clone(template);

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    protected void Destroy(SceneObject obj, float delaySeconds = 0f) => W.Destroy(obj, delaySeconds);

    /// <summary>First active object with this name in the scene, or null.</summary>
    protected SceneObject? Find(string name) => W.Find(name);

    /// <summary>First active object with this tag in the scene, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => W.FindWithTag(tag);

    internal override void Activated()
    {
        if (Listed && !Live) List!.DeadListed--;
        Live = true;
        World!.Behaviours.Register(this);
        if (CreateRan && enabled) Invoke(Hook.Enable, null, null);
    }

    internal override void Deactivated()
    {
        if (Listed && Live) List!.DeadListed++;
        Live = false;
        World?.Sequences.StopAll(this);
        if (CreateRan && enabled) Invoke(Hook.Disable, null, null);
    }

    internal override void Created()
    {
        CreateRan = true;
        Invoke(Hook.Create, null, null);
        if (enabled && IsAttached && Object.ActiveInHierarchy) Invoke(Hook.Enable, null, null);
    }

    internal override bool AwaitsCreate => !CreateRan && !Object.IsDestroyed;

    internal override void Destroyed()
    {
        if (!CreateRan) return;
        CreateRan = false;
        Invoke(Hook.Destroy, null, null);
    }

    internal override void ResetAfterCopy()
    {
        Begun = false;
        Listed = false;
        List = null;
        Live = false;
        SequenceCount = 0;
        CreateRan = false;
    }

    internal void EnsureBegun()
    {
        if (Begun) return;
        Begun = true;
        if (Listed) List!.Unbegun--;
        Invoke(Hook.Begin, null, null);
    }

    // Set while a probed hook or sequence runs: what it sets off (a disable, a begin) is inside its figure, not counted again.
    [ThreadStatic]
    private static bool probing;

    internal static bool Probing
    {
        get => probing;
        set => probing = value;
    }

    internal void Invoke(Hook hook, Collider? other, Collision? collision)
    {
        // The allocation probe hears every hook, the ones run outside a frame or step pass (begin, enable,
        // disable, destroy) too, so what a game hook allocates is never taken for the engine's.
        var probe = probing ? null : World?.Behaviours.AllocationProbe;
        if (probe == null)
        {
            Run(hook, other, collision);
            return;
        }

        // Jitter's own calls made from the hook are counted as Jitter's (when counted at all), not the hook's.
        var physics = World!.Physics;
        probing = true;
        var jitter = physics.JitterCallBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Run(hook, other, collision);
        }
        finally
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            probing = false;
            probe(this, hook, bytes - (physics.JitterCallBytes - jitter));
        }
    }

    private void Run(Hook hook, Collider? other, Collision? collision)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: OnCreate(); break;
                case Hook.Begin: OnBegin(); break;
                case Hook.Frame: OnFrame(); break;
                case Hook.Step: OnStep(); break;
                case Hook.TriggerEnter: OnTriggerEnter(other!); break;
                case Hook.TriggerStay: OnTriggerStay(other!); break;
                case Hook.TriggerExit: OnTriggerExit(other!); break;
                case Hook.CollisionEnter: OnCollisionEnter(collision!); break;
                case Hook.Destroy: OnDestroy(); break;
                case Hook.Enable: OnEnable(); break;
                case Hook.Disable: OnDisable(); break;
            }
        }
        catch (Exception e)
        {
            var world = World;
            if (world == null) throw;
            world.ReportException(this, hook, e);
        }
    }

    // A frame or step hook called by a pass with no allocation probe set: the same as Run without the switch.
    internal void RunPassHook(bool step)
    {
        try
        {
            if (step)
            {
                OnStep();
            }
            else
            {
                OnFrame();
            }
        }
        catch (Exception e)
        {
            var world = World;
            if (world == null) throw;
            world.ReportException(this, step ? Hook.Step : Hook.Frame, e);
        }
    }

    /// <summary>Calls a contact hook if this behaviour is live; begins it first when needed.</summary>
    internal void DispatchContact(Hook hook, Collider? other, Collision? collision)
    {
        if (!Live || !Enabled) return;
        EnsureBegun();
        if (!Live || !Enabled) return;
        Invoke(hook, other, collision);
    }

    internal enum Hook
    {
        Create,
        Begin,
        Frame,
        Step,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        Destroy,
        Enable,
        Disable,

        /// <summary>A step of one of the behaviour's sequences (for the allocation probe; never invoked).</summary>
        Sequence,
    }
}
