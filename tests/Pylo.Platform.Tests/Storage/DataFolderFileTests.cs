/*
 * Runs the preference store and the tournament store through one table of file conditions and
 * expects each to open, move the file aside or refuse. Cases names the combinations; the test
 * prepares the file, takes a copy of its bytes, opens the store through its Store entry and
 * compares the result with the expected Outcome. Preparation often opens the store once to create
 * a genuine file, which Raw then alters with plain SQL. Locks and read-only states last until the
 * finally block, which runs before the temporary folder is disposed.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Pylo.Platform.Storage;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Storage;

/// <summary>The data folder's two SQLite stores, opened through their one opener, against the same damaged, foreign, locked and unwritable files.</summary>
public class DataFolderFileTests
{
    /// <summary>
    /// Opens means no error and nothing moved, MovedAside means the old file was renamed and a new
    /// store took its place, and Refused means an IOException with the file left alone.
    /// </summary>
    public enum Outcome { Opens, MovedAside, Refused }

    /// <summary>One store: its file name, the mark of a moved-aside file, and an opening that writes and reads one value.</summary>
    sealed record Store(string FileName, string AsideMark, Func<string, bool, string?> Open)
    {
        /// <summary>
        /// Returns the path the old file was moved to, or null if it stayed. Pass write: false
        /// while another connection holds the write lock.
        /// </summary>
        public string? OpenAndUse(string path, bool write = true) => Open(path, write);
    }

    /// <summary>
    /// The keys are the store names that Cases hands to the test.
    /// </summary>
    static readonly Dictionary<string, Store> Stores = new()
    {
        ["prefs"] = new("prefs.db", "unreadable", (path, write) =>
        {
            // The store is closed before the lambda returns, so the test can then alter, lock or
            // read the file.
            using var s = new PreferenceStore(path);
            // Opening is all that is tried here, since a write would meet the other connection's
            // lock.
            if (!write) return s.MovedAsidePath;
            s.SetInt("k", 7);
            s.Save();
            Assert.Equal(7, s.GetInt("k"));
            return s.MovedAsidePath;
        }),
        ["tournament"] = new(TournamentStore.FileName, "not-ours", (path, write) =>
        {
            using var s = TournamentStore.Open(path);
            if (!write) return s.MovedAside;
            s.SetVolume("music", 0.5f);
            Assert.Equal(0.5f, s.Volume("music"));
            Assert.NotEqual(0UL, s.PlayerId());
            return s.MovedAside;
        }),
    };

    /// <summary>
    /// Both stores get the same expectations, except for the read-only file of their own.
    /// </summary>
    public static TheoryData<string, string, Outcome> Cases()
    {
        var data = new TheoryData<string, string, Outcome>();
        foreach (var store in Stores.Keys)
        {
            data.Add(store, "missing", Outcome.Opens);
            data.Add(store, "empty", Outcome.Opens);
            data.Add(store, "ours, locked by a writer", Outcome.Opens);
            data.Add(store, "ours, from before", Outcome.Opens);
            data.Add(store, "not SQLite, with a journal", Outcome.MovedAside);
            data.Add(store, "another program's database", Outcome.MovedAside);
            data.Add(store, "the other store's file", Outcome.MovedAside);
            data.Add(store, "ours, damaged", Outcome.MovedAside);
            data.Add(store, "ours, from a newer version", Outcome.Refused);
            data.Add(store, "a folder in its place", Outcome.Refused);
            data.Add(store, "not SQLite, in a read-only folder", Outcome.Refused);
            // The preferences play on in memory; the tournament's matches could never get a score.
            data.Add(store, "ours, read-only", store == "prefs" ? Outcome.Opens : Outcome.Refused);
        }
        return data;
    }

    [SkippableTheory, MemberData(nameof(Cases))]
    public void Both_stores_meet_the_same_files_the_same_way(string storeName, string file, Outcome expected)
    {
        var store = Stores[storeName];
        using var folder = new TempFolder();
        var path = folder.File(store.FileName);
        // Collects what gives write access back; without it the temporary folder might not be
        // deletable.
        var undo = new List<IDisposable>();
        SqliteConnection? writer = null;
        try
        {
            switch (file)
            {
                case "missing": break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "ours, locked by a writer":
                    store.OpenAndUse(path);
                    // Without pooling, disposing the connection really closes the file instead of
                    // keeping it open for reuse.
                    writer = new SqliteConnection($"Data Source={path};Pooling=False");
                    writer.Open();
                    // BEGIN IMMEDIATE takes SQLite's write lock at once, and it is held until the
                    // writer is disposed in the finally block.
                    Raw(writer, "BEGIN IMMEDIATE"); // another process in the middle of a write
                    break;
                case "ours, from before":
                    store.OpenAndUse(path);
                    // Takes an index and a column away from a current file to imitate an older
                    // schema, which opening must accept. The preferences file is simply opened a
                    // second time.
                    if (storeName == "tournament") Raw(path, "DROP INDEX matches_by_start; ALTER TABLE matches DROP COLUMN verification;");
                    break;
                case "not SQLite, with a journal":
                case "not SQLite, in a read-only folder":
                    // The bytes run 0, 7, 14 and so on, so they lack the "SQLite format 3" text
                    // that starts a database file.
                    File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
                    // A journal belongs to its database by name, so it must move along with it;
                    // left behind, it would sit beside the new store.
                    if (file.EndsWith("journal", StringComparison.Ordinal)) File.WriteAllText(path + "-journal", "its journal");
                    else Skip.If(ReadOnlyFolder(folder.Path, undo) == false, "cannot make a folder read-only here");
                    break;
                // A valid database, so only its contents and application_id can tell that it is
                // not ours.
                case "another program's database": Raw(path, "CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('keep me'); PRAGMA application_id = 1234;"); break;
                // Single holds while there are exactly two stores; a third would make it throw.
                case "the other store's file": Stores.Values.Single(s => s != store).OpenAndUse(path); break;
                case "ours, damaged":
                    store.OpenAndUse(path);
                    // The first page stays intact, so the file still looks like ours and the
                    // damage only shows when a table is read.
                    using (var f = new FileStream(path, FileMode.Open))
                    {
                        f.Position = 4096; // the second page's header: a table's root
                        f.Write(Enumerable.Repeat((byte)0xA5, 100).ToArray());
                    }
                    break;
                case "ours, from a newer version":
                    store.OpenAndUse(path);
                    // A version far above the current one: the file is sound and ours, so it must
                    // be neither changed nor moved.
                    Raw(path, "PRAGMA user_version = 99");
                    break;
                case "a folder in its place": Directory.CreateDirectory(path); break;
                case "ours, read-only":
                    store.OpenAndUse(path);
                    var readOnly = UnwritablePlaces.ReadOnlyFile(path);
                    Skip.If(readOnly == null, "cannot make a file read-only here");
                    undo.Add(readOnly);
                    break;
            }
            // Taken after the preparation and before the opening under test. It stays null for a
            // missing file and for a folder, as File.Exists is false for both.
            byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;

            string? aside = null;
            Exception? error = null;
            // Only an IOException counts as a refusal; any other exception, such as a raw
            // SqliteException, fails the test.
            try { aside = store.OpenAndUse(path, write: writer == null); }
            catch (IOException e) { error = e; }

            switch (expected)
            {
                case Outcome.Opens:
                    Assert.Null(error);
                    Assert.Null(aside);
                    break;
                case Outcome.MovedAside:
                    Assert.Null(error);
                    Assert.NotNull(aside);
                    // The name is the path, the store's mark and two groups of digits, for example
                    // prefs.db.unreadable-12345678-123456.
                    Assert.Matches(new Regex(Regex.Escape(path) + $@"\.{store.AsideMark}-\d{{8}}-\d{{6}}$"), aside);
                    // Moving aside must keep the user's data byte for byte.
                    Assert.Equal(before, File.ReadAllBytes(aside));
                    if (file.EndsWith("journal", StringComparison.Ordinal)) Assert.Equal("its journal", File.ReadAllText(aside + "-journal"));
                    Assert.Null(store.OpenAndUse(path)); // the new store is ours
                    break;
                case Outcome.Refused:
                    Assert.NotNull(error);
                    // The message has to name the file, so that the user can find it.
                    Assert.Contains(path, error.Message);
                    if (before != null) Assert.Equal(before, File.ReadAllBytes(path)); // left as it was
                    Assert.Empty(Directory.GetFiles(folder.Path, $"*.{store.AsideMark}-*"));
                    break;
            }
        }
        finally
        {
            // The writer goes first to release its lock, then write access is restored. This also
            // runs when a case is skipped or an assertion fails.
            writer?.Dispose();
            undo.ForEach(u => u.Dispose());
        }
    }

    /// <summary>
    /// Opens a connection of its own for one batch of SQL and closes it, so the store finds the
    /// file free afterwards.
    /// </summary>
    static void Raw(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        Raw(c, sql);
    }

    static void Raw(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Makes <paramref name="folder"/> read-only (a read-only bind mount as root); false where it cannot.</summary>
    static bool ReadOnlyFolder(string folder, List<IDisposable> undo)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Permission bits do not stop root from writing, so root needs the mount further down.
        if (Environment.UserName != "root")
        {
            // Without the write bit no file in the folder can be created or renamed, so moving
            // aside must fail.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
#pragma warning disable CA1416 // the lambda is made only on the Linux path above
            undo.Add(new Undo(() => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)));
#pragma warning restore CA1416
            return true;
        }
        if (UnwritablePlaces.ReadOnlyFile(folder) is not { } made) return false; // as root: a read-only bind mount
        undo.Add(made);
        return true;
    }

    /// <summary>
    /// Wraps an action as a disposable, so that restoring a folder's mode can share one list with
    /// the handles from UnwritablePlaces.
    /// </summary>
    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
