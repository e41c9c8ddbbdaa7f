namespace Koril.Proof;

/// <summary>
/// What a data folder holds, read without the game's own code: prefs.json and its backup parsed as plain JSON, and
/// the progress string under "Law" taken apart by its written form. A check that used the store's own reader would
/// share that reader's faults.
/// </summary>
public sealed class SaveFolder
{
    public const string Prefs = "prefs.json";
    public const string Backup = "prefs.json.bak";

    private SaveFolder(string folder)
    {
        Folder = folder;
        MainBytes = ReadOrNull(Path.Combine(folder, Prefs));
        BackupBytes = ReadOrNull(Path.Combine(folder, Backup));
        Main = MainBytes is null ? null : SaveContent.Parse(MainBytes);
        BackupContent = BackupBytes is null ? null : SaveContent.Parse(BackupBytes);
    }

    public string Folder { get; }

    public byte[]? MainBytes { get; }

    public byte[]? BackupBytes { get; }

    /// <summary>prefs.json when it exists and is whole; null when missing or damaged.</summary>
    public SaveContent? Main { get; }

    public SaveContent? BackupContent { get; }

    public bool MainExists => MainBytes is not null;

    public static SaveFolder Read(string folder) => new(folder);

    private static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
