namespace Koril.Platform.Storage;

/// <summary>
/// The few file operations the preferences store makes. The store goes through this seam so tests can stop
/// a write at any point and check that what is left on disk is always a whole file.
/// </summary>
internal interface IPreferenceFiles
{
    /// <summary>The file's bytes, or null when it does not exist.</summary>
    byte[]? ReadAll(string path);

    bool Exists(string path);

    /// <summary>Creates (or truncates) a file for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes a written stream through to the device, so a rename after it never exposes a half-written file.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames a file; throws <see cref="IOException"/> when the target exists and <paramref name="overwrite"/> is false.</summary>
    void Move(string from, string to, bool overwrite);

    /// <summary>
    /// Pushes the folder's entries through to the device, so a rename survives a power cut. Does nothing where the
    /// platform cannot do it.
    /// </summary>
    void FlushDirectory(string path);

    /// <summary>The paths of the files in <paramref name="folder"/> whose names start with <paramref name="prefix"/>.</summary>
    string[] List(string folder, string prefix);

    void Delete(string path);

    void CreateDirectory(string path);
}
