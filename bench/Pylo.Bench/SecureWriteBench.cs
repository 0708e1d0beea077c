using System.Diagnostics;
using BF;
using Microsoft.Data.Sqlite;

namespace Pylo.Bench;

/// <summary>
/// The secure preference write (entry-name digest, value digest and cipher, upsert, commit) on a
/// real prefs.db, against a bare upsert and commit of a value of the same length on a file in the same
/// WAL mode (synchronous=NORMAL), with a prepared statement and one transaction per write; in turns
/// of 50 writes each, medians of the per-write times and their ratio.
/// `dotnet run -c Release --project bench/Pylo.Bench -- run secure-write [ROUNDS]`. The aim is 1.2× or less.
/// </summary>
static class SecureWriteBench
{
    [BenchRun("secure-write")]
    static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 60;
        const int perTurn = 50;
        var dir = Path.Combine(Path.GetTempPath(), "pylo-bench-secure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            BF_PrefsStore.Configure(new PrefsSettings { DataDirectory = dir }, PlatformPrefsBackend.Open(dir));
            using var bare = new SqliteConnection($"Data Source={Path.Combine(dir, "bare.db")};Pooling=False");
            bare.Open();
            Pragma(bare, "PRAGMA journal_mode = WAL");
            Pragma(bare, "PRAGMA synchronous = NORMAL");
            Pragma(bare, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value)");
            using var upsert = bare.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                                 "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var pValue = upsert.Parameters.Add("$value", SqliteType.Text);
            upsert.Prepare();
            // What the secure write stores: a 32-character entry name and a Base64 cipher text of 64 characters for a small number.
            string key = new('k', 32), value = new('v', 64);

            int i = 0;
            void Secure() => BF_PrefsStore.SetInt(Pylo_Constant.KEY_BEST_STACK, i++);
            void Bare()
            {
                using var t = bare.BeginTransaction(deferred: false);
                upsert.Transaction = t;
                pKey.Value = key; pKind.Value = 1L; pValue.Value = value + (i++ & 1);
                upsert.ExecuteNonQuery();
                t.Commit();
            }
            for (int w = 0; w < 300; w++) { Secure(); Bare(); } // warm-up

            var secure = new List<double>();
            var plain = new List<double>();
            var sw = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                for (int n = 0; n < perTurn; n++) { sw.Restart(); Secure(); secure.Add(sw.Elapsed.TotalMicroseconds); }
                for (int n = 0; n < perTurn; n++) { sw.Restart(); Bare(); plain.Add(sw.Elapsed.TotalMicroseconds); }
            }
            // What the secure layer adds on its own: the same writes into a store in memory.
            var backend = BF_PrefsStore.Backend;
            BF_PrefsStore.Configure(new PrefsSettings { DataDirectory = dir }, new MemoryPrefsBackend());
            for (int w = 0; w < 300; w++) Secure();
            var layer = Runs.Sample(perTurn * rounds, Secure).Select(ms => ms * 1000).ToList();
            BF_PrefsStore.Configure(new PrefsSettings { DataDirectory = dir }, backend);
            double a = Runs.Median(secure), b = Runs.Median(plain);
            Console.WriteLine($"secure-write: the secure layer alone (into memory):           median {Runs.Median(layer):0.0} µs");
            Console.WriteLine($"secure-write: secure SetInt (digests, cipher, upsert, commit): median {a:0.0} µs, n={secure.Count}");
            Console.WriteLine($"secure-write: bare upsert + commit, WAL:                     median {b:0.0} µs, n={plain.Count}");
            Console.WriteLine($"secure-write: ratio {a / b:0.00}× (aim 1.2× or less)");
        }
        finally
        {
            BF_PrefsStore.Backend.Save();
            (BF_PrefsStore.Backend as IDisposable)?.Dispose();
            BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    static void Pragma(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
