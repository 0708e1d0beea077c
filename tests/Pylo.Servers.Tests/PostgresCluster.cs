/*
 * Provides the PostgreSQL server that database tests connect to. InitializeAsync takes the server
 * named in the environment, or finds the PostgreSQL programs and has Start build a temporary
 * cluster; DisposeAsync stops and deletes it. After initialization exactly one of ConnectionString
 * and SkipReason is set, so callers can skip instead of fail. Pg and Run start the external
 * programs and turn a non-zero exit code into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pylo.Servers.Tests;

/// <summary>
/// A PostgreSQL server for the tests: the one named by PYLO_TEST_POSTGRES (a connection string),
/// or else a throw-away cluster started here from the machine's initdb and pg_ctl, on 127.0.0.1
/// and a free port, removed again at the end. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed partial class PostgresCluster
{
    /// <summary>
    /// _dir stays null unless a cluster is created here, which is how DisposeAsync knows to leave a
    /// given server alone.
    /// </summary>
    string? _dir, _binDir;
    bool _asPostgresUser;

    public string? ConnectionString { get; private set; }
    public string? SkipReason { get; private set; }

    public Task InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable("PYLO_TEST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(given)) { ConnectionString = given; return Task.CompletedTask; }
        _binDir = FindBinDir();
        if (_binDir == null) { SkipReason = "no PostgreSQL server on this machine (initdb not found); install the postgresql package"; return Task.CompletedTask; }
        // A failed start becomes a skip reason. _dir may already be set by then, so DisposeAsync
        // still removes what was created.
        try { Start(); }
        catch (Exception e) { SkipReason = $"a PostgreSQL cluster could not be started: {e.Message}"; ConnectionString = null; }
        return Task.CompletedTask;
    }

    void Start()
    {
        // Kept short because the server's Unix socket also goes here (-k), and socket paths are
        // limited to roughly 100 characters.
        _dir = Path.Combine(Path.GetTempPath(), "pylo-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_dir);
        // initdb refuses to run as root: there the cluster belongs to the postgres user.
        _asPostgresUser = Environment.UserName == "root";
        // Must come before initdb, which runs as postgres and creates data inside this directory.
        if (_asPostgresUser) Run("chown", "postgres:", _dir);
        var data = Path.Combine(_dir, "data");
        // "trust" asks for no password, so the connection string has none. Skipping the sync is
        // acceptable for data thrown away afterwards.
        Pg("initdb", "-D", data, "-A", "trust", "-U", "pylo", "--no-sync", "-E", "UTF8");
        int port = FreePort();
        // -w waits up to 30 seconds until the server is ready, so ConnectionString is set only
        // once it can be used. -l sends the server's output to a file; on the inherited pipe it
        // would keep Run reading as long as the server lives.
        Pg("pg_ctl", "-D", data, "-l", Path.Combine(_dir, "log"), "-w", "-t", "30",
            "-o", $"-p {port} -k {_dir} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=pylo;Database=postgres;Pooling=true";
    }

    public Task DisposeAsync()
    {
        if (_dir == null) return Task.CompletedTask;
        // Drops idle pooled connections before their server goes away.
        Npgsql.NpgsqlConnection.ClearAllPools();
        // "immediate" skips the orderly shutdown, as the data is deleted next. Errors are ignored
        // because the server may never have started.
        try { Pg("pg_ctl", "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"); } catch (Exception) { }
        try { Directory.Delete(_dir, recursive: true); } catch (Exception) { }
        return Task.CompletedTask;
    }

    static string? FindBinDir()
    {
        // Debian's layout, one folder per version. Names are compared as text in descending order,
        // so 16 is tried before 15.
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (var v in Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal))
                if (File.Exists(Path.Combine(v, "bin", "initdb"))) return Path.Combine(v, "bin");
        foreach (var p in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(p, "initdb")) && File.Exists(Path.Combine(p, "pg_ctl"))) return p;
        return null;
    }

    void Pg(string tool, params string[] args)
    {
        var exe = Path.Combine(_binDir ?? "", tool);
        // "--" ends runuser's own options, so that -D and the rest reach the tool.
        if (_asPostgresUser) Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained: reading them in turn could
        // deadlock once the unread pipe fills up.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"{file} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} exited {p.ExitCode}: {err.Result.Trim()}");
    }

    /// <summary>A loopback port nobody listens on now (for a process that binds it next).</summary>
    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port; it is released again so that PostgreSQL can
        // bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
