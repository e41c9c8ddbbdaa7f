namespace Koril.Platform.Animation;

/// <summary>
/// Something a clip does at a moment of its time: either an action called with the animator, or an operation
/// of a behaviour on the animator's object, found by name when the animator binds (a method with no parameters
/// or one string parameter, which receives <see cref="Argument"/>). Fires once each time the playhead passes.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, Action<Animator>? action, string? operation, string? argument)
    {
        Time = time;
        Action = action;
        Operation = operation;
        Argument = argument;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    /// <summary>The action to call with the animator, or null when the event names an <see cref="Operation"/>.</summary>
    public Action<Animator>? Action { get; }

    /// <summary>Name of the behaviour method to call, or null for an action.</summary>
    public string? Operation { get; }

    /// <summary>The string handed to an operation that takes one; null for none.</summary>
    public string? Argument { get; }
}
