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

    /// <summary>Opens the file on a worker thread; the first use waits for it (start-up overlaps the window's creation).</summary>
    public static IPrefsBackend OpenInBackground(string? dataDirectory) => new Deferred(Task.Run(() => (IPrefsBackend)Open(dataDirectory)));

    public string FilePath => _store.FilePath;
    public string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public bool HasKey(string key) => _store.HasKey(key);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void DeleteAll() => _store.DeleteAll();
    public void Save() => _store.Save();

    sealed class Deferred(Task<IPrefsBackend> opening) : IPrefsBackend
    {
        IPrefsBackend B => opening.GetAwaiter().GetResult();
        public string GetString(string key, string defaultValue) => B.GetString(key, defaultValue);
        public void SetString(string key, string value) => B.SetString(key, value);
        public bool HasKey(string key) => B.HasKey(key);
        public void DeleteKey(string key) => B.DeleteKey(key);
        public void DeleteAll() => B.DeleteAll();
        public void Save() => B.Save();
    }
}
