using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Tournament;

/// <summary>
/// Which of the history's matches are which entries of a tournament service, and the templates it
/// served last, in two tables of tournament.db beside the history. The history keys matches by
/// its own random 64-bit ids; a service numbers its entries from 1, and two services (or one whose
/// database was made again) would reuse numbers. The connection is this object's own and every
/// use takes its lock, so the backend can write from the thread its answer arrives on.
/// </summary>
sealed class ServiceEntries : IDisposable
{
    const int BusySeconds = 10;
    const string Schema = """
        CREATE TABLE IF NOT EXISTS service_entries (
            id INTEGER PRIMARY KEY,
            server TEXT NOT NULL,
            entry_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS service_templates (
            server TEXT PRIMARY KEY NOT NULL,
            json TEXT NOT NULL);
        """;

    readonly string _server;
    readonly string? _path;
    SqliteConnection? _c;
    bool _opened;
    readonly Dictionary<ulong, long> _memory = new();
    readonly object _gate = new();
    string? _templates;

    /// <param name="storePath">tournament.db; null: in memory for the run.</param>
    /// <param name="server">The service's base address: the entries are its.</param>
    public ServiceEntries(string? storePath, string server)
    {
        _server = server;
        _path = storePath;
    }

    /// <summary>
    /// The connection, opened at the first use (under the lock): by then the stand-in has opened
    /// tournament.db and made it its own, so these tables join the store's, never start a file it would refuse.
    /// </summary>
    SqliteConnection? Connection()
    {
        if (_opened) return _c;
        _opened = true;
        if (_path == null || !File.Exists(_path)) return null;
        try
        {
            _c = Storage.SqliteFile.Open(_path, BusySeconds);
            Execute(Schema);
        }
        catch (SqliteException e)
        {
            _c?.Dispose();
            _c = null;
            Log.Warning($"Tournament: the service's entries cannot be kept in '{_path}' ({e.Message}); they are kept for this run only.");
        }
        return _c;
    }

    /// <summary>A new history id for the service's entry <paramref name="entryId"/>, kept.</summary>
    public ulong Add(long entryId)
    {
        ulong id = TournamentStore.NonZeroRandom();
        lock (_gate)
        {
            _memory[id] = entryId;
            Try("keeping an entry", () => Execute("INSERT INTO service_entries (id, server, entry_id) VALUES ($id, $s, $e)",
                ("$id", TournamentStore.ToDb(id)), ("$s", _server), ("$e", entryId)));
        }
        return id;
    }

    /// <summary>The service's entry behind history id <paramref name="id"/>, or null when it is no entry of this service.</summary>
    public long? Remote(ulong id)
    {
        lock (_gate)
        {
            if (_memory.TryGetValue(id, out long e)) return e;
            if (Connection() == null) return null;
            using var cmd = Command("SELECT entry_id FROM service_entries WHERE id = $id AND server = $s", ("$id", TournamentStore.ToDb(id)), ("$s", _server));
            return cmd.ExecuteScalar() is long v ? v : null;
        }
    }

    public void KeepTemplates(string json)
    {
        lock (_gate)
        {
            _templates = json;
            Try("keeping the templates", () => Execute(
                "INSERT INTO service_templates (server, json) VALUES ($s, $j) ON CONFLICT (server) DO UPDATE SET json = excluded.json",
                ("$s", _server), ("$j", json)));
        }
    }

    /// <summary>The templates this service served last, or null.</summary>
    public string? KeptTemplates()
    {
        lock (_gate)
        {
            if (_templates != null || Connection() == null) return _templates;
            using var cmd = Command("SELECT json FROM service_templates WHERE server = $s", ("$s", _server));
            return cmd.ExecuteScalar() as string;
        }
    }

    void Try(string what, Action write)
    {
        if (Connection() == null) return;
        try { write(); }
        catch (SqliteException e) { Log.Warning($"Tournament: {what} in tournament.db failed ({e.Message}); kept for this run only."); }
    }

    SqliteCommand Command(string sql, params (string name, object value)[] args)
    {
        var cmd = _c!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    void Execute(string sql, params (string name, object value)[] args)
    {
        using var cmd = Command(sql, args);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate) _c?.Dispose();
    }
}
