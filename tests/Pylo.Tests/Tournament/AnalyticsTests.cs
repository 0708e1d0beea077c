/*
 * Runs the analytics routines against a reference server and compares what arrived there, and what
 * was logged, with exact expectations. For each test the constructor hooks the log, then
 * InitializeAsync starts a server and points the static Analytics.BaseUrl at it. Run steps the
 * host until a routine ends, and only then does a test ask the server for its reports. The last
 * test plays a whole match instead and leaves the sending to the game.
 */
using CorvelGames.Analytics;
using Pylo.Platform.Tournament;
using Pylo.Servers;

namespace Pylo.Tests.Tournament;

/// <summary>The match reports against the real reference server on a free loopback port.</summary>
[Collection("Game")]
public class AnalyticsTests : GameTest, IAsyncLifetime
{
    RunningServer _server = null!;
    readonly List<(LogLevel level, string text)> _log = new();
    readonly Component _owner;

    public AnalyticsTests()
    {
        _owner = new GameObject("Reports").AddComponent<KeepAcrossScenes>();
        Log.Written += OnLog;
    }

    /// <summary>
    /// Lines may be logged off the test's thread, so the list is locked here and wherever a test
    /// reads it.
    /// </summary>
    void OnLog(LogLevel level, string text) { lock (_log) _log.Add((level, text)); }

