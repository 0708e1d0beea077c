using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

/// <summary>
/// A persistent map from text keys to text, integer or float values, kept in one SQLite file.
/// </summary>
/// <remarks>
/// <para>Each entry has one kind, the kind of its last write. Reading a key under another kind
/// (an int entry read as a string, say) or a missing key answers the caller's default.</para>
/// <para>Durability: writes (<c>Set*</c>, <see cref="DeleteKey"/>, <see cref="DeleteAll"/>) go into a
/// pending transaction that this store reads back at once; <see cref="Save"/> commits it. The file is
/// in WAL mode with synchronous=NORMAL, so a commit is an append to the write-ahead log with no
/// fsync: it survives the process being killed at any later point, and the database stays intact
/// on power loss, which may at worst roll back the last few commits. A full fsync per save would
/// cost milliseconds on the main thread for settings that are cheap to lose to a power cut.
/// Writes not yet saved are lost if the process is killed; <see cref="Dispose"/> saves them.</para>
/// <para>A file that is certainly not a preference database of ours (not SQLite, damaged, another
/// application's) is moved aside with its log files under "NAME.unreadable-YYYYMMDD-HHMMSS" and a new
/// store is started; nothing is deleted. Several processes may open one file at once: opening holds
/// the lock file "NAME.lock" beside it, and making a new store and checking it are one step under
/// SQLite's write lock, so no process takes another's half-made store for a foreign one. A file that cannot be
/// opened at all (no access, a folder in its place) throws <see cref="PreferenceStoreException"/>.</para>
/// <para>A write that fails (a read-only file, a full disk) never throws: the store copies what it
/// holds into memory and carries on there for the rest of its life, with <see cref="NotSavingReason"/>
/// saying why and <see cref="SavingStopped"/> raised once.</para>
/// <para>Meant for the main thread; calls from other threads are serialised by a lock, so misuse
/// costs waiting but never a damaged file.</para>
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    readonly object _gate = new();
    SqliteConnection _connection;
    SqliteCommand _select = null!, _upsert = null!, _delete = null!, _deleteAll = null!;
    SqliteTransaction? _pending;
    bool _disposed;

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved, or null when the file was fine.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>Null while writes reach the file; otherwise why they are kept in memory only.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>Raised once, with <see cref="NotSavingReason"/>, when writes stop reaching the file.</summary>
    public event Action<string>? SavingStopped;

    /// <summary>Opens (or creates) the store in <paramref name="filePath"/>; its folder must exist.</summary>
    /// <exception cref="PreferenceStoreException">The file cannot be opened or made.</exception>
    public PreferenceStore(string filePath) : this(filePath, maxPageCount: 0) { }

    /// <summary>As above; <paramref name="clock"/> times the waits for another process's locks at open (tests give a fake one).</summary>
    public PreferenceStore(string filePath, TimeProvider clock) : this(filePath, maxPageCount: 0, clock) { }

    /// <summary>With <paramref name="maxPageCount"/> &gt; 0 the file may not grow beyond that many pages (a full disk, for tests).</summary>
    internal PreferenceStore(string filePath, int maxPageCount, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        try
        {
            (_connection, MovedAsidePath) = OpenOrReplace(FilePath, clock ?? TimeProvider.System);
            if (maxPageCount > 0) Scalar(_connection, $"PRAGMA max_page_count = {maxPageCount}");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or (IOException and not PreferenceStoreException))
        {
            throw new PreferenceStoreException(FilePath, e.Message, e);
        }
        PrepareCommands();
    }

    PreferenceStore(string filePath, string notSavingReason)
    {
        FilePath = filePath;
        NotSavingReason = notSavingReason;
        _connection = OpenMemory();
        CopyReadable(filePath, _connection);
        PrepareCommands();
    }

    /// <summary>
    /// A store in memory only, standing in for <paramref name="filePath"/> that could not be opened
    /// (<paramref name="reason"/> says why; it becomes <see cref="NotSavingReason"/>). It starts with
    /// the file's entries when the file can still be read as a store of ours (a full disk, say), else empty.
    /// </summary>
    public static PreferenceStore InMemory(string filePath, string reason) => new(filePath, reason);

    void PrepareCommands()
    {
        _select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                          "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    /// <summary>True when writes are waiting for <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _pending != null; } }

    public string GetString(string key, string defaultValue = "") =>
        Read(key, EntryKind.Text, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, EntryKind.Int, out var v) && v is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    /// <summary>The float under <paramref name="key"/>; NaN, infinities and -0 round-trip.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Read(key, EntryKind.Float, out var v)) return defaultValue;
        return v switch
        {
            double d => (float)d,
            null => float.NaN,
            _ => defaultValue,
        };
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, EntryKind.Text, value);
    }

    public void SetInt(string key, int value) => Write(key, EntryKind.Int, (long)value);

    public void SetFloat(string key, float value) =>
        Write(key, EntryKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value); // SQLite has no NaN

    /// <summary>True when an entry of any kind exists under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => Read(key, null, out _);

    /// <summary>Removes the entry under <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) Execute(Op.Delete, key);
    }

    /// <summary>Removes every entry.</summary>
    public void DeleteAll()
    {
        lock (_gate) Execute(Op.DeleteAll, null);
    }

    /// <summary>Commits the pending writes to the file; from here on they survive a process kill.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending == null) return;
            var t = _pending;
            _pending = null;
            try
            {
                t.Commit();
                t.Dispose();
                _unsaved.Clear();
            }
            catch (SqliteException e)
            {
                try { t.Dispose(); } catch (SqliteException) { } // rolls back what SQLite kept of it
                if (NotSavingReason != null) throw;
                KeepInMemory(e);
            }
        }
    }

    /// <summary>Saves pending writes and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try { if (_pending != null) Save(); }
            finally
            {
                _disposed = true;
                DisposeConnection();
            }
        }
    }
}
