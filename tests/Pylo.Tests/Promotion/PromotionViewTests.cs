/*
 * Checks how the promotion panel fills its slots and what a press on a slot does. Some tests put a
 * list straight into the panel and call UpdatePromotionView; others serve odd replies from a local
 * server and let RunPass carry the panel through its version and list requests. The link tests set
 * up a single slot, press its button and look at the recorded process starts, the warnings and the
 * notice. The panel, warnings and opened links come from the shared base class.
 */
using CorvelGames;
using Pylo.Platform.Device;

namespace Pylo.Tests.Promotion;

/// <summary>Choosing the apps for the slots, and what a press opens.</summary>
public class PromotionViewTests : PromotionTest
{
    const int Slots = Pylo.Blueprints.PromotionBlueprint.Slots;

    /// <summary>
    /// Names count from 1, so Apps(3) gives "App 1", "App 2", "App 3"; the expected orders below
    /// are built from these numbers.
    /// </summary>
    static List<CPAppDescription> Apps(int n) => Enumerable.Range(1, n).Select(i => App($"App {i}")).ToList();

    static string[] Shown(CrossPromotion p) => p.promotionAppButtons.Select(b => b.appNameLabel.Value).ToArray();

    [Fact]
    public void Random_spread_with_as_many_apps_as_slots_shows_each_once_in_a_random_order()
    {
        // One run cannot tell a shuffle from a fixed order, so the orders of 40 runs are
        // collected. With two slots and a fair draw, all 40 agree by chance about once in 2^39.
        var orders = new HashSet<string>();
        for (int run = 0; run < 40; run++)
        {
            var p = BuildPanel(randomSpread: true);
            p._appList = Apps(Slots);
            p.UpdatePromotionView();
            // Sorting the labels takes the order out of the comparison, leaving only that each app
            // appears exactly once.
            Assert.Equal(Apps(Slots).Select(a => a.name), Shown(p).Order());
            orders.Add(string.Join(",", Shown(p)));
        }
        Assert.True(orders.Count > 1, "always the same order");
    }

    [Fact]
    public void Random_spread_leaves_the_match_generator_untouched()
    {
        var match = Pylo.Platform.Tournament.TournamentPlatform.Current.BeginMatch;
        match(7);
        // The first number that seed 7 yields, recorded with no panel about. The match is then
        // begun again with the same seed and the panel fills its slots before the next draw: had
        // it used the match generator, that draw would no longer be this number.
        float expected = Pylo.Platform.Tournament.TournamentPlatform.Current.Random();
        Pylo.Platform.Tournament.TournamentPlatform.Current.EndMatch();

        match(7);
        try
        {
            var p = BuildPanel(randomSpread: true);
            p._appList = Apps(6);
            p.UpdatePromotionView();
            // Makes sure the panel really chose apps; otherwise the check on the generator would
            // pass without testing anything.
            Assert.Equal(Slots, p._activatedAppList.Count);
            Assert.Equal(expected, Pylo.Platform.Tournament.TournamentPlatform.Current.Random());
        }
        finally { Pylo.Platform.Tournament.TournamentPlatform.Current.EndMatch(); }
    }

    [Fact]
    public void Random_spread_draws_once_per_slot_among_the_apps_still_free()
    {
        var draws = new List<int>();
        var p = BuildPanel(randomSpread: true);
        // Stands in for the random draw: it notes how many apps are still free and takes the last
        // of them. With five apps and two slots the draws are 5 then 4, and the slots show "App 5"
        // then "App 4".
        p.drawIndex = n => { draws.Add(n); return n - 1; };
        p._appList = Apps(5);
        p.UpdatePromotionView();
        Assert.Equal(Enumerable.Range(0, Slots).Select(i => 5 - i), draws);
        Assert.Equal(Enumerable.Range(0, Slots).Select(i => $"App {5 - i}"), Shown(p));
    }

    [Fact]
    public void Sequence_spread_shows_the_first_apps_in_server_order()
    {
        var p = BuildPanel(randomSpread: false);
        p._appList = Apps(5);
        p.UpdatePromotionView();
        Assert.Equal(Enumerable.Range(1, Slots).Select(i => $"App {i}"), Shown(p));
    }

    [Fact]
    public void Fewer_apps_than_slots_warns_and_sets_nothing_up()
    {
        var p = BuildPanel();
        // One app short of the slots: the panel fills none of them rather than a part.
        p._appList = Apps(Slots - 1);
        p.UpdatePromotionView();
        Assert.Contains("화면에 표시할 앱의 개수가 프로모션 앱의 개수보다 더 많다.", Warnings);
        Assert.All(p.promotionAppButtons, b => Assert.Null(b.App));
        Assert.Empty(p._activatedAppList);
    }

