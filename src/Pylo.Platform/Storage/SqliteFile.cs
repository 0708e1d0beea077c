using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

/// <summary>What the two stores of the data folder share about opening a file of their own.</summary>
public static class SqliteFile
{
    /// <summary>SQLite's result codes for a file that is not a usable database.</summary>
    public const int Corrupt = 11, NotADatabase = 26;

    static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// An open, unpooled connection (the file must really be closed before it can be moved aside)
    /// that waits up to <paramref name="busySeconds"/> for another connection's lock.
    /// </summary>
    public static SqliteConnection Open(string path, int busySeconds)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = busySeconds,
        }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA busy_timeout = {busySeconds * 1000}";
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Why a non-empty file at <paramref name="path"/> is certainly no SQLite database (no header);
    /// null when it may be one, or is missing, empty or unreadable. Judged without SQLite: a connection that fails
    /// on such a file may stay open until the collector finalises it, and a file made later at a
    /// recycled inode would then share that connection's locks.
    /// </summary>
    public static string? NotADatabaseReason(string path)
    {
        // A new store is the common case (every replay's check makes one): no exception for it.
        if (!File.Exists(path)) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return null;
            var head = new byte[Header.Length];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return n == head.Length && head.AsSpan().SequenceEqual(Header) ? null : "not an SQLite database (no database header)";
        }
        // Missing, unreadable or locked: SQLite's own opening says what is wrong.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
