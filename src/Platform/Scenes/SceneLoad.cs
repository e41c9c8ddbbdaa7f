namespace Koril.Platform.Scenes;

/// <summary>
/// A scene being built in the background. The old scene keeps running until the new one is complete. Each frame
/// the world runs the builder's chunks until its load budget (<see cref="World.LoadBudgetSeconds"/>) is spent, at
/// least one chunk a frame, then swaps the scene in on the frame after the last chunk.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being built, as asked for.</summary>
    public string SceneName { get; }

    /// <summary>0 when started, 1 once swapped in; it never goes back, so a loading bar can show it as it is.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// True when this load will never finish: no scene has that name, or its builder threw (both logged). The
    /// current scene is left running; the caller decides where to go instead.
    /// </summary>
    public bool Failed { get; internal set; }

    /// <summary>Builder chunks run so far.</summary>
    public int Chunks { get; internal set; }

    /// <summary>Frames that ran chunks of this load.</summary>
    public int Frames { get; internal set; }

    /// <summary>The longest single chunk so far, in seconds of the load clock: what one frame cannot get below.</summary>
    public double LongestChunkSeconds { get; internal set; }

    internal List<SceneObject> Staged { get; } = new();

    // Every staged object in the order it joined, as a scene built at once would hold them.
    internal List<SceneObject> Joined { get; } = new();

    // Their components in the order they were added, which is the order a direct build activates and creates them.
    internal List<Component> JoinedComponents { get; } = new();

    internal bool Built { get; set; }
}
