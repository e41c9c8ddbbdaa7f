namespace Koril.Platform.Scenes;

/// <summary>
/// Anything attached to a <see cref="SceneObject"/>: behaviours, colliders, bodies, renderers, UI elements.
/// Engine systems hear about a component's life through the internal hooks; game code only sees the object.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => owner ?? NotAttached();

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The world the owning object lives in, or null for a template.</summary>
    public World? World => owner?.World;

    internal bool IsAttached => owner != null;

    // Apart, so the getter above is small enough to inline: every transform, time and world read goes through it.
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>Called once on a clone after every field was copied and every reference inside the template remapped.
    /// Override to remap references the generic copy cannot see (for example inside nested objects).</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    /// <summary>The owning object entered the running scene or became active in its hierarchy.</summary>
    internal virtual void Activated() { }

    /// <summary>The owning object left the scene or became inactive in its hierarchy.</summary>
    internal virtual void Deactivated() { }

    /// <summary>The owning object is destroyed; called after <see cref="Deactivated"/>.</summary>
    internal virtual void Destroyed() { }

    /// <summary>The owning object's first activation: behaviours run their create hook here.</summary>
    internal virtual void Created() { }

    /// <summary>True while <see cref="Created"/> is still owed: a component attached to a hidden object after that
    /// object's first activation gets it when the object shows again.</summary>
    internal virtual bool AwaitsCreate => false;

    /// <summary>The owning transform (or an ancestor) moved, by code rather than by the physics step.</summary>
    internal virtual void TransformChanged(Transform origin, bool scaled) { }

    /// <summary>Whether <see cref="TransformChanged"/> should be called: most components don't care.</summary>
    internal virtual bool ListensToTransform => false;

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.ResetAfterCopy();
        return copy;
    }

    /// <summary>Clears engine bookkeeping copied by <see cref="ShallowCopy"/>, so a clone starts fresh.</summary>
    internal virtual void ResetAfterCopy() { }
}
