using Pylo.Platform.Hosting;

namespace Pylo.Platform.Storage;

/// <summary>
/// The process-wide preference store: "prefs.db" in the data folder. The game calls
/// <see cref="Open"/> once with its data folder at start-up; without it the first use opens
/// the store in <see cref="Application.PersistentDataPath"/>. See <see cref="PreferenceStore"/>
/// for the kinds of entry and when writes reach the disk (at <see cref="Save"/>; pending writes
/// are also saved when the process exits normally).
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.db";

    static readonly object Gate = new();
    static PreferenceStore? _store;
    static bool _exitHooked;

    /// <summary>The open store (opened in the default folder on first use).</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ?? Open();
        }
    }

    /// <summary>True once a store is open.</summary>
    public static bool IsOpen { get { lock (Gate) return _store != null; } }

    /// <summary>
    /// Opens "prefs.db" in <paramref name="folder"/> (created when missing; null means
    /// <see cref="Application.PersistentDataPath"/>), saving and closing the store open before.
    /// </summary>
    public static PreferenceStore Open(string? folder = null)
    {
        folder ??= Application.PersistentDataPath;
        string path = Path.GetFullPath(Path.Combine(folder, FileName));
        lock (Gate)
        {
            Close();
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException(path, $"its folder cannot be made ({e.Message})", e);
            }
            return Keep(new PreferenceStore(path));
        }
    }

    /// <summary>
    /// Makes an empty in-memory store the open one, standing in for <paramref name="filePath"/> that
    /// could not be opened (<paramref name="reason"/>): the program runs on, and nothing it sets is kept.
    /// </summary>
    public static PreferenceStore OpenInMemory(string filePath, string reason)
    {
        lock (Gate)
        {
            Close();
            return Keep(PreferenceStore.InMemory(filePath, reason));
        }
    }

    static PreferenceStore Keep(PreferenceStore store)
    {
        _store = store;
        if (!_exitHooked)
        {
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        }
        return store;
    }

    /// <summary>Saves and closes the open store, if any; the next use opens the default one.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            var s = _store;
            _store = null;
            s?.Dispose();
        }
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Commits pending writes to the file (see <see cref="PreferenceStore.Save"/>).</summary>
    public static void Save() => Store.Save();
}
