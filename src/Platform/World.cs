using System.Numerics;
using Koril.Platform.Audio;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.Storage;
using Koril.Platform.UI;

namespace Koril.Platform;

/// <summary>
/// The running game: the scene's objects, its systems and the frame loop. One frame is
/// <see cref="Update"/> (input, time, steps, frame hooks, sequences), the backend's drawing, then
/// <see cref="EndFrame"/> (end-of-frame sequences, destructions, scene change, preferences flush).
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> objects = new();
    private readonly List<(SceneObject Target, double At)> delayedDestroys = new();
    private readonly List<SceneObject> pendingDestroys = new();
    private readonly List<SceneObject> findScratch = new();
    private readonly HashSet<(Type Owner, string Key)> warned = new();
    private double stepAccumulator;
    private string? requestedScene;
    private SceneLoad? backgroundLoad;
    private SceneLoad? stagingLoad;
    private long stagedJoins;

    /// <summary>A world with its own scene, systems and clock; <paramref name="options"/> picks the seed and the outside pieces.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? Log.InMemory();
        Prefs = options.Prefs ?? Preferences.InMemory(Log);
        Random = new GameRandom(options.Seed);
        Scenes = options.Scenes ?? new SceneRegistry();
        Services = options.Services ?? GameServicesSet.Offline(Log);
        Time = new GameTime();
        Sequences = new SequenceRunner(this);
        Behaviours = new BehaviourList();
        Physics = new PhysicsWorld(this);
        Screen = new Screen(Log);
        Input = new InputState(Screen);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
    }

    /// <summary>Frame and step times, and the time scale.</summary>
    public GameTime Time { get; }

    /// <summary>The one seeded random source of every draw, so a seed replays a run.</summary>
    public GameRandom Random { get; }

    /// <summary>Where every line of the game goes.</summary>
    public Log Log { get; }

    /// <summary>Preferences and progress; flushed at the end of any frame that changed them.</summary>
    public Preferences Prefs { get; }

    // The main camera as last looked up, and the frame it was looked up in.
    internal Rendering.Camera? MainCamera { get; set; }

    internal long MainCameraFrame { get; set; } = -1;

    /// <summary>The scenes this world can load by name.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>Game services, ads, sharing and the browser, as the desktop provides them.</summary>
    public GameServicesSet Services { get; }

    /// <summary>The physics adapter over Jitter2: bodies, colliders, layers, queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>This frame's touches, keys and axes.</summary>
    public InputState Input { get; }

    /// <summary>Audio sources and the backend they play through.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Canvases, buttons and their input.</summary>
    public UiSystem Ui { get; }

    /// <summary>The window's size as the backend reports it, and screen capture.</summary>
    public Screen Screen { get; }

    /// <summary>What the engine tells the player over the game (a save that failed); the backend draws it.</summary>
    public PlayerNotice Notice { get; } = new();

    /// <summary>Name of the scene built last, or null before any.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>Objects in the running scene, children included.</summary>
    public int ObjectCount => objects.Count;

    /// <summary>Most objects ever alive at once.</summary>
    public int PeakObjectCount { get; private set; }

    /// <summary>Clones made so far; benchmarks use it to tell frames that cloned from steady ones.</summary>
    public long CloneCount { get; private set; }

    /// <summary>True once the game asked to end (a menu's Quit); the program leaves its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions thrown by hooks and sequences so far (each was logged).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The running scene's objects; do not change the scene while iterating.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    internal SequenceRunner Sequences { get; }

    internal BehaviourList Behaviours { get; }

    // ---- building -------------------------------------------------------------------------------------

    /// <summary>Creates an object in the running scene (under <paramref name="parent"/> if given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, Vector3 localPosition = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = localPosition;
        if (parent != null) obj.SetParent(parent, keepWorld: false);
        else Add(obj);
        return obj;
    }

    /// <summary>Puts a root object (and its subtree) into the running scene; create hooks run now if it is active.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.IsDestroyed) throw new InvalidOperationException($"'{root.Name}' was destroyed.");
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; add the root instead.");
        if (root.InScene || stagingLoad?.Staged.Contains(root) == true) return root;
        if (stagingLoad != null)
        {
            // Built by a background load: held out of the scene until the load completes.
            root.SetWorldRecursive(this, inScene: false);
            stagingLoad.Staged.Add(root);
            NoteStagedJoin(root);
            return root;
        }

        root.SetWorldRecursive(this, inScene: true);
        AddSubtree(root);
        root.RefreshActivation();
        return root;
    }

    /// <summary>Copies a template or a live object with all components and fields, references inside it remapped.</summary>
    public SceneObject Clone(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        CloneCount++;
        var map = new CloneMap();
        var copy = Cloner.CopyHierarchy(source, map);

        // Every component is in place before the clone joins the scene, so create hooks see a whole object.
        Cloner.AttachComponents(source, copy, map);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: true);
        else Add(copy);
        return copy;
    }

    /// <summary>Clones at the source's own local pose.</summary>
    public SceneObject Clone(SceneObject source) => Clone(source, source.Transform.LocalPosition, source.Transform.LocalRotation);

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds > 0f) delayedDestroys.Add((obj, Time.ElapsedPrecise + delaySeconds));
        else pendingDestroys.Add(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    // ---- finding ---------------------------------------------------------------------------------------

    /// <summary>First active object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (o.ActiveInHierarchy && o.Name == name) return o;
        }

        return null;
    }

    /// <summary>First active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        }

        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects)
        {
            if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        }

        return list;
    }

    /// <summary>First active component of type <typeparamref name="T"/> in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class => FindComponent<T>(static _ => true);

    /// <summary>First component of type <typeparamref name="T"/> on an active object that <paramref name="accept"/> takes, or null.
    /// Pass a static lambda: frame code calls this, and a capturing one would allocate.</summary>
    public T? FindComponent<T>(Func<T, bool> accept) where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is T t && accept(t)) return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var o in objects)
        {
            if (o.ActiveInHierarchy) o.GetComponents(results);
        }
    }

    // ---- scenes ----------------------------------------------------------------------------------------

    /// <summary>Replaces the scene now (used at start-up and by tests). Surviving objects stay.</summary>
    public void BuildScene(string name)
    {
        var builder = Scenes.Get(name);
        UnloadScene();
        CurrentScene = name;
        Time.Scale = 1f; // a scene left paused must not hand its stopped clock to the next
        stepAccumulator = 0; // nor a part of a step, so its first steps fall as they would from a cold start
        using var steps = builder(this).GetEnumerator();
        while (steps.MoveNext()) { }
    }

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Cannot load scene \"{name}\": no such scene.");
            return;
        }

        requestedScene = name;
    }

    /// <summary>Builds a scene over the next frames while the current one runs, then swaps it in.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        var load = new SceneLoad(name, Scenes.Get(name)(this).GetEnumerator());
        backgroundLoad = load;
        return load;
    }

    /// <summary>Asks the program to end after this frame; the world is disposed the usual way, so the last save still runs.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Runs one frame up to drawing: <paramref name="realSeconds"/> of real time passed since the last.</summary>
    public void Update(float realSeconds)
    {
        // 1. Input snapshot: touches and keys of this frame, seen alike by steps and frame hooks.
        Input.BeginFrame(Math.Clamp(realSeconds, 0f, Time.MaxFrameDelta));
        Ui.ProcessInput(Input, Screen);

        // 2. Time.
        var real = Math.Clamp(realSeconds, 0f, Time.MaxFrameDelta);
        Notice.Advance(real);
        Time.FrameCount++;
        Time.UnscaledDelta = real;
        Time.UnscaledElapsedPrecise += real;
        Time.FrameDelta = real * Time.Scale;

        // 3. Fixed steps from the accumulator of scaled time.
        stepAccumulator += Time.FrameDelta;
        var steps = 0;
        while (stepAccumulator + 1e-9 >= Time.FixedDelta && Time.FixedDelta > 0f)
        {
            if (steps == Time.MaxStepsPerFrame)
            {
                stepAccumulator = 0; // drop the backlog rather than spiral
                break;
            }

            stepAccumulator -= Time.FixedDelta;
            RunStep();
            steps++;
        }

        Time.ElapsedPrecise += Time.FrameDelta;

        // 4. Frame hooks.
        Behaviours.RunAll(Behaviour.Hook.Frame);

        // 5. Timed sequences waiting for a frame, for time or for a condition.
        Sequences.ResumeFrameWaits();
    }

    /// <summary>Finishes the frame after drawing.</summary>
    public void EndFrame()
    {
        // 1. Sequences waiting for the end of the frame (the drawn frame can be captured here).
        Sequences.ResumeEndOfFrame();
        Screen.EndFrame();

        // 2. Destructions that are due.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= Time.ElapsedPrecise + 1e-9)
            {
                pendingDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }

        for (var i = 0; i < pendingDestroys.Count; i++) DestroyNow(pendingDestroys[i]);
        pendingDestroys.Clear();
        Behaviours.Compact();

        // 3. Scene changes.
        if (requestedScene != null)
        {
            var name = requestedScene;
            requestedScene = null;
            BuildScene(name);
        }

        AdvanceBackgroundLoad();

        // 4. Audio requests go to the backend; preferences that changed go to disk.
        Audio.EndFrame();
        Prefs.Flush();
        if (Prefs.TakePlayerNotice() is { } notice) Notice.Show(notice);
        if (objects.Count > PeakObjectCount) PeakObjectCount = objects.Count;
    }

    /// <summary>One whole frame without drawing (headless runs and tests).</summary>
    public void Tick(float realSeconds)
    {
        Update(realSeconds);
        EndFrame();
    }

    /// <summary>Logs <paramref name="message"/> as a warning the first time <paramref name="key"/> is reported for
    /// <paramref name="owner"/> in this world; later reports of the same pair are dropped.</summary>
    public void WarnOnce(Type owner, string key, string message)
    {
        if (warned.Add((owner, key))) Log.Warning(message);
    }

    /// <summary>
    /// Ends the game in this world: every object goes, the ones that survive scene loads too, so each behaviour's
    /// end-of-life hook runs and no static is left pointing into a world nobody runs any more; then the preferences
    /// are saved one last time.
    /// </summary>
    public void Dispose()
    {
        backgroundLoad = null;
        requestedScene = null;

        // The scene goes first, as in a scene change, so its last words still reach the survivors (the progress record).
        UnloadScene();
        foreach (var o in objects)
        {
            if (o.Parent == null) findScratch.Add(o);
        }

        foreach (var root in findScratch) DestroyNow(root);
        findScratch.Clear();
        delayedDestroys.Clear();
        pendingDestroys.Clear();
        Behaviours.Compact();

        // The last save, after every end-of-life hook has had its say, and at once even if a write just failed.
        Prefs.FlushFinal();
    }

    internal void ReportException(Behaviour behaviour, Behaviour.Hook hook, Exception e) =>
        ReportException(behaviour, hook.ToString(), e);

    internal void ReportException(Behaviour behaviour, string where, Exception e)
    {
        ExceptionCount++;
        var name = behaviour.IsAttached ? behaviour.Object.Name : "?";
        Log.Error($"{behaviour.GetType().Name} on '{name}' threw in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal void AddSubtree(SceneObject root)
    {
        root.SceneIndex = objects.Count;
        objects.Add(root);
        for (var i = 0; i < root.ChildCount; i++) AddSubtree(root.GetChild(i));
        if (objects.Count > PeakObjectCount) PeakObjectCount = objects.Count;
    }

    internal void RemoveSubtree(SceneObject root)
    {
        RemoveOne(root);
        for (var i = 0; i < root.ChildCount; i++) RemoveSubtree(root.GetChild(i));
    }

    private void RunStep()
    {
        Time.InStep = true;
        Time.StepCount++;
        Behaviours.RunAll(Behaviour.Hook.Step);
        Physics.Step(Time.FixedDelta);
        Time.InStep = false;
        Physics.DispatchEvents();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        obj.RefreshActivation();
        obj.SetParent(null, keepWorld: true);
        MarkSubtreeDestroyed(obj);
        if (obj.InScene) RemoveSubtree(obj);
        obj.SetWorldRecursive(null, inScene: false);
    }

    private static void MarkSubtreeDestroyed(SceneObject obj)
    {
        obj.MarkDestroyed();
        for (var i = 0; i < obj.ChildCount; i++) MarkSubtreeDestroyed(obj.GetChild(i));
    }

    private void RemoveOne(SceneObject obj)
    {
        var index = obj.SceneIndex;
        if (index < 0 || index >= objects.Count || objects[index] != obj) return;

        // Keep the order of the rest: finds and hooks stay deterministic and in creation order.
        objects.RemoveAt(index);
        for (var i = index; i < objects.Count; i++) objects[i].SceneIndex = i;
        obj.SceneIndex = -1;
    }

    private void UnloadScene()
    {
        findScratch.Clear();
        foreach (var o in objects)
        {
            if (o.Parent == null && !o.SurvivesSceneLoads) findScratch.Add(o);
        }

        foreach (var root in findScratch) DestroyNow(root);
        findScratch.Clear();
        delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        Behaviours.Compact();
    }

    // Numbers an object (and what it carries) joining a background build; outside one, nothing is staged.
    internal void NoteStagedJoin(SceneObject obj)
    {
        if (stagingLoad == null) return;
        var join = ++stagedJoins;
        MarkJoin(obj, join);

        static void MarkJoin(SceneObject o, long join)
        {
            o.StagedJoin = join;
            for (var i = 0; i < o.ChildCount; i++) MarkJoin(o.GetChild(i), join);
        }
    }

    private static void CollectSubtree(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        for (var i = 0; i < root.ChildCount; i++) CollectSubtree(root.GetChild(i), into);
    }

    private void AdvanceBackgroundLoad()
    {
        var load = backgroundLoad;
        if (load == null) return;
        if (!load.Built)
        {
            stagingLoad = load;
            try
            {
                if (load.Steps.MoveNext()) load.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
                else load.Built = true;
            }
            finally
            {
                stagingLoad = null;
            }

            return;
        }

        // Swap: the old scene goes, the staged objects come to life, in the order they joined the build, as a
        // direct build would have listed them (a child made after its parent joined comes after what joined between).
        backgroundLoad = null;
        UnloadScene();
        CurrentScene = load.SceneName;
        Time.Scale = 1f;
        stepAccumulator = 0;
        var joined = new List<SceneObject>();
        foreach (var root in load.Staged)
        {
            if (root.IsDestroyed || root.World != this) continue;
            root.SetWorldRecursive(this, inScene: true);
            CollectSubtree(root, joined);
        }

        var inOrder = joined.OrderBy(o => o.StagedJoin).ToList();
        foreach (var o in inOrder)
        {
            o.SceneIndex = objects.Count;
            objects.Add(o);
        }

        if (objects.Count > PeakObjectCount) PeakObjectCount = objects.Count;

        // Each join comes to life as it would have in a direct build: its objects activated (behaviours listed,
        // bodies given to the physics world) in that order, then their create hooks, then the next join.
        var newlyActive = new List<SceneObject>();
        for (var i = 0; i < inOrder.Count;)
        {
            var join = inOrder[i].StagedJoin;
            newlyActive.Clear();
            for (; i < inOrder.Count && inOrder[i].StagedJoin == join; i++) inOrder[i].RefreshOwnActivation(newlyActive);
            SceneObject.RunCreates(newlyActive);
        }

        foreach (var o in inOrder) o.StagedJoin = 0;
        load.Steps.Dispose();
        load.Progress = 1f;
        load.IsDone = true;
    }
}
