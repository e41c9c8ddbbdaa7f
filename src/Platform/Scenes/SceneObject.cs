using System.Numerics;

namespace Koril.Platform.Scenes;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, transform and components.
/// An object created with <c>new</c> is a template: it gets no hooks and is never found. It joins the running
/// scene through <see cref="World.Add"/>, by being parented under a scene object, or as a clone.
/// Life cycle: the first time an object is active inside the scene, its components are activated and its
/// behaviours run their create hook; each behaviour runs its begin hook before its first frame or step.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>A template until it is added to a world, cloned into one, or parented under a scene object.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name, as looked up by <see cref="World.Find"/>.</summary>
    public string Name { get; set; }

    /// <summary>Tag tested by behaviours ("Player", "Death", ...). Untagged objects carry "Untagged".</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
    }

    private int layer;

    /// <summary>Position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The world whose scene (or staged scene) holds this object; null for templates.</summary>
    public World? World { get; internal set; }

    /// <summary>True while the object is part of the running scene (not a template, not destroyed, not staged).</summary>
    public bool InScene { get; internal set; }

    /// <summary>The object's own active flag, regardless of its parents.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object is in the running scene and it and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object was destroyed; a destroyed object never comes back.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the behaviours' create hooks have run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => Transform.ChildCount;

    /// <summary>The direct child at <paramref name="index"/>, in the order they were parented.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    internal int SceneIndex { get; set; } = -1;

    internal int TransformListenerCount { get; private set; }

    internal bool SurvivesSceneLoads { get; set; }

    /// <summary>Whether the object carries <paramref name="tag"/> (ordinal, case-sensitive).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Attaches <paramref name="component"/>; a running, active object activates it at once.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached to an object.");
        component.Attach(this);
        components.Add(component);
        if (component.ListensToTransform)
        {
            TransformListenerCount++;
            Transform.ListenersChanged(1);
        }

        if (ActiveInHierarchy)
        {
            component.Activated();
            if (IsCreated) component.Created();
        }
        else if (!InScene) World?.NoteStagedComponent(component);

        return component;
    }

    /// <summary>Creates and attaches a component with its default fields.</summary>
    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Detaches and destroys a component at once.</summary>
    public void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        if (component.ListensToTransform)
        {
            TransformListenerCount--;
            Transform.ListenersChanged(-1);
        }

        if (ActiveInHierarchy) component.Deactivated();
        component.Destroyed();
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }

        return null;
    }

    /// <summary>Finds a component of type <typeparamref name="T"/> on this object without a null check at the call site.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>; no allocation.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in a new list.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && InScene && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Descendant by slash-separated path of names, or null.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>Changes the active flag; in a running scene this activates or deactivates the whole subtree.</summary>
    public void SetActive(bool value)
    {
        World?.CheckThread("SetActive");
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Puts the object under <paramref name="parent"/> (null: a root), keeping its world pose.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    /// <summary>Convenience for builders: creates a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        child.SetParent(this, keepWorld: false);
        return child;
    }

    /// <summary>Name and tag, for logs and test messages.</summary>
    public override string ToString() => $"{Name} [{Tag}]";

    internal void NotifyTransformChanged(Transform origin, bool scaled)
    {
        foreach (var c in components)
        {
            if (c.ListensToTransform) c.TransformChanged(origin, scaled);
        }
    }

    /// <summary>Called by <see cref="Transform.SetParent"/> once the hierarchy changed.</summary>
    internal void AfterReparent(World? oldWorld, bool wasActive)
    {
        var parentObject = Parent;
        var newWorld = parentObject?.World;
        var newInScene = parentObject?.InScene ?? false;
        if (parentObject == null)
        {
            // Unparented objects stay in the scene they were in.
            newWorld = oldWorld;
            newInScene = InScene;
        }

        if (newWorld != oldWorld || newInScene != InScene)
        {
            if (InScene && oldWorld != null && !newInScene) oldWorld.RemoveSubtree(this);
            SetWorldRecursive(newWorld, newInScene);
            if (newInScene && newWorld != null) newWorld.AddSubtree(this);
            else if (newWorld != null) newWorld.NoteStaged(this);
        }

        RefreshActivation();
    }

    /// <summary>
    /// Marks this object alone live if it should be (its parent already is up to date), leaving its components'
    /// activation to the caller, who runs them in the order they were added; true if it came to life.
    /// </summary>
    internal bool ComeToLifeQuietly()
    {
        var shouldBeActive = InScene && !IsDestroyed && activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (!shouldBeActive || ActiveInHierarchy) return false;
        ActiveInHierarchy = true;
        return true;
    }

    /// <summary>Whether <paramref name="component"/> is still one of this object's.</summary>
    internal bool Holds(Component component) => components.Contains(component);

    /// <summary>Notes the create hooks as run, for a caller that runs them component by component.</summary>
    internal void MarkCreated() => IsCreated = true;

    internal void SetWorldRecursive(World? world, bool inScene)
    {
        World = world;
        InScene = inScene;
        foreach (var child in Transform.Children) child.Object.SetWorldRecursive(world, inScene);
    }

    /// <summary>Brings ActiveInHierarchy of the subtree up to date, running activation hooks where it changed.</summary>
    internal void RefreshActivation()
    {
        var spare = spareLists ??= new Stack<List<SceneObject>>();
        var pending = spare.Count > 0 ? spare.Pop() : new List<SceneObject>();
        try
        {
            RefreshActivation(pending);
            for (var i = 0; i < pending.Count; i++)
            {
                var o = pending[i];
                if (!o.ActiveInHierarchy) continue;
                if (!o.IsCreated) o.RunCreate();
                else o.CreateLateComponents();
            }
        }
        finally
        {
            pending.Clear();
            spare.Push(pending);
        }
    }

    // Lists for the objects that came to life, reused: every show, hide and destroy walks one, and a create hook
    // that shows another object nests a walk of its own.
    [ThreadStatic] private static Stack<List<SceneObject>>? spareLists;

    private void RefreshActivation(List<SceneObject> newlyActive)
    {
        var shouldBeActive = InScene && !IsDestroyed && activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (shouldBeActive != ActiveInHierarchy)
        {
            ActiveInHierarchy = shouldBeActive;
            if (shouldBeActive)
            {
                foreach (var c in components) c.Activated();
                newlyActive.Add(this);
            }
            else
            {
                foreach (var c in components) c.Deactivated();
            }
        }

        // Children are walked by index: a hook may re-parent, and a stale child list must not throw.
        for (var i = 0; i < Transform.Children.Count; i++) Transform.Children[i].Object.RefreshActivation(newlyActive);
    }

    private void RunCreate()
    {
        IsCreated = true;
        for (var i = 0; i < components.Count; i++) components[i].Created();
    }

    // Components attached while the object was hidden, after its first activation, are created when it shows again.
    private void CreateLateComponents()
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].AwaitsCreate) components[i].Created();
        }
    }

    internal void MarkDestroyed()
    {
        foreach (var c in components) c.Destroyed();
        IsDestroyed = true;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && InScene && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.Object.CollectInChildren(list, includeInactive);
    }
}
