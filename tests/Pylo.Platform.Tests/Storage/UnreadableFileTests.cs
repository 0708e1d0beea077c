/*
 * Checks what PreferenceStore does with an existing file it cannot use as its own: the file is
 * moved aside byte for byte and an empty store takes its place. MakeFile builds the bad files,
 * through raw bytes or through Sql, and the tests then open a store on the path and inspect
 * MovedAsidePath. A zero-length file is the exception and is taken over in place.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Pylo.Platform.Storage;

namespace Pylo.Platform.Tests.Storage;

public class UnreadableFileTests
{
    static void MakeFile(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[5000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // 300 values of 200 characters make at least 60,000 bytes, many pages. Halving the
                // file keeps its valid header but loses pages the header still counts. The store
                // must be disposed first so that the main file is complete when read.
                using (var s = new PreferenceStore(path))
                    for (int i = 0; i < 300; i++) s.SetString("key" + i, new string('x', 200));
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "foreign database":
                // A healthy SQLite database, but with another program's table, so being readable
                // by SQLite is not enough to be accepted.
                Sql(path, "CREATE TABLE scores (who TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "own id, other layout":
                // Here the application id is set but prefs has the columns k and v, which shows
                // that the id alone does not make a file acceptable.
                Sql(path, "PRAGMA application_id = 1348029519; CREATE TABLE prefs (k TEXT, v TEXT)");
                break;
            default: throw new ArgumentException(kind);
        }
    }

    static void Sql(string path, string sql)
    {
        // With pooling, the disposed connection would stay open in the pool and keep hold of the
        // file that the test goes on to read and the store to move.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign database")]
    [InlineData("own id, other layout")]
    public void Unreadable_file_is_moved_aside_intact_and_a_new_store_starts(string kind)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        MakeFile(kind, path);
        var original = File.ReadAllBytes(path);
        var warnings = new List<string>();
        // Log.Written reaches beyond this test, so messages are filtered by this test's own path,
        // and the list is locked in case they arrive on several threads. The handler is removed in
        // the finally block.
        void Sink(LogLevel level, string message) { if (level == LogLevel.Warning && message.Contains(path)) lock (warnings) warnings.Add(message); }
        Log.Written += Sink;
        try
        {
            using (var s = new PreferenceStore(path))
            {
                Assert.NotNull(s.MovedAsidePath);
                Assert.Matches(new Regex(@"prefs\.db\.unreadable-\d{8}-\d{6}$"), s.MovedAsidePath);
                Assert.Equal(original, File.ReadAllBytes(s.MovedAsidePath!));
                Assert.Contains(warnings, w => w.Contains(s.MovedAsidePath!));
                Assert.False(s.HasKey("key0"));
                s.SetInt("fresh", 1);
            }
            // The replacement must be a proper store: opening it again moves nothing and finds the
            // new entry.
            using var r = new PreferenceStore(path);
            Assert.Null(r.MovedAsidePath);
            Assert.Equal(1, r.GetInt("fresh"));
        }
        finally { Log.Written -= Sink; }
    }

    [Fact]
    public void Second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        var moved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "not a database, attempt " + i);
            // Disposed at the end of each round, so the next round can overwrite the fresh store
            // with text. The stamp in the name counts whole seconds, and two quick rounds would
            // collide on it alone.
            using var s = new PreferenceStore(path);
            moved.Add(s.MovedAsidePath!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.Equal("not a database, attempt 0", File.ReadAllText(moved[0]));
        Assert.Equal("not a database, attempt 1", File.ReadAllText(moved[1]));
    }

    [Fact]
    public void Empty_file_is_taken_as_a_new_store()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var s = new PreferenceStore(path);
        Assert.Null(s.MovedAsidePath);
        s.SetString("a", "b");
        Assert.Equal("b", s.GetString("a"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*unreadable*"));
    }
}
