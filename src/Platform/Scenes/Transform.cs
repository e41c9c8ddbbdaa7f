using System.Numerics;

namespace Koril.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The world is left-handed with y up:
/// right is +x, up is +y, forward is +z. World values are derived from the parent chain and cached until
/// something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    // Transform listeners (colliders, bodies) on the descendants, so a dirty mark need not walk a subtree that
    // has none and is dirty already.
    private int listenersBelow;

    // The object's own count, kept here too: a dirty mark reads it without touching the object.
    private int listenersHere;

    /// <summary>Counts changes of the local pose (and of the parent), so a reader can tell it still has what it wrote.</summary>
    internal uint Version { get; private set; }

    internal Transform(SceneObject obj) => Object = obj;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The direct child at <paramref name="index"/>, in the order they were parented.</summary>
    public Transform GetChild(int index) => children[index];

    internal List<Transform> Children => children;

    // Setting what is already there tells nobody: animators write every keyed part every frame, and most parts
    // of a pose hold still, so this spares their children and colliders a refresh they do not need.
    /// <summary>Position relative to the parent (the world for a root); setting it tells colliders and listeners.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            Changed(scaled: false);
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRotation) return;
            localRotation = normalized;
            Changed(scaled: false);
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            Changed(scaled: true);
        }
    }

    /// <summary>
    /// Sets the local position, rotation (already normalised) and scale together and tells listeners once (an
    /// animator's pose for a part): one dirty mark of the subtree rather than one a channel.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var scaled = scale != localScale;
        if (!scaled && position == localPosition && rotation == localRotation) return;
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Changed(scaled);
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEulerDegrees(localRotation);
        set => LocalRotation = MathEx.FromEulerDegrees(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEulerDegrees(Rotation);
        set => Rotation = MathEx.FromEulerDegrees(value);
    }

    /// <summary>Scale accumulated down the parent chain (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's +x axis in world space.</summary>
    public Vector3 Right => MathEx.Rotate(Vector3.UnitX, Rotation);

    /// <summary>The object's +y axis in world space.</summary>
    public Vector3 Up => MathEx.Rotate(Vector3.UnitY, Rotation);

    /// <summary>The object's +z axis in world space.</summary>
    public Vector3 Forward => MathEx.Rotate(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector layout).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>Sets world position and rotation in one go, notifying listeners once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathEx.FromEulerDegrees(eulerDegrees);

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>, keeping world up as up.</summary>
    public void LookAt(Vector3 target) => Rotation = MathEx.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A world-space point, in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>A local direction in world space, rotated but not scaled.</summary>
    public Vector3 TransformDirection(Vector3 local) => MathEx.Rotate(local, Rotation);

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose stays where it was.
    /// Joining or leaving a running scene runs the usual activation hooks.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        }

        var position = Position;
        var rotation = Rotation;
        var wasActive = Object.ActiveInHierarchy;
        var oldWorld = Object.World;

        var listeners = Object.TransformListenerCount + listenersBelow;
        parent?.children.Remove(this);
        parent?.CountListeners(-listeners);
        parent = newParent;
        newParent?.children.Add(this);
        newParent?.CountListeners(listeners);

        if (keepWorld)
        {
            Rotation = rotation;
            Position = position;
        }

        // A new parent changes what a collider rides on and the scale it inherits, whatever the local values.
        Changed(scaled: true);

        Object.AfterReparent(oldWorld, wasActive);
    }

    /// <summary>Index among the parent's children.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        // Walked name by name without splitting: every clone's animator looks its parts up.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.Object.Name)) { next = child; break; }
            }

            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Sets the local pose without notifying listeners (used by physics writing back its result).</summary>
    internal void SetLocalPoseSilently(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        Version++;
        MarkDirty(notify: false, this, scaled: false);
    }

    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            SetLocalPoseSilently(position, rotation);
            return;
        }

        Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
        SetLocalPoseSilently(Vector3.Transform(position, inverse), Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation));
    }

    /// <summary>Listeners on this transform's own object came or went: the ancestors keep count of those below them.</summary>
    internal void ListenersChanged(int delta)
    {
        listenersHere += delta;
        parent?.CountListeners(delta);
    }

    private void CountListeners(int delta)
    {
        for (var t = this; t != null; t = t.parent) t.listenersBelow += delta;
    }

    private void Changed(bool scaled)
    {
        Version++;
        MarkDirty(notify: true, this, scaled);
    }

    // Listeners hear which transform moved and whether a scale changed: a collider riding a body that moved as a
    // whole keeps its place on the body and has nothing to redo.
    private void MarkDirty(bool notify, Transform origin, bool scaled)
    {
        var wasDirty = worldDirty;
        worldDirty = true;
        if (notify && listenersHere > 0) Object.NotifyTransformChanged(origin, scaled);

        // A refresh always starts from the root, so below a transform that was dirty already every descendant is
        // dirty too: only listeners down there are left to tell.
        if (wasDirty && (!notify || listenersBelow == 0)) return;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty(notify, origin, scaled);
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    internal bool IsOrIsBelow(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }

        return false;
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }
}
