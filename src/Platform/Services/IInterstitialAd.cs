namespace Koril.Platform.Services;

/// <summary>
/// A full-screen ad shown between runs. Load it, check <see cref="IsLoaded"/>, show it. Its events may be raised
/// on a thread other than the main one, as with <see cref="IRewardedVideo"/>.
/// </summary>
public interface IInterstitialAd
{
    /// <summary>An ad has been loaded and <see cref="Show"/> would show it.</summary>
    event Action? Loaded;

    /// <summary>The ad has been closed and the game is back on screen.</summary>
    event Action? Closed;

    /// <summary>A load failed; the argument says why.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>Whether an ad is loaded and <see cref="Show"/> would show it.</summary>
    bool IsLoaded { get; }

    /// <summary>Requests an ad; ends with <see cref="IsLoaded"/> turning true, or with <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest? request = null);

    /// <summary>Shows the loaded ad; does nothing when none is loaded. A shown ad is used up.</summary>
    void Show();

    /// <summary>Lets the ad go: a load on its way reports nothing more, and an ad not yet on screen is never shown.</summary>
    void Destroy();
}