    [Fact]
    public async Task Null_records_are_dropped_and_a_nameless_app_still_fills_a_slot_with_an_empty_label()
    {
        // Served as it stands by a server of its own: the reference server never sends such a list.
        await using var hostile = await HostileServer.StartAsync(new()
        {
            ["/api/app/versioncheck"] = (200, """{"data":"1.0.0","error":""}"""),
            ["/api/app/cplist"] = (200, """{"data":{"apps":[null,{"id":3,"link":"https://127.0.0.1/three"},null,{"name":"Real"}]},"error":""}"""),
        });
        PromotionSettings.ServerUrl = hostile.Url;
        BF_DataManager.Instance.PlayCount = 10;
        var p = BuildPanel(randomSpread: false);
        RunPass(p);
        // Four entries less two nulls leave two, just enough for the slots, so no shortage warning
        // may appear. Counting the nulls, or dropping the nameless app, would break this or the
        // next checks.
        Assert.Equal(2, p._appList!.Count);
        Assert.DoesNotContain("화면에 표시할 앱의 개수가 프로모션 앱의 개수보다 더 많다.", Warnings);
        Assert.Equal(["", "Real"], Shown(p));
        Assert.Equal(3, p.promotionAppButtons[0].App!.id);
    }

    /// <summary>
    /// Each row pairs a reason, used only as the failure message, with the body sent. The second
    /// version's last part, 99999999999, is beyond the int limit of 2147483647.
    /// </summary>
    public static readonly TheoryData<string, string> HostileReplies = new()
    {
        { "version with a word", """{"data":"1.beta.0","error":""}""" },
        { "version past 32 bits", """{"data":"1.0.99999999999","error":""}""" },
        { "no data", """{"error":"gone"}""" },
        { "data null", """{"data":null,"error":""}""" },
        { "not JSON", "<html>busy</html>" },
        { "empty body", "" },
        { "an array", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public async Task A_version_reply_that_is_not_a_version_ends_the_pass_with_the_panel_hidden(string why, string body)
    {
        await using var hostile = await HostileServer.StartAsync(new() { ["/api/app/versioncheck"] = (200, body) });
        PromotionSettings.ServerUrl = hostile.Url;
        BF_DataManager.Instance.PlayCount = 10;
        var p = BuildPanel();
        RunPass(p);
        Assert.False(p.promotionAppRoot.ActiveSelf, why);
        // The pass must stop at the version step: a list request would mean the bad reply had been
        // accepted.
        Assert.DoesNotContain(hostile.Paths, x => x == "/api/app/cplist");
    }

    [Theory]
    [InlineData("""{"data":{"apps":"many"},"error":""}""")]
    [InlineData("""{"data":{},"error":""}""")]
    [InlineData("""not json""")]
    public async Task A_list_reply_that_is_not_a_list_leaves_the_slots_as_they_were(string body)
    {
        // The version reply is good so that the pass gets as far as the list, which comes with
        // status 500 as well as an unusable body.
        await using var hostile = await HostileServer.StartAsync(new()
        {
            ["/api/app/versioncheck"] = (200, """{"data":"1.0.0","error":""}"""),
            ["/api/app/cplist"] = (500, body),
        });
        PromotionSettings.ServerUrl = hostile.Url;
        BF_DataManager.Instance.PlayCount = 10;
        var p = BuildPanel();
        RunPass(p);
        Assert.Null(p._appList);
        Assert.All(p.promotionAppButtons, b => Assert.Equal("", b.appNameLabel.Value));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("JAVASCRIPT:alert(1)")]
    [InlineData("http:\\\\evil")]
    [InlineData("https://127.0.0.1/a b")]
    [InlineData("")]
    [InlineData(null)]
    public void Links_that_are_not_web_addresses_open_nothing_and_say_so(string? link)
    {
        var slot = Slot();
        // The null case is passed on purpose; the operator only quiets the compiler.
        slot.Setup(App("A", link: link!));
        slot.button.OnClick.Invoke();
        Assert.Empty(Opened);
        Assert.Contains(Warnings, w => w.StartsWith("Refused to open the address", StringComparison.Ordinal));
        Assert.True(slot.notice!.IsShowing);
    }

    [Fact]
    public void Without_an_opener_a_press_shows_a_short_notice_that_goes_by_itself()
    {
        // A machine without xdg-open: the opener cannot be started.
        Browser.Opener = new UrlOpener(_ => false, DesktopOs.Linux);
        var slot = Slot();
        slot.Setup(App("A", link: "https://127.0.0.1/app"));
        Assert.False(slot.notice!.IsShowing);
        slot.button.OnClick.Invoke();
        Assert.True(slot.notice.IsShowing);
        Assert.Equal("This link can't be opened here: no web browser was found.", slot.notice.label.Value);
        // Turns seconds into frames at 60 a second and stops two short. With a showTime of 2 that
        // is 118 frames, and the 4 that follow reach 122, past the end at 120; the margin absorbs
        // rounding.
        Host.Step((int)(slot.notice.showTime * 60) - 2);
        Assert.True(slot.notice.IsShowing);
        Host.Step(4);
        Assert.False(slot.notice.IsShowing);
    }

    [Fact]
    public void A_web_link_opens_as_one_argument_and_a_press_before_setup_does_nothing()
    {
        var slot = Slot();
        // No app has been set yet, so the press has no link to open.
        slot.button.OnClick.Invoke();
        Assert.Empty(Opened);
        // The ampersand and $(id) would mean something to a shell. The address must arrive
        // unchanged as the single argument of a process started without one.
        slot.Setup(App("A", link: "https://127.0.0.1:1554/app/x?a=1&b=$(id)"));
        slot.button.OnClick.Invoke();
        Assert.False(slot.notice!.IsShowing);
        var psi = Assert.Single(Opened);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(["https://127.0.0.1:1554/app/x?a=1&b=$(id)"], psi.ArgumentList);
    }
}
