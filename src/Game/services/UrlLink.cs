using Koril.Platform.Scenes;

namespace Koril.Game.Services;

/// <summary>A link button's behaviour: opens a web address in the player's browser.</summary>
public sealed class UrlLink : Behaviour
{
    /// <summary>
    /// Opens <paramref name="url"/>. Only http and https addresses are opened, by the browser itself with the address as
    /// its one argument (no shell); anything else is refused with a log line and nothing is started.
    /// </summary>
    public void GetURL(string url)
    {
        if (!W.Services.Browser.Open(url ?? "")) Log.Info("UrlLink: \"" + url + "\" was not opened");
    }
}
