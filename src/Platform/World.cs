using System.Numerics;
using Koril.Platform.Audio;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Replays;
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
    private Func<World, IEnumerable<float>>? pendingBuilder;
    private IEnumerator<float>? loadSteps;
    private readonly Func<double> loadClock;
    private ReplayRecorder? recorder;
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private int offThreadReported;

    /// <summary>A world with its own scene, systems and clock; <paramref name="options"/> picks the seed and the outside pieces.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? Log.InMemory();
        Prefs = options.Prefs ?? Preferences.InMemory(Log);
        Random = new GameRandom(options.Seed);
        Scenes = options.Scenes ?? new SceneRegistry();
        Services = options.Services ?? GameServicesSet.Offline(Log);
        CacheFolder = options.CacheFolder ?? Storage.CacheFolder.ForTools();
        Time = new GameTime();
        loadClock = options.LoadClock ?? WallSeconds;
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

    // The main camera as last looked up, the frame it was looked up in, and the count of camera changes (one
    // switched on or off, shown, hidden, added or destroyed) it was looked up at.
    internal Rendering.Camera? MainCamera { get; set; }

    internal long MainCameraFrame { get; set; } = -1;

    internal int CameraChanges { get; set; }

    internal int MainCameraChanges { get; set; } = -1;

    internal Animation.AnimationSampleCache AnimationSamples { get; } = new();

    /// <summary>The scenes this world can load by name.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>The temporary cache folder; it may not exist until something is written there (see <see cref="Storage.CacheFolder.Ensure"/>).</summary>
    public string CacheFolder { get; }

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

    /// <summary>
    /// Seconds of each frame a background load may spend building (default 8 ms, half a 60 Hz frame): chunks run
    /// until this is used, and always at least one, so a load never stalls however slow the machine.
    /// </summary>
    public double LoadBudgetSeconds { get; set; } = 0.008;

    /// <summary>Name of the scene built last, or null before any.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>Objects in the running scene, children included.</summary>
    public int ObjectCount => objects.Count;

    /// <summary>True once the game asked to end (a menu's Quit); the program leaves its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Most objects ever alive at once.</summary>
    public int PeakObjectCount { get; private set; }

    /// <summary>Clones made so far; benchmarks use it to tell frames that cloned from steady ones.</summary>
    public long CloneCount { get; private set; }

    /// <summary>Exceptions thrown by hooks and sequences so far (each was logged).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The running scene's objects; do not change the scene while iterating.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Records the runs played in this world as replays, when set (see <see cref="ReplayRecorder"/>).</summary>
    public ReplayRecorder? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            Input.Recorder = value;
        }
    }

    internal SequenceRunner Sequences { get; }

    internal BehaviourList Behaviours { get; }

    // ---- building -------------------------------------------------------------------------------------

    /// <summary>Creates an object in the running scene (under <paramref name="parent"/> if given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, Vector3 localPosition = default)
    {
        CheckThread("Create");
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
            NoteStaged(root);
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
        CheckThread("Clone");
        CloneCount++;
        var map = new CloneMap();
        var copy = Cloner.CopyHierarchy(source, map);

        // Every component is in place before the clone joins the scene, so create hooks see a whole object.
        Cloner.AttachComponents(source, copy, map);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: true);
        else Add(copy);
        BindAnimators(copy);
        return copy;
    }

    // Animators bind as the scene comes in, not when an object shown later first plays.
    private void BindAnimators()
    {
        for (var o = 0; o < objects.Count; o++)
        {
            var components = objects[o].Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Animation.Animator animator) animator.BindEarly();
            }
        }
    }

    private static void BindAnimators(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Animation.Animator animator) animator.BindEarly();
        }

        for (var i = 0; i < o.ChildCount; i++) BindAnimators(o.GetChild(i));
    }

    /// <summary>Clones at the source's own local pose.</summary>
    public SceneObject Clone(SceneObject source) => Clone(source, source.Transform.LocalPosition, source.Transform.LocalRotation);

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        CheckThread("Destroy");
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
    /// <param name="name">A registered scene.</param>
    /// <param name="stepDone">Told each step's progress (0..1) as the builder yields it, to time the build.</param>
    public void BuildScene(string name, Action<float>? stepDone = null)
    {
        var builder = Scenes.Get(name);
        UnloadScene();
        CurrentScene = name;
        Time.Scale = 1f; // a scene left paused must not hand its stopped clock to the next
        stepAccumulator = 0; // nor a part-step of its own: the first step comes at the same moment however it was built
        recorder?.SceneStarting(name);
        using (var steps = builder(this).GetEnumerator())
        {
            while (steps.MoveNext()) stepDone?.Invoke(steps.Current);
        }

        BindAnimators();
        recorder?.SceneLive(name);
    }

    /// <summary>Asks the program to end after this frame; the world is disposed the usual way, so the last save still runs.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        CheckThread("LoadScene");
        if (!Scenes.Contains(name))
        {
            Log.Error($"Cannot load scene \"{name}\": no such scene.");
            return;
        }

        requestedScene = name;
    }

    /// <summary>
    /// Builds a scene over the next frames while the current one runs (see <see cref="LoadBudgetSeconds"/>), then
    /// swaps it in. A load already under way gives way to this one. An unknown name throws nothing: it is logged
    /// once and the load comes back <see cref="SceneLoad.Failed"/>, the current scene left as it is.
    /// </summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Scenes.Contains(name))
        {
            WarnOnce(typeof(World), "no scene " + name, $"Cannot load scene \"{name}\" in the background: no such scene.");
            return new SceneLoad(name) { Failed = true };
        }

        if (backgroundLoad != null) Abandon(backgroundLoad);
        var load = new SceneLoad(name);
        pendingBuilder = Scenes.Get(name);
        backgroundLoad = load;
        return load;
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Runs one frame up to drawing: <paramref name="realSeconds"/> of real time passed since the last.</summary>
    public void Update(float realSeconds)
    {
        // 1. Input snapshot: touches and keys of this frame, seen alike by steps and frame hooks.
        recorder?.FrameStarting(realSeconds);
        Input.BeginFrame(Math.Clamp(realSeconds, 0f, Time.MaxFrameDelta));
        Ui.ProcessInput(Input, Screen);

        // 2. Time.
        var real = Math.Clamp(realSeconds, 0f, Time.MaxFrameDelta);
        Notice.Advance(real);
        Time.FrameCount++;
        Time.UnscaledDelta = real;
        Time.UnscaledElapsedPrecise += real;
        Time.FrameDelta = real * Time.Scale;

        // The game services' answers come between frames, as the phone's callbacks do; a pause does not hold them.
        Services.GameServices.DeliverAnswers(Time.UnscaledElapsedPrecise);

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
        recorder?.FrameEnded();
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
        if (backgroundLoad != null) Abandon(backgroundLoad);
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

    /// <summary>True on the thread the world was made on, the only one that may change its scene.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThread;

    // The scene is the main thread's alone (another thread's handlers, such as the ad network's, hand over instead):
    // a change from elsewhere is a bug, said once, loudly.
    internal void CheckThread(string what)
    {
        if (IsMainThread || Interlocked.Exchange(ref offThreadReported, 1) == 1) return;
        Log.Error($"The scene was changed off the main thread ({what} on thread {Environment.CurrentManagedThreadId}); only the main thread may change it.");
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

    // An object joined a staged hierarchy: remembered in joining order, so the swap keeps the order of a direct build.
    internal void NoteStaged(SceneObject root)
    {
        if (stagingLoad == null) return;
        AddInOrder(stagingLoad, root);

        static void AddInOrder(SceneLoad load, SceneObject o)
        {
            load.Joined.Add(o);
            load.JoinedComponents.AddRange(o.Components);
            for (var i = 0; i < o.ChildCount; i++) AddInOrder(load, o.GetChild(i));
        }
    }

    internal void NoteStagedComponent(Component component) => stagingLoad?.JoinedComponents.Add(component);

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
        recorder?.SceneEnding();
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

    private void AdvanceBackgroundLoad()
    {
        var load = backgroundLoad;
        if (load == null) return;
        if (!load.Built)
        {
            RunLoadChunks(load);
            return;
        }

        // Swap, on a frame of its own: the old scene goes, the staged objects come to life.
        backgroundLoad = null;
        UnloadScene();
        CurrentScene = load.SceneName;
        Time.Scale = 1f;
        stepAccumulator = 0;
        // 1. Into the scene in joining order, as a direct build would have put them, so finds, hooks and draws
        //    run in the same order and a seed lays the same track whichever way the scene was built.
        foreach (var root in load.Staged) root.SetWorldRecursive(this, inScene: true);
        var added = new HashSet<SceneObject>();
        foreach (var o in load.Joined)
        {
            if (o.IsDestroyed || !o.InScene || o.World != this || !added.Add(o)) continue;
            o.SceneIndex = objects.Count;
            objects.Add(o);
        }

        foreach (var root in load.Staged) AddMissed(root, added);
        if (objects.Count > PeakObjectCount) PeakObjectCount = objects.Count;

        // 2. Objects come to life parents first; their components are activated, then created, in the order they
        //    were added, as each would have been at once in a direct build (behaviours run in that order).
        var live = new HashSet<SceneObject>();
        foreach (var o in load.Joined)
        {
            if (o.SceneIndex >= 0 && o.ComeToLifeQuietly()) live.Add(o);
        }

        var started = new HashSet<Component>();
        foreach (var c in load.JoinedComponents)
        {
            if (c.IsAttached && live.Contains(c.Object) && c.Object.Holds(c) && started.Add(c)) c.Activated();
        }

        foreach (var o in live) o.MarkCreated();
        foreach (var c in load.JoinedComponents)
        {
            if (started.Remove(c) && c.Object.ActiveInHierarchy) c.Created();
        }

        // Anything the order missed (none is expected) still comes to life.
        foreach (var root in load.Staged) root.RefreshActivation();
        load.Progress = 1f;
        load.IsDone = true;
        BindAnimators();
        recorder?.SceneLive(load.SceneName);
    }

    // Chunks until the frame's budget is used, always one at least. Objects built now are staged, out of the scene.
    private void RunLoadChunks(SceneLoad load)
    {
        stagingLoad = load;
        load.Frames++;
        var frameStart = loadClock();
        try
        {
            // The builder is called inside the staging too: one that is not an iterator builds right here.
            if (loadSteps == null)
            {
                recorder?.SceneStarting(load.SceneName);
                loadSteps = pendingBuilder!(this).GetEnumerator();
            }

            do
            {
                var before = loadClock();
                var more = loadSteps.MoveNext();
                var took = loadClock() - before;
                load.Chunks++;
                if (took > load.LongestChunkSeconds) load.LongestChunkSeconds = took;
                if (!more)
                {
                    load.Built = true;
                    loadSteps.Dispose();
                    loadSteps = null;
                    pendingBuilder = null;
                    break;
                }

                // Never backwards, and short of 1 until the swap: the bar full means the scene is there.
                var reported = loadSteps.Current;
                if (float.IsFinite(reported)) load.Progress = Math.Max(load.Progress, Math.Clamp(reported, 0f, 0.99f));
            }
            while (loadClock() - frameStart < LoadBudgetSeconds);
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"Building scene \"{load.SceneName}\" in the background failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            stagingLoad = null;
            Abandon(load);
            load.Failed = true;
        }
        finally
        {
            stagingLoad = null;
        }
    }

    private void AddMissed(SceneObject o, HashSet<SceneObject> added)
    {
        if (added.Add(o))
        {
            o.SceneIndex = objects.Count;
            objects.Add(o);
        }

        for (var i = 0; i < o.ChildCount; i++) AddMissed(o.GetChild(i), added);
    }

    // A load that will not finish: its builder stops and what it built so far goes without ever entering the scene.
    private void Abandon(SceneLoad load)
    {
        if (backgroundLoad == load)
        {
            backgroundLoad = null;
            try
            {
                loadSteps?.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"Stopping the build of scene \"{load.SceneName}\" failed: {e.GetType().Name}: {e.Message}");
            }

            loadSteps = null;
            pendingBuilder = null;
        }

        foreach (var root in load.Staged) DestroyNow(root);
        load.Staged.Clear();
    }

    private static double WallSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
