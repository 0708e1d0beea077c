/*
 * Exercises the SQLite file behind TournamentStore: bringing an older schema up to date, keeping
 * values across a reopen, moving aside files that belong to something else, and opening from
 * several threads at once. Each test works in its own TempFolder, and several prepare the file
 * with a raw SqliteConnection or a plain write before the store opens it. What the open decided is
 * then read from MovedAside, which is null when the file was kept, and from the stored rows. The
 * raw connections turn pooling off, so that disposing one really closes its handle on the file.
 */
using Microsoft.Data.Sqlite;
using Pylo.Platform.Storage;
using Pylo.Platform.Tests.Storage;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Tournament;

public class StoreTests
{
    [Fact]
    public void A_store_made_before_replay_checks_gains_the_outcome_column_and_keeps_its_matches()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, TournamentStore.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The matches table here has no verification column and user_version is 1, so the open
            // has to add the column to a table that already holds row 5.
            cmd.CommandText = """
                CREATE TABLE profile (slot INTEGER PRIMARY KEY CHECK (slot = 1), player_id INTEGER NOT NULL, created_at TEXT NOT NULL);
                CREATE TABLE volumes (name TEXT PRIMARY KEY NOT NULL, value REAL NOT NULL);
                CREATE TABLE matches (id INTEGER PRIMARY KEY, template TEXT NOT NULL, environment TEXT NOT NULL, seed INTEGER NOT NULL,
                    parameters TEXT NOT NULL, started_at TEXT NOT NULL, ended_at TEXT,
                    status TEXT NOT NULL CHECK (status IN ('in_progress', 'pending', 'submitted', 'aborted')),
                    score INTEGER, play_time INTEGER, attempts INTEGER NOT NULL DEFAULT 0, abort_reason TEXT, replay TEXT);
                INSERT INTO matches (id, template, environment, seed, parameters, started_at, status, replay)
                    VALUES (5, 'practice', 'sandbox', 9, '{}', '2026-01-01T00:00:00.0000000Z', 'in_progress', 'old replay');
                PRAGMA application_id = 1348031571;
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        using var s = TournamentStore.OpenIn(folder.Path);
        Assert.Null(s.MovedAside);
        // A row written before the column existed reads as having no outcome yet, which is null
        // rather than an empty text.
        Assert.Null(s.Match(5)!.Verification);
        Assert.True(s.SetVerification(5, "verified"));
        Assert.Equal(("old replay", "verified"), (s.Match(5)!.Replay, s.Match(5)!.Verification));
        // There is no match 6, so the update reaches no row and the result is false.
        Assert.False(s.SetVerification(6, "verified"));
    }

    [Fact]
    public void Ids_with_the_top_bit_set_and_volumes_survive_a_reopen()
    {
        using var folder = new TempFolder();
        // SQLite integers are signed 64-bit, so as an integer this id is the negative number
        // -81985529216486896 and must come back as the same ulong.
        ulong id = 0xFEDC_BA98_7654_3210UL;
        ulong player;
        using (var s = TournamentStore.OpenIn(folder.Path))
        {
            player = s.PlayerId();
            s.InsertMatch(id, "points-cup", TournamentEnvironment.Production, long.MinValue, "{}", DateTime.UtcNow);
            s.SetVolume("music", 0.25f);
            Assert.True(s.SetReplay(id, "replay text"));
        }
        // The first store is disposed by now, so everything read below comes from the file and not
        // from memory.
        using (var s = TournamentStore.OpenIn(folder.Path))
        {
            Assert.Null(s.MovedAside);
            Assert.Equal(player, s.PlayerId());
            var row = s.Match(id)!;
            Assert.Equal((id, long.MinValue, TournamentEnvironment.Production, MatchStatus.InProgress, "replay text"),
                (row.Id, row.Seed, row.Environment, row.Status, row.Replay));
            Assert.Equal(0.25f, s.Volume("music"));
            // A volume that was never set reads as null, not 0, so a caller can tell "unset" from
            // "silent".
            Assert.Null(s.Volume("effects"));
        }
    }

    /// <summary>
    /// Three ways to be foreign: a database with another application_id, one that has tables but
    /// never set the id (SQLite then reports 0), and bytes that are no database.
    /// </summary>
    public static TheoryData<string> ForeignFiles => new() { "other-app-id", "no-app-id-with-tables", "garbage" };

    [Theory, MemberData(nameof(ForeignFiles))]
    public void A_file_that_is_not_ours_is_moved_aside_byte_identical(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File(TournamentStore.FileName);
        // The cast keeps the low eight bits, so index 37 gives 259 and is stored as 3. The file
        // starts 0, 7, 14 and so lacks SQLite's header text.
        if (kind == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        else
        {
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('keep me');" +
                              (kind == "other-app-id" ? "PRAGMA application_id = 1234;" : "");
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(path);

        using var s = TournamentStore.Open(path);
        Assert.NotNull(s.MovedAside);
        Assert.Equal(before, File.ReadAllBytes(s.MovedAside!));
        Assert.NotEqual(0UL, s.PlayerId()); // a working new store in its place
    }

    [Fact]
    public void Our_own_store_is_never_moved_aside()
    {
        using var folder = new TempFolder();
        using (var s = TournamentStore.OpenIn(folder.Path)) s.SetVolume("music", 0.5f);
        using var again = TournamentStore.OpenIn(folder.Path);
        Assert.Null(again.MovedAside);
        // Looks on disk as well, which would catch a move that MovedAside did not report.
        Assert.Empty(Directory.GetFiles(folder.Path, "*not-ours*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Concurrent_openers_share_one_live_store_and_move_a_foreign_file_aside_once(bool foreignFile)
    {
        // A race may not show in a single try, so each case runs five rounds, each in a fresh
        // folder.
        for (int round = 0; round < 5; round++)
        {
            using var folder = new TempFolder();
            if (foreignFile) File.WriteAllText(folder.File(TournamentStore.FileName), "not a database, but somebody's text");
            const int openers = 8;
            // Holds the threads until all eight are ready, so that their opens overlap.
            using var start = new Barrier(openers);
            // Each thread writes only its own index, so the arrays need no lock, and the joins
            // below make the writes visible here.
            var ids = new ulong[openers];
            var moved = new string?[openers];
            // An exception that escaped a thread would end the test process, so each thread
            // collects its own for the assert after the joins.
            var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            var threads = Enumerable.Range(0, openers).Select(i => new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    using var s = TournamentStore.OpenIn(folder.Path);
                    moved[i] = s.MovedAside;
                    ids[i] = s.PlayerId();
                    s.SetVolume("music", i / 10f);
                }
                catch (Exception e) { errors.Add(e); }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Empty(errors);
            Assert.Single(ids.Distinct()); // every opener saw the one profile
            var aside = Directory.GetFiles(folder.Path, "*not-ours*");
            Assert.Equal(foreignFile ? 1 : 0, aside.Length);
            // The openers that report a move must match the files on disk: one with a foreign
            // file, none without. The other seven must have accepted the new store instead of
            // moving it too.
            Assert.Equal(aside.Length, moved.Count(m => m != null));
            if (foreignFile) Assert.Equal("not a database, but somebody's text", File.ReadAllText(aside[0]));
        }
    }

    [Fact]
    public async Task An_opener_waits_for_a_creation_in_progress_instead_of_moving_the_file_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File(TournamentStore.FileName);
        using var creator = new SqliteConnection($"Data Source={path};Pooling=False");
        creator.Open();
        // A transaction that is not deferred takes the write lock at once, before any statement
        // runs.
        var t = creator.BeginTransaction(deferred: false);
        using (var cmd = creator.CreateCommand())
        {
            cmd.Transaction = t;
            // Other connections see neither the table nor the id until the commit. No profile row
            // is inserted, so the player id read at the end has to come from the opener.
            cmd.CommandText = "CREATE TABLE profile (slot INTEGER PRIMARY KEY CHECK (slot = 1), player_id INTEGER NOT NULL, created_at TEXT NOT NULL);" +
                              $"PRAGMA application_id = {TournamentStore.ApplicationId};";
            cmd.ExecuteNonQuery();
        }
        // Runs on another thread because the open blocks until the commit below, which this thread
        // has to make.
        var opening = Task.Run(() => TournamentStore.Open(path));
        // Once the opener holds the folder's lock it is inside the open, where only the write lock held here keeps it.
        while (!opening.IsCompleted && IsFree(SqliteStoreOpener.LockPath(path))) Thread.Yield();
        Assert.False(opening.IsCompleted);
        t.Commit();
        // The time limit turns an opener that never wakes into a failed test instead of a hang.
        using var store = await opening.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(store.MovedAside);
        Assert.NotEqual(0UL, store.PlayerId());
    }

    /// <summary>
    /// Tries the lock without waiting and lets go at once. An IOException is taken to mean that
    /// somebody else holds it.
    /// </summary>
    static bool IsFree(string lockPath)
    {
        try { using var held = LockFile.TryAcquire(lockPath, TimeSpan.Zero); return true; }
        catch (IOException) { return false; }
    }
}
