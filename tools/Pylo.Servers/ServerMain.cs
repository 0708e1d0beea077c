using System.Runtime.InteropServices;

namespace Pylo.Servers;

/// <summary>
/// The command line: <c>[--urls URL] [--db FILE] [--demo] [--public-url URL]</c>. The first line
/// printed is "listening URL"; then one line per request. A PostgreSQL connection string in
/// PYLO_SERVER_DB replaces the SQLite file.
/// </summary>
public static class ServerMain
{
    const string Usage = """
        usage: Pylo.Servers [--urls URL] [--db FILE] [--demo] [--public-url URL]
          --urls URL        where to listen (default http://127.0.0.1:1554; loopback unless a URL says otherwise)
          --db FILE         the SQLite file (default: servers.db in the user's data folder for Pylo.Servers)
          --demo            seed three promoted apps with icons and this app's current version
          --public-url URL  the address the game reaches this server by (behind a reverse proxy)
        setting: PYLO_SERVER_DB  a PostgreSQL connection string; used instead of the SQLite file
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        var url = "http://127.0.0.1:1554";
        string? db = null, publicUrl = null;
        bool demo = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--urls": url = Value() ?? ""; if (!IsHttpUrl(url)) return Fail("--urls needs an http or https address"); break;
                case "--db": db = Value(); if (string.IsNullOrWhiteSpace(db)) return Fail("--db needs a file"); break;
                case "--demo": demo = true; break;
                case "--public-url": publicUrl = Value(); if (!IsHttpUrl(publicUrl)) return Fail("--public-url needs an http or https address"); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: return Fail($"unknown option '{args[i]}'");
            }
        }
        var pg = Environment.GetEnvironmentVariable("PYLO_SERVER_DB");
        db ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Pylo.Servers", "servers.db");
        RunningServer server;
        try
        {
            server = await ServerApp.StartAsync(new ServerOptions
            {
                Url = url, DbPath = db, PostgresConnectionString = string.IsNullOrWhiteSpace(pg) ? null : pg,
                Demo = demo, PublicUrl = publicUrl, PrintRequests = true,
            });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Pylo.Servers: cannot start: {e.Message}");
            return 1;
        }
        Console.WriteLine($"listening {server.BaseAddress}");
        Console.WriteLine($"data in {server.Store.Description}{(demo ? " (demo data seeded)" : "")}");
        var stop = new TaskCompletionSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        await server.DisposeAsync();
        return 0;
    }

    static bool IsHttpUrl(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    static int Fail(string message)
    {
        Console.Error.WriteLine($"Pylo.Servers: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
