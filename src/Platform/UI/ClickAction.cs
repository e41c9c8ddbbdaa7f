using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>One entry of a button's click list: a handler and the argument configured for it in the scene.</summary>
internal abstract class ClickAction
{
    public abstract void Invoke();

    /// <summary>A copy for a cloned button, with handlers bound to components inside the template rebound to the clone's.</summary>
    public abstract ClickAction Remapped(CloneMap map);

    protected static TDelegate Remap<TDelegate>(TDelegate handler, CloneMap map) where TDelegate : Delegate
    {
        Delegate? result = null;
        foreach (var d in handler.GetInvocationList())
        {
            var one = d.Target != null && map.TryRemap(d.Target, out var target) ? Delegate.CreateDelegate(typeof(TDelegate), target, d.Method) : d;
            result = Delegate.Combine(result, one);
        }

        return (TDelegate)result!;
    }
}

internal sealed class ClickAction0(Action handler) : ClickAction
{
    public override void Invoke() => handler();

    public override ClickAction Remapped(CloneMap map) => new ClickAction0(Remap(handler, map));
}

internal sealed class ClickAction1<T>(Action<T> handler, T argument) : ClickAction
{
    public override void Invoke() => handler(argument);

    public override ClickAction Remapped(CloneMap map)
    {
        var arg = argument;
        if (arg is not null && !typeof(T).IsValueType && map.TryRemap(arg, out var copy)) arg = (T)copy;
        return new ClickAction1<T>(Remap(handler, map), arg);
    }
}
