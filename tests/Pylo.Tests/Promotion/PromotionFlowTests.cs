/*
 * Drives whole passes of the panel and judges them from both ends: the requests the server
 * recorded and the state of the panel and its slots. A test sets the play count and any other
 * condition first, then builds the panel and calls RunPass, which steps frames until the pass and
 * the icon downloads are over. A full pass asks for the version, then for the app list, then for
 * the icons. If an early condition fails, the later requests are not sent and the panel root stays
 * inactive. The server's request log runs through a whole test, so counts include earlier passes.
 */
using System.Text.Json;
using CorvelGames;
using Pylo.Platform.Tournament;
using Pylo.Platform.Web;

namespace Pylo.Tests.Promotion;

/// <summary>The panel against the real reference server: when it asks, what it sends, what it shows.</summary>
public class PromotionFlowTests : PromotionTest
{
    const string VersionPath = "/api/app/versioncheck", ListPath = "/api/app/cplist";

    [Fact]
    public void Play_count_9_sends_nothing_and_10_checks_the_version_lists_the_apps_and_fills_the_slots()
    {
        BF_DataManager.Instance.PlayCount = 9;
        var early = BuildPanel();
        RunPass(early);
        // A few more frames give a late request the chance to show itself before the log is
        // checked.
        Host.Step(5);
        Assert.False(early.promotionAppRoot.ActiveSelf);
        Assert.Empty(Server.Requests);

        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel();
        RunPass(panel);
        Assert.True(panel.promotionAppRoot.ActiveSelf);
        // The log also covers the pass at play count 9, so a count of one each belongs to this
        // panel alone.
        Assert.Equal((1, 1), (Server.RequestsTo(VersionPath).Count, Server.RequestsTo(ListPath).Count));

        var check = Server.RequestsTo(VersionPath)[0];
        Assert.Equal("GET", check.Method);
        var list = Server.RequestsTo(ListPath)[0];
        // The count asked for matches the panel's two slots.
        Assert.Equal(("PUT", """{"count":2}"""), (list.Method, list.Body));
        foreach (var r in new[] { check, list })
        {
            Assert.StartsWith("application/json", r.Headers["Content-Type"]);
            // The environment header is s here, where the test leaves the platform's environment
            // as it is; the production test expects p.
            Assert.Equal((AppIdentity.BundleId, "2", AppIdentity.Version, "s"), (r.Headers["cp-bid"], r.Headers["cp-pfm"], r.Headers["cp-ver"], r.Headers["cp-env"]));
        }
        // Two slots, two of the demo's three apps at random, each once.
        var names = panel.promotionAppButtons.Select(b => b.appNameLabel.Value).ToList();
        Assert.Equal(2, names.Distinct().Count());
        Assert.Subset(new HashSet<string>(["Hexa Drift", "Orbit Garden", "Tiny Lantern"]), names.ToHashSet());
        Assert.All(panel.promotionAppButtons, b => Assert.Equal((256, 256), (b.iconImage.Texture!.Width, b.iconImage.Texture.Height)));
        Assert.Equal(2, IconRequests());
    }

    [Fact]
    public void In_production_the_environment_header_is_p()
    {
        TournamentPlatform.Current.Environment = TournamentEnvironment.Production;
        BF_DataManager.Instance.PlayCount = 10;
        RunPass(BuildPanel());
        // Icon downloads go to /icons/ and are left out, since this rule is about the API calls.
        Assert.All(Server.Requests.Where(r => r.Path.StartsWith("/api/", StringComparison.Ordinal)), r => Assert.Equal("p", r.Headers["cp-env"]));
    }

    [Fact]
    public void A_second_start_takes_every_icon_from_the_cache()
    {
        BF_DataManager.Instance.PlayCount = 12;
        // Without the random spread both panels choose the same two apps. With it, the second
        // could pick the third app, whose icon is not cached yet.
        RunPass(BuildPanel(randomSpread: false));
        Assert.Equal(2, IconRequests());
        Assert.Equal(["hexadrift_1.jpg", "orbitgarden_2.png"], CacheFiles());

        var again = BuildPanel(randomSpread: false);
        RunPass(again);
        // Still 2 in total, so the second pass added no icon request; the next check shows that
        // the pictures came all the same.
        Assert.Equal(2, IconRequests());
        Assert.All(again.promotionAppButtons, b => Assert.NotEqual("promotion_placeholder", b.iconImage.Texture!.Name));
    }

    [Fact]
    public void Without_internet_nothing_is_sent_and_the_panel_stays_hidden()
    {
        InternetReachability.Override = NetworkReachability.NotReachable;
        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel();
        RunPass(panel);
        Assert.False(panel.promotionAppRoot.ActiveSelf);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task A_server_with_an_older_version_keeps_the_panel_hidden_and_an_unknown_app_too()
    {
        // The app is newer than 0.9.9, so the pass ends after the version check and the list is
        // not asked for.
        await Server.Store.UpsertAppAsync(new Pylo.Servers.Store.AppRow { BundleId = AppIdentity.BundleId, Name = "Pylo", Version = "0.9.9" }, 0);
        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel();
        RunPass(panel);
        Assert.False(panel.promotionAppRoot.ActiveSelf);
        Assert.Empty(Server.RequestsTo(ListPath));

        // The version is acceptable again, so only the inactive row can be what keeps the panel
        // hidden.
        await Server.Store.UpsertAppAsync(new Pylo.Servers.Store.AppRow { BundleId = AppIdentity.BundleId, Name = "Pylo", Version = "1.0.0", Active = false }, 0);
        var unknown = BuildPanel();
        RunPass(unknown); // 404 with an error object: no version, no panel
        Assert.False(unknown.promotionAppRoot.ActiveSelf);
        Assert.Empty(Server.RequestsTo(ListPath));
    }

    /// <summary>
    /// The same leniency as in the version comparison, here carried from the stored row through the
    /// server's reply to the panel.
    /// </summary>
    [Theory]
    [InlineData("1.0.0 ")]
    [InlineData(" 1.0.0")]
    [InlineData("+1.0.0")]
    public async Task A_version_of_ordinary_integers_with_white_space_or_a_sign_shows_the_panel(string version)
    {
        await Server.Store.UpsertAppAsync(new Pylo.Servers.Store.AppRow { BundleId = AppIdentity.BundleId, Name = "Pylo", Version = version }, 0);
        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel(randomSpread: false);
        RunPass(panel);
        Assert.True(panel.promotionAppRoot.ActiveSelf);
        // Both slots must hold an app, which shows that the pass went on past the version check to
        // the list.
        Assert.All(panel.promotionAppButtons, b => Assert.NotNull(b.App));
    }

    [Fact]
    public void A_server_that_is_not_there_leaves_the_panel_hidden()
    {
        PromotionSettings.ServerUrl = "http://127.0.0.1:9"; // discard port: refused
        BF_DataManager.Instance.PlayCount = 10;
        var panel = BuildPanel();
        // The pass has to come to its end on a refused connection as well; one that kept waiting
        // would fail here.
        RunPass(panel);
        Assert.False(panel.promotionAppRoot.ActiveSelf);
    }
}
