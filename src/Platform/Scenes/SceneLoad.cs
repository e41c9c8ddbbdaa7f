namespace Koril.Platform.Scenes;

/// <summary>A scene being built in the background. The old scene keeps running until the new one is complete.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, IEnumerator<float> steps)
    {
        SceneName = sceneName;
        Steps = steps;
    }

    /// <summary>The scene being built, as registered.</summary>
    public string SceneName { get; }

    /// <summary>0 when started, 1 once built; readable every frame for a loading bar.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator<float> Steps { get; }

    internal List<SceneObject> Staged { get; } = new();

    internal bool Built { get; set; }
}
