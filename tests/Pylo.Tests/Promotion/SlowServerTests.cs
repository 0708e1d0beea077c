/*
 * Holds back one server reply at a time and checks that the game still takes it after the default
 * time-out has passed. The constructor shortens that time-out to 0.05 seconds; each case then
 * waits for its request to arrive, lets a canary request time out, releases the reply and looks at
 * its effect. Reports are judged by the log, the panel by its labels. The last test covers the
 * blocking wait for reports. Dispose restores the static settings.
 */
using CorvelGames;
using CorvelGames.Analytics;
using Pylo.Platform.Tournament;
using Pylo.Platform.Web;

namespace Pylo.Tests.Promotion;

/// <summary>
/// The match reports and the promotion requests wait for their answer however long it takes:
/// no time-out applies to them. The platform's default time-out is made tiny and a canary request
/// proves it has run out before the held answer is released.
/// </summary>
public class SlowServerTests : PromotionTest
{
    const string VersionPath = "/api/app/versioncheck", ListPath = "/api/app/cplist";
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before it
    /// is shortened.
    /// </summary>
    readonly float _oldTimeout = WebRequests.DefaultTimeoutSeconds;
    readonly string _oldStats = Analytics.BaseUrl;
    readonly List<(LogLevel level, string text)> _log = new();

    public SlowServerTests()
    {
        WebRequests.DefaultTimeoutSeconds = 0.05f;
        Log.Written += OnLog;
    }

    /// <summary>
    /// The list is locked here and where the assertions read it, so a message logged from another
    /// thread cannot disturb them.
    /// </summary>
    void OnLog(LogLevel level, string text) { lock (_log) _log.Add((level, text)); }

    public override void Dispose()
    {
        Log.Written -= OnLog;
        WebRequests.DefaultTimeoutSeconds = _oldTimeout;
        Analytics.BaseUrl = _oldStats;
        base.Dispose();
    }

    static TournamentMatch Match() =>
        new(7, "Duel", "", "duel", false, 0, 0f, 7, new Dictionary<string, string>(),
            [new TournamentPlayer(1, "Ada", "", "flags/US.png", true)]);

    /// <summary>Waits, stepping frames, until a request to the held path has come in and a canary with the default time-out has timed out.</summary>
    void OutlastTheDefaultTimeout(HostileServer server, string held)
    {
        // The order matters: the canary starts only after the held request has arrived, so when
        // the canary runs out, the held one has waited longer still.
        RunUntil(() => server.Arrived(held));
        using var canary = WebRequests.Get(server.Url + "/canary");
        RunUntil(() => canary.IsDone);
        Assert.Equal(WebErrorKind.Timeout, canary.Result!.ErrorKind);
    }

    [Theory]
    [InlineData(VersionPath)]
    [InlineData(ListPath)]
    [InlineData(Analytics.BeginPath)]
    [InlineData(Analytics.EndPath)]
    public async Task A_reply_that_comes_after_the_default_time_out_is_still_taken(string path)
    {
        await using var server = await HostileServer.StartAsync(new()
        {
            [VersionPath] = (200, """{"data":"1.0.0","error":""}"""),
            [ListPath] = (200, """{"data":{"apps":[{"name":"One"},{"name":"Two"}]},"error":""}"""),
            [Analytics.BeginPath] = (200, """{"data":"","error":"begin heard late"}"""),
            [Analytics.EndPath] = (200, """{"data":"","error":"end heard late"}"""),
        });
        // Both holds are in place before anything is sent; otherwise a quick reply could slip
        // through and the case would prove nothing.
        server.Hold(path);
        server.Hold("/canary");
        PromotionSettings.ServerUrl = Analytics.BaseUrl = server.Url;

        // The two report paths run as routines on an object of their own, with no panel; the
        // version and list paths go on below.
        if (path.StartsWith("/api/skillz/", StringComparison.Ordinal))
        {
            var owner = new GameObject("Reports").AddComponent<KeepAcrossScenes>();
            var report = owner.StartRoutine(path == Analytics.BeginPath ? Analytics.BeginMatchRoutine(Match()) : Analytics.EndMatchRoutine(Match(), 100, 30));
            OutlastTheDefaultTimeout(server, path);
            // Still running after the time-out: the report has neither failed nor given up.
            Assert.True(report.IsRunning);
            server.Release(path);
            RunUntil(() => !report.IsRunning);
            lock (_log)
            {
                // The error text in the served body reappears in a warning, which shows the late
                // reply was read and not merely waited for.
                Assert.Contains(_log, l => l.level == LogLevel.Warning && l.text.EndsWith("heard late", StringComparison.Ordinal));
                Assert.DoesNotContain(_log, l => l.level == LogLevel.Error);
            }
            return;
        }

        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel(randomSpread: false);
        Host.Step();
        // When the list is the held path, the version reply is served at once and the panel waits
        // at its second request.
        OutlastTheDefaultTimeout(server, path);
        Assert.False(panel.IsPassDone);
        server.Release(path);
        RunPass(panel);
        Assert.True(panel.promotionAppRoot.ActiveSelf);
        Assert.Equal(["One", "Two"], panel.promotionAppButtons.Select(b => b.appNameLabel.Value));
    }

    [Fact]
    public async Task At_exit_a_report_still_in_flight_gets_a_bounded_wait()
    {
        await using var server = await HostileServer.StartAsync(new() { [Analytics.BeginPath] = (200, """{"data":"","error":""}""") });
        server.Hold(Analytics.BeginPath);
        Analytics.BaseUrl = server.Url;
        var owner = new GameObject("Reports").AddComponent<KeepAcrossScenes>();
        var report = owner.StartRoutine(Analytics.BeginMatchRoutine(Match()));
        // The wait is tested only once the report has reached the server, so it is truly in
        // flight.
        RunUntil(() => server.Arrived(Analytics.BeginPath));

        Analytics.WaitForReports(TimeSpan.FromMilliseconds(50)); // returns with the report unanswered
        Assert.True(report.IsRunning);

        server.Release(Analytics.BeginPath);
        Analytics.WaitForReports(TimeSpan.FromSeconds(20)); // returns as soon as the answer is in
        // The answer being in does not end the routine by itself; it finishes as frames are
        // stepped.
        RunUntil(() => !report.IsRunning);
    }
}
