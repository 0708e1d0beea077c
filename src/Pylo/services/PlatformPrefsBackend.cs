using Pylo.Platform.Storage;

namespace BF;

/// <summary>The platform's preference file (one SQLite database in the data folder) as the secure store's backend.</summary>
public sealed class PlatformPrefsBackend : IPrefsBackend
{
    readonly PreferenceStore _store;

    PlatformPrefsBackend(PreferenceStore store) { _store = store; }

    /// <summary>Opens (and creates) prefs.db in <paramref name="dataDirectory"/>, or in the user's data folder for Pylo.</summary>
    public static PlatformPrefsBackend Open(string? dataDirectory)
    {
        Preferences.Open(dataDirectory);
        return new PlatformPrefsBackend(Preferences.Store);
    }

    public string FilePath => _store.FilePath;
    public string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public bool HasKey(string key) => _store.HasKey(key);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void DeleteAll() => _store.DeleteAll();
    public void Save() => _store.Save();
}
