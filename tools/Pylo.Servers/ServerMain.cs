/*
 * Turns command-line arguments into server options and runs the process until it is told to stop.
 * RunAsync gathers the arguments under configuration keys, Layers puts them on top of the settings
 * files and the environment, and Read converts the merged text to ServerOptions. Text of the wrong
 * kind leaves Read as a FormatException, while values that convert but make no sense come back
 * from Problems; both end in Fail before anything is started. What follows is either the worker
 * command or the HTTP server, which is disposed once a signal has arrived.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Pylo.Servers;

/// <summary>
/// The command line. Settings come in the usual layers, each overriding the one before:
/// appsettings.json and appsettings.{Environment}.json in the current folder, the environment
/// (ASPNETCORE_URLS, and PYLO_SERVER_ followed by a setting's name, such as PYLO_SERVER_RETENTIONDAYS),
/// then the command line. The first line printed is "listening URL"; then one log line per request.
/// </summary>
public static class ServerMain
{
    /// <summary>
    /// The defaults quoted here are written out by hand; those applied are in Read, so change both
    /// together.
    /// </summary>
    const string Usage = """
        usage: Pylo.Servers [--urls URL] [--db FILE] [--demo] [--public-url URL] [--retention-days N]
                            [--rate-limit N] [--known-proxies IP,IP] [--log-format text|json]
                            [--templates FILE] [--workers N] [--game PATH]
               Pylo.Servers worker [--db FILE] [--templates FILE] [--workers N] [--game PATH]
          --urls URL            where to listen, http only (default http://127.0.0.1:1554; ";" between several)
          --db FILE             the SQLite file (default: servers.db in the user's data folder for Pylo.Servers)
          --demo                seed three promoted apps with icons and this app's current version
          --public-url URL      the address the game reaches this server by (behind a reverse proxy)
          --retention-days N    delete reports older than N days (default 90; 0 keeps them all)
          --rate-limit N        requests per minute one client address may make (default 600; 0: no limit)
          --known-proxies LIST  the reverse proxies whose X-Forwarded-* headers are honoured (default: none)
          --log-format FORMAT   text (default, with UTC time stamps) or json
          --templates FILE      the tournament's match templates (the game's templates file; default: the built-in four)
          --workers N           replay verification workers to run (default 1; 0: none, other processes verify)
          --game PATH           the game whose verifier the workers run (Pylo.dll or its executable; default: the one beside the server)
          worker                only verification workers, no HTTP: any number, on any machine sharing the database
        settings: appsettings.json, then environment variables (ASPNETCORE_URLS, PYLO_SERVER_<NAME>),
          then the command line; PYLO_SERVER_DB (or the setting Postgres) is a PostgreSQL connection
          string, used instead of the SQLite file
        """;

    /// <summary>The command line's options and the settings they set; "--demo" takes no value.</summary>
    static readonly Dictionary<string, string> Switches = new()
    {
        ["--urls"] = "Urls",
        ["--db"] = "Sqlite",
        ["--demo"] = "Demo",
        ["--public-url"] = "PublicUrl",
        ["--retention-days"] = "RetentionDays",
        ["--rate-limit"] = "RateLimitPerMinute",
        ["--known-proxies"] = "KnownProxies",
        ["--log-format"] = "LogFormat",
        ["--templates"] = "Templates",
        ["--workers"] = "Workers",
        ["--game"] = "Game",
    };

    /// <summary>What the worker command takes.</summary>
    static readonly HashSet<string> WorkerSwitches = ["--db", "--templates", "--workers", "--game"];

    /// <summary>
    /// Exit codes: 0 after help or an orderly stop, 2 for bad arguments or settings, 1 when the
    /// server cannot start for another reason; the worker command returns its own.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Only the first argument can select the worker command; anywhere else "worker" is refused
        // as an unknown option.
        bool workerOnly = args.Length > 0 && args[0] == "worker";
        if (workerOnly) args = args[1..];
        // Keyed by setting, not by option, so an option given twice keeps its last value.
        var given = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            // Help is seen only where an option is expected: in "--db --help" it is taken as the
            // file name, and an unknown option before it fails first.
            if (args[i] is "--help" or "-h") { Console.WriteLine(Usage); return 0; }
            if (!Switches.TryGetValue(args[i], out var key) || (workerOnly && !WorkerSwitches.Contains(args[i])))
                return Fail($"unknown option '{args[i]}'{(workerOnly ? " for worker" : "")}");
            // Stored as text because Bool parses it later. The next argument is not consumed, so
            // "--demo false" fails on "false".
            if (key == "Demo") { given[key] = "true"; continue; }
            if (i + 1 >= args.Length) return Fail($"{args[i]} needs a value");
            given[key] = args[++i];
        }
        ServerOptions options;
        try { options = Read(Layers(given)); }
        catch (FormatException e) { return Fail(e.Message, usage: false); }
        // StartAsync checks this too, but the worker command does not pass through it, and a
        // problem found there would end with code 1 instead of 2. Only the first problem is
        // printed.
        if (options.Problems() is [var problem, ..]) return Fail(problem, usage: false);
        // Read always names a SQLite file (the user's data folder by default).
        if (workerOnly) return await Tournament.WorkerCommand.RunAsync(options.DbPath!, options.PostgresConnectionString, options.Tournament);

        RunningServer server;
        try { server = await ServerApp.StartAsync(options); }
        catch (Pylo.Platform.Tournament.TournamentSettingsException e)
        {
            // Caught ahead of the general case so that bad tournament settings give code 2, as
            // other bad settings do.
            Console.Error.WriteLine($"Pylo.Servers: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            // One line: the reason (a port in use, a database that cannot be opened), never a stack trace.
            Console.Error.WriteLine($"Pylo.Servers: cannot start: {e.Message}");
            return 1;
        }
        // Printed only once the server listens, with the address actually bound: for port 0 it
        // shows the port that was picked.
        Console.WriteLine($"listening {server.BaseAddress}");
        Console.WriteLine($"data in {server.Store.Description}{(options.Demo ? " (demo data seeded)" : "")}");
        await UntilStopSignal();
        await server.DisposeAsync();
        return 0;
    }

    /// <summary>Waits for SIGINT or SIGTERM, which then stop nothing on their own: the caller shuts down in order.</summary>
    internal static async Task UntilStopSignal()
    {
        // Either signal completes this, and TrySetResult lets a second one arrive without
        // throwing. Cancel = true suppresses the default termination, which would skip the
        // caller's DisposeAsync. Both registrations end when the method returns.
        var stop = new TaskCompletionSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
    }

    /// <summary>The configuration, lowest layer first; <paramref name="commandLine"/> wins.</summary>
    public static IConfiguration Layers(IReadOnlyDictionary<string, string?> commandLine, string? folder = null)
    {
        folder ??= Directory.GetCurrentDirectory();
        var environment = Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? "Production";
        // The prefix rule below would turn this variable into the key "DB", which Read never asks
        // for, so it is mapped to "Postgres" by hand.
        var legacyPostgres = Environment.GetEnvironmentVariable("PYLO_SERVER_DB");
        // A later source wins key by key, and keys ignore case, so ASPNETCORE_URLS without its
        // prefix sets "Urls". PYLO_SERVER_DB overrides a Postgres entry in the files but yields to
        // PYLO_SERVER_POSTGRES; when blank it adds no key, leaving the files' entry in force.
        return new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(folder, $"appsettings.{environment}.json"), optional: true)
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddInMemoryCollection(string.IsNullOrWhiteSpace(legacyPostgres) ? [] : [new("Postgres", legacyPostgres)])
            .AddEnvironmentVariables("PYLO_SERVER_")
            .AddInMemoryCollection(commandLine)
            .Build();
    }

    /// <summary>The options the configuration gives; a value of the wrong kind throws <see cref="FormatException"/> naming the setting.</summary>
    public static ServerOptions Read(IConfiguration c)
    {
        var postgres = c["Postgres"];
        // Empty text counts as unset for Urls, PublicUrl, Templates and Game. An empty Sqlite or
        // LogFormat is kept instead, and Problems then reports it. Workers may be 0 to 64; 65
        // throws.
        return new ServerOptions
        {
            Url = c["Urls"] is { Length: > 0 } urls ? urls : "http://127.0.0.1:1554",
            DbPath = c["Sqlite"] ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "Pylo.Servers", "servers.db"),
            PostgresConnectionString = string.IsNullOrWhiteSpace(postgres) ? null : postgres,
            Demo = Bool(c, "Demo"),
            PublicUrl = c["PublicUrl"] is { Length: > 0 } p ? p : null,
            RetentionDays = Int(c, "RetentionDays", 90),
            RateLimitPerMinute = Int(c, "RateLimitPerMinute", 600),
            KnownProxies = Proxies(c),
            LogFormat = c["LogFormat"] ?? "text",
            Logging = c.GetSection("Logging"),
            PrintRequests = true,
            KeepRequests = false,
            Tournament = new Tournament.TournamentOptions
            {
                TemplatesFile = c["Templates"] is { Length: > 0 } t ? t : null,
                Workers = Int(c, "Workers", 1) is int w && w <= 64 ? w : throw new FormatException($"Workers: '{c["Workers"]}' is more than 64"),
                GamePath = c["Game"] is { Length: > 0 } g ? g : null,
            },
        };
    }

    /// <summary>
    /// Case does not matter, but "1" and "yes" throw rather than count as true.
    /// </summary>
    static bool Bool(IConfiguration c, string key) => c[key] switch
    {
        null or "" => false,
        var v when bool.TryParse(v, out var b) => b,
        var v => throw new FormatException($"{key}: '{v}' is not true or false"),
    };

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and "1,000" throw, as does a number too
    /// large for an int. A given 0 is kept and does not become the fallback: RetentionDays 0 stays
    /// 0, while a missing one becomes 90.
    /// </summary>
    static int Int(IConfiguration c, string key, int fallback) => c[key] switch
    {
        null or "" => fallback,
        var v when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) => n,
        var v => throw new FormatException($"{key}: '{v}' is not a whole number of 0 or more"),
    };

    // A list in appsettings.json, or one text with commas (the environment, the command line).
    static List<IPAddress> Proxies(IConfiguration c)
    {
        var section = c.GetSection("KnownProxies");
        var texts = section.GetChildren().Any() ? section.GetChildren().Select(s => s.Value ?? "") : (section.Value ?? "").Split(',');
        var list = new List<IPAddress>();
        foreach (var t in texts.Select(t => t.Trim()).Where(t => t.Length > 0))
            list.Add(IPAddress.TryParse(t, out var ip) ? ip : throw new FormatException($"KnownProxies: '{t}' is not an IP address"));
        return list;
    }

    /// <summary>
    /// Writes to the error stream and returns the code for the caller to pass on. The usage text
    /// follows mistakes in the arguments themselves; for a bad value, which may come from a file or
    /// the environment, the message stands alone.
    /// </summary>
    static int Fail(string message, bool usage = true)
    {
        Console.Error.WriteLine($"Pylo.Servers: {message}");
        if (usage) Console.Error.WriteLine(Usage);
        return 2;
    }
}
