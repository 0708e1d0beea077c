using Pylo.Platform.Storage;

namespace BF;

/// <summary>The platform's preference file (one SQLite database in the data folder) as the secure store's backend.</summary>
public sealed class PlatformPrefsBackend : IPrefsBackend
{
    readonly PreferenceStore _store;

    PlatformPrefsBackend(PreferenceStore store)
    {
        _store = store;
        store.SavingStopped += reason => BF_PrefsStore.ReportNotSaving(store.FilePath, reason);
        if (store.NotSavingReason is { } r) BF_PrefsStore.ReportNotSaving(store.FilePath, r);
    }

    /// <summary>
    /// Opens (and creates) prefs.db in <paramref name="dataDirectory"/>, or in the user's data folder for Pylo.
    /// A file that cannot be opened throws <see cref="PreferenceStoreException"/>, or with
    /// <paramref name="inMemoryWhenUnusable"/> gives a store in memory for this run.
    /// </summary>
    public static PlatformPrefsBackend Open(string? dataDirectory, bool inMemoryWhenUnusable = false)
    {
        PreferenceStore store;
        try { store = Preferences.Open(dataDirectory); }
        catch (PreferenceStoreException e) when (inMemoryWhenUnusable)
        {
            Log.Error($"{e.Message}; settings are kept in memory until the program ends.");
            store = Preferences.OpenInMemory(e.FilePath, e.Reason);
        }
        return new PlatformPrefsBackend(store);
    }

    /// <summary>Opens the file on a worker thread; the first use waits for it (start-up overlaps the window's creation).</summary>
    public static IPrefsBackend OpenInBackground(string? dataDirectory, bool inMemoryWhenUnusable = false) =>
        new Deferred(Task.Run(() => (IPrefsBackend)Open(dataDirectory, inMemoryWhenUnusable)));

    public string FilePath => _store.FilePath;
    public string? NotSavingReason => _store.NotSavingReason;
    public string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public bool HasKey(string key) => _store.HasKey(key);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void DeleteAll() => _store.DeleteAll();
    public void Save() => _store.Save();

    sealed class Deferred(Task<IPrefsBackend> opening) : IPrefsBackend
    {
        IPrefsBackend B => opening.GetAwaiter().GetResult();
        public string? NotSavingReason => B.NotSavingReason;
        public string GetString(string key, string defaultValue) => B.GetString(key, defaultValue);
        public void SetString(string key, string value) => B.SetString(key, value);
        public bool HasKey(string key) => B.HasKey(key);
        public void DeleteKey(string key) => B.DeleteKey(key);
        public void DeleteAll() => B.DeleteAll();
        public void Save() => B.Save();
    }
}
