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
        usage: Pylo.Servers [--urls URL] [--db FILE] [--demo] [--public-url URL] [--templates FILE] [--workers N] [--game PATH]
               Pylo.Servers worker [--db FILE] [--templates FILE] [--workers N] [--game PATH]
          --urls URL        where to listen (default http://127.0.0.1:1554; loopback unless a URL says otherwise)
          --db FILE         the SQLite file (default: servers.db in the user's data folder for Pylo.Servers)
          --demo            seed three promoted apps with icons and this app's current version
          --public-url URL  the address the game reaches this server by (behind a reverse proxy)
          --templates FILE  the tournament's match templates (the game's templates file; default: the built-in four)
          --workers N       replay verification workers to run (default 1; 0: none, other processes verify)
          --game PATH       the game whose verifier the workers run (Pylo.dll or its executable; default: the one beside the server)
          worker            only verification workers, no HTTP: any number, on any machine sharing the database
        settings: PYLO_SERVER_DB    a PostgreSQL connection string; used instead of the SQLite file
                  PYLO_SERVER_GAME  as --game
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        bool workerOnly = args.Length > 0 && args[0] == "worker";
        if (workerOnly) args = args[1..];
        var url = "http://127.0.0.1:1554";
        string? db = null, publicUrl = null;
        bool demo = false;
        var tournament = new Tournament.TournamentOptions { GamePath = NonEmpty(Environment.GetEnvironmentVariable("PYLO_SERVER_GAME")) };
        for (int i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            if (Tournament.WorkerCommand.Option(args[i], Value, ref tournament) is { } problem)
            {
                if (problem.Length > 0) return Fail(problem);
                continue;
            }
            if (workerOnly && args[i] is not ("--db" or "--help" or "-h")) return Fail($"unknown option '{args[i]}' for worker");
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
        if (workerOnly) return await Tournament.WorkerCommand.RunAsync(db, string.IsNullOrWhiteSpace(pg) ? null : pg, tournament);
        RunningServer server;
        try
        {
            server = await ServerApp.StartAsync(new ServerOptions
            {
                Url = url, DbPath = db, PostgresConnectionString = string.IsNullOrWhiteSpace(pg) ? null : pg,
                Demo = demo, PublicUrl = publicUrl, PrintRequests = true, Tournament = tournament,
            });
        }
        catch (Pylo.Platform.Tournament.TournamentSettingsException e)
        {
            Console.Error.WriteLine($"Pylo.Servers: {e.Message}");
            return 2;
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

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    static bool IsHttpUrl(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    static int Fail(string message)
    {
        Console.Error.WriteLine($"Pylo.Servers: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
