namespace Koril.Platform.Services;

/// <summary>Shows a folder of the game's own (the shared screenshot's) in the system's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens <paramref name="folder"/>, which must be an existing folder given by its full path.</summary>
    /// <returns>False when the folder was refused or the file manager could not be started (a log line says which).</returns>
    bool Open(string folder);
}
