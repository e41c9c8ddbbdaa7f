namespace Koril.Platform.Storage;

public sealed partial class Preferences
{
    /// <summary>
    /// Every key with its value, integers and texts, sorted by key: what a replay carries so that its run starts
    /// from the same progress, upgrades and settings.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (gate)
        {
            var all = new List<KeyValuePair<string, object>>(ints.Count + strings.Count);
            foreach (var (key, value) in ints) all.Add(new(key, value));
            foreach (var (key, value) in strings) all.Add(new(key, value));
            all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return all;
        }
    }
}
