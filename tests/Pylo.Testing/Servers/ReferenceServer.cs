using Pylo.Servers;
using Pylo.Servers.Tournament;

namespace Pylo.Testing;

/// <summary>
/// The reference server as every test project starts it: in the test's process on 127.0.0.1, port 0
/// and a fresh SQLite file of its own (gone when it is disposed), or in a process of its own as an
/// operator runs it (<see cref="ServerProcess"/>). Compiled into the projects that reference the server.
/// </summary>
public static class ReferenceServer
{
    /// <summary>The templates that pin seed 7, which the recorded replays beside the tests played (Fixtures/templates.json).</summary>
    public static string FixtureTemplates => Path.Combine(AppContext.BaseDirectory, "Fixtures", "templates.json");

    /// <summary>A server with <paramref name="options"/> (default: statistics and promotion on a fresh file, no demo data).</summary>
    public static Task<RunningServer> StartAsync(ServerOptions? options = null) => ServerApp.StartAsync(options ?? new ServerOptions());

    /// <summary>A server with its demo data (the promotion's apps and icons).</summary>
    public static Task<RunningServer> DemoAsync() => StartAsync(new ServerOptions { Demo = true });

    /// <summary>
    /// The tournament service on <paramref name="tournament"/> (default: the fixture templates), its
    /// days and deadlines on <paramref name="time"/> (default: the options' clock).
    /// </summary>
    public static Task<RunningServer> TournamentAsync(TournamentOptions? tournament = null, TimeProvider? time = null)
    {
        tournament ??= new TournamentOptions { TemplatesFile = FixtureTemplates };
        return StartAsync(new ServerOptions { Tournament = tournament, Time = time ?? tournament.Time });
    }

    /// <summary>The server in a process of its own, started with <paramref name="args"/>.</summary>
    public static ServerProcess StartProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, string? workingDirectory = null, string? dll = null) =>
        ServerProcess.Start(args, env, workingDirectory, dll);
}
