/*
 * Holds preferences in a public dictionary that lives as long as the object; Save writes nothing
 * and just counts its calls, so a test can check that code asked for a save.
 */
namespace BF;

/// <summary>A backend that keeps everything in memory (tests, tools).</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    public readonly Dictionary<string, string> Entries = new();
    public int Saves;
    public string GetString(string key, string defaultValue) => Entries.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => Entries[key] = value;
    public bool HasKey(string key) => Entries.ContainsKey(key);
    public void DeleteKey(string key) => Entries.Remove(key);
    public void DeleteAll() => Entries.Clear();
    public void Save() => Saves++;
}
