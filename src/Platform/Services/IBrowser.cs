namespace Koril.Platform.Services;

/// <summary>Opens a web page outside the game (the store page, the privacy policy).</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>, which must be an absolute http or https address.</summary>
    /// <returns>False when the address was refused or the opener could not be started (a log line says which).</returns>
    bool Open(string url);
}
