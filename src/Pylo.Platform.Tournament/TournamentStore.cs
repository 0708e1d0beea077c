using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The stand-in's one SQLite file, tournament.db: the player's profile, the platform's two
/// volumes and every match with its status and score. Parameterised statements only. Match ids
/// are unsigned 64-bit; SQLite's integers are signed, so an id is stored as the signed number
/// with the same 64 bits and read back the same way (no id is ever lost to rounding or overflow).
/// Main thread only, like the library it stands in for.
/// </summary>
public sealed partial class TournamentStore : IDisposable
{
    public const string FileName = "tournament.db";

    readonly SqliteConnection _c;

    public string Path { get; }

    /// <summary>Where a file found at <see cref="Path"/> that was not a store was moved; null when none was.</summary>
    public string? MovedAside { get; }

    TournamentStore(SqliteConnection c, string path, string? movedAside) { _c = c; Path = path; MovedAside = movedAside; }

    public static TournamentStore OpenIn(string folder) => Open(System.IO.Path.Combine(folder, FileName));

    /// <summary>For a throw-away store (a replay's check, deleted afterwards): commits no longer wait for the disk.</summary>
    public void ForgoDurability() => Execute("PRAGMA synchronous = OFF");

    internal static long ToDb(ulong id) => unchecked((long)id);
    internal static ulong FromDb(long v) => unchecked((ulong)v);
    static string Stamp(DateTime t) => t.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
    static DateTime ReadStamp(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    SqliteCommand Command(string sql, params (string name, object? value)[] args)
    {
        var cmd = _c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    int Execute(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    // ---- profile and volumes ----

    /// <summary>The player's id, made once (a random unsigned 64-bit number) and kept.</summary>
    public ulong PlayerId()
    {
        using (var read = Command("SELECT player_id FROM profile WHERE slot = 1"))
            switch (read.ExecuteScalar())
            {
                case long v: return FromDb(v);
                case null: break;
                case var bad:
                    // No id of ours: the profile gets a new one (the old value is named, not kept).
                    Log.Warning($"Tournament: the profile in '{Path}' holds no player id ('{bad}'); it gets a new one.");
                    Execute("UPDATE profile SET player_id = $id WHERE slot = 1", ("$id", ToDb(NonZeroRandom())));
                    return PlayerId();
            }
        ulong id = NonZeroRandom();
        // A concurrent maker may have won; the stored id is the one that counts.
        Execute("INSERT OR IGNORE INTO profile (slot, player_id, created_at) VALUES (1, $id, $at)", ("$id", ToDb(id)), ("$at", Stamp(DateTime.UtcNow)));
        return PlayerId();
    }

    internal static ulong NonZeroRandom()
    {
        ulong v;
        do v = (ulong)System.Random.Shared.NextInt64() ^ ((ulong)System.Random.Shared.Next(2) << 63); while (v == 0);
        return v;
    }

    /// <summary>A stored volume (0 to 1), or null when it was never set.</summary>
    public float? Volume(string name)
    {
        using var cmd = Command("SELECT value FROM volumes WHERE name = $n", ("$n", name));
        return cmd.ExecuteScalar() is double d && double.IsFinite(d) ? Math.Clamp((float)d, 0f, 1f) : null;
    }

    public void SetVolume(string name, float value) =>
        Execute("INSERT INTO volumes (name, value) VALUES ($n, $v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("$n", name), ("$v", (double)value));

    public void Dispose()
    {
        _c.Dispose();
        ReleaseAllPlaying();
    }
}