    public async Task InitializeAsync()
    {
        _server = await ReferenceServer.StartAsync();
        Analytics.BaseUrl = _server.BaseAddress;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public override void Dispose()
    {
        // Log.Written outlives the test: without this the instance would stay subscribed and go on
        // collecting the lines of later tests.
        Log.Written -= OnLog;
        base.Dispose();
    }

    /// <summary>
    /// The current player stands second, so a report that took the first player would show the
    /// Rival. Its id is the largest ulong, which a signed or floating-point conversion would
    /// change, and the quotes in its name need escaping in JSON.
    /// </summary>
    static TournamentMatch Match(ulong? id = 4242, string flag = "https://flags.example/US.png", bool? cash = true, int? points = 5, float? cash2 = 1.5f) =>
        new(id, "Cash Duel", "", "duel", cash, points, cash2, 7, new Dictionary<string, string>(), new[]
        {
            new TournamentPlayer(11, "Rival", "", "flags/KR.png", false),
            new TournamentPlayer(18446744073709551615UL, "Ada \"A\" Lovelace", "", flag, true),
        });

    /// <summary>Steps the host (answers come back on its main thread) until the routine is done.</summary>
    void Run(IEnumerator routine)
    {
        var r = _owner.StartRoutine(routine);
        Waits.StepUntil(() => Host.Step(), () => !r.IsRunning, "the report routine did not finish");
    }

    [Fact]
    public async Task Begin_and_end_reports_carry_the_exact_bodies_and_headers()
    {
        Run(Analytics.BeginMatchRoutine(Match()));
        Run(Analytics.EndMatchRoutine(Match(), 12345, 97));

        var reports = await _server.ReportsAsync();
        Assert.Equal(new[] { "begin", "end" }, reports.Select(r => r.Kind));
        const string common = "\"matchID\":4242,\"player\":{\"skillzID\":18446744073709551615,\"country\":\"us\"," +
            "\"displayName\":\"Ada \\\"A\\\" Lovelace\"},\"tournament\":{\"type\":\"Cash Duel\",\"isCash\":true,\"entryPoint\":5,\"entryCash\":1.5}";
        Assert.Equal("{" + common + "}", reports[0].Body);
        Assert.Equal("{" + common + ",\"score\":12345,\"playTime\":97}", reports[1].Body);
        Assert.All(reports, r =>
        {
            Assert.Equal("4242", r.MatchId);
            Assert.Equal((CorvelGames.AppIdentity.BundleId, "2", CorvelGames.AppIdentity.Version, "s"), (r.Bid, r.Pfm, r.Ver, r.Env));
            Assert.StartsWith("application/json", r.ContentType);
        });
        // A warning or error here would mean that a report arrived but its answer was taken for a
        // failure.
        lock (_log) Assert.DoesNotContain(_log, l => l.level != LogLevel.Info);
    }

    [Fact]
    public async Task A_replay_played_again_on_its_throw_away_state_reports_nothing()
    {
        // What --verify-replay, --verify-worker, --replay and the fairness check play on: no match of the player's.
        var scratch = ReplayCommands.Scratch();
        try
        {
            ReplayCommands.UseScratchState(scratch);
            Run(Analytics.BeginMatchRoutine(Match()));
            Run(Analytics.EndMatchRoutine(Match(), 12345, 97));
        }
        finally
        {
            // The platform in use is shut down before the folder of its scratch state is deleted.
            TournamentPlatform.Current.Shutdown();
            Directory.Delete(scratch, true);
        }
        // Run returned only after both routines had ended, so an empty list does not just mean a
        // report still on its way.
        Assert.Empty(await _server.ReportsAsync());
    }

    [Theory]
    [InlineData(TournamentEnvironment.Sandbox, "s")]
    [InlineData(TournamentEnvironment.Production, "p")]
    public async Task The_environment_header_follows_the_platform(TournamentEnvironment env, string header)
    {
        TournamentPlatform.Current.Environment = env;
        Run(Analytics.BeginMatchRoutine(Match(id: null, cash: null, points: null, cash2: null, flag: "flags/Gb")));
        var report = Assert.Single(await _server.ReportsAsync());
        Assert.Equal(header, report.Env);
        // Absent values are sent as 0 and false; a flag without an extension gives its last part.
        Assert.Contains("\"matchID\":0,", report.Body);
        Assert.Contains("\"country\":\"gb\"", report.Body);
        Assert.Contains("\"isCash\":false,\"entryPoint\":0,\"entryCash\":0}", report.Body);
    }

    [Fact]
    public async Task A_refusal_with_an_error_body_is_a_warning_and_no_flag_sends_nothing()
    {
        Run(Analytics.EndMatchRoutine(Match(), -1, 3)); // the server refuses a negative score
        Run(Analytics.BeginMatchRoutine(Match(flag: "")));
        Assert.Empty(await _server.ReportsAsync());
        // One request for two calls: the refused end report did reach the server, the begin report
        // without a flag never left. The empty report list above could not tell these apart.
        Assert.Single(_server.Requests);
        lock (_log) Assert.Contains(_log, l => l.level == LogLevel.Warning && l.text.Contains(Analytics.EndPath));
    }

    [Fact]
    public async Task A_refused_connection_is_logged_as_an_error()
    {
        // Despite its name this is the whole base address, kept because _server is replaced before
        // the report is sent.
        var port = _server.BaseAddress;
        await _server.DisposeAsync();
        _server = await ReferenceServer.StartAsync(); // a fresh one for DisposeAsync; the old port is closed
        Analytics.BaseUrl = port;
        Run(Analytics.BeginMatchRoutine(Match()));
        // No answer at all is an error, while a refusal the server did answer is only a warning.
        lock (_log) Assert.Contains(_log, l => l.level == LogLevel.Error && l.text.Contains(Analytics.BeginPath));
    }

    [Fact]
    public async Task A_whole_headless_match_sends_one_begin_and_one_end_of_the_same_match()
    {
        var line = HeadlessMatch.Play(Host, 7, Pylo_Enum.ePlayMode.Life1);
        // The match can be over before its end report has arrived, so the server is given up to
        // ten seconds to receive it.
        Assert.True(await _server.WaitForRequestsAsync(Analytics.EndPath, 1, TimeSpan.FromSeconds(10)));
        var reports = await _server.ReportsAsync();
        Assert.Equal(new[] { "begin", "end" }, reports.Select(r => r.Kind));
        Assert.Equal(reports[0].MatchId, reports[1].MatchId);
        // A match without an id is reported as 0, so two equal ids alone would not prove that a
        // real one was sent.
        Assert.NotEqual("0", reports[0].MatchId);
        // The result line is made of words parted by spaces; [6..] cuts off "score=", so
        // "score=12345" gives "12345".
        var score = line.Split(' ').Single(p => p.StartsWith("score=", StringComparison.Ordinal))[6..];
        Assert.EndsWith($",\"score\":{score},\"playTime\":180}}", reports[1].Body);
    }
}
