namespace Koril.Platform.Services;

/// <summary>
/// The ad network's one shared rewarded video: load it, wait for <see cref="Loaded"/>, show it, and grant the
/// reward on <see cref="Rewarded"/> (a player who closes the video early gets <see cref="Closed"/> without it).
/// </summary>
/// <remarks>
/// Every event may be raised on a thread other than the main one, as the phone's network does, and may be
/// raised before <see cref="Load"/> or <see cref="Show"/> returns. Handlers should only record what happened
/// (set a flag under a lock, or hand it to the main thread) and must not touch scene objects directly.
/// </remarks>
public interface IRewardedVideo
{
    /// <summary>A video has been loaded and can be shown.</summary>
    event Action? Loaded;

    /// <summary>A load failed; the argument says why ("no fill", a network error).</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The video is about to cover the screen.</summary>
    event Action? Opening;

    /// <summary>The video has started playing.</summary>
    event Action? Started;

    /// <summary>The video has been closed, watched to the end or not.</summary>
    event Action? Closed;

    /// <summary>The player earned the reward: its type (e.g. "coins") and amount.</summary>
    event Action<string, double>? Rewarded;

    /// <summary>The player tapped the video and left the game for the advertiser.</summary>
    event Action? LeftApplication;

    /// <summary>Whether a video is loaded and <see cref="Show"/> would play it.</summary>
    bool IsLoaded { get; }

    /// <summary>
    /// Requests a video for <paramref name="adUnitId"/>; ends with <see cref="Loaded"/> or <see cref="FailedToLoad"/>.
    /// A load asked for while one is on its way, or while a video is loaded or playing, is ignored.
    /// </summary>
    void Load(string adUnitId, AdRequest? request = null);

    /// <summary>Plays the loaded video; does nothing when none is loaded. A shown video is used up.</summary>
    void Show();
}
