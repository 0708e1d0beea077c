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
        lock (Gate)
        {
            Close();
            Directory.CreateDirectory(folder);
            _store = new PreferenceStore(Path.Combine(folder, FileName));
            if (!_exitHooked)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
            }
            return _store;
        }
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
