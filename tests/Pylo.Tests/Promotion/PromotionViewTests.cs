using CorvelGames;

namespace Pylo.Tests.Promotion;

/// <summary>Choosing the apps for the slots, and what a press opens.</summary>
public class PromotionViewTests : PromotionTest
{
    static List<CPAppDescription> Apps(int n) => Enumerable.Range(1, n).Select(i => App($"App {i}")).ToList();

    static string[] Shown(CrossPromotion p) => p.promotionAppButtons.Select(b => b.appNameLabel.Value).ToArray();

    [Fact]
    public void Random_spread_with_as_many_apps_as_slots_shows_each_once_in_a_random_order()
    {
        var orders = new HashSet<string>();
        for (int run = 0; run < 40; run++)
        {
            var p = BuildPanel(randomSpread: true);
            p._appList = Apps(3);
            p.UpdatePromotionView();
            Assert.Equal(["App 1", "App 2", "App 3"], Shown(p).Order());
            orders.Add(string.Join(",", Shown(p)));
        }
        Assert.True(orders.Count > 1, "always the same order");
    }

    [Fact]
    public void Random_spread_leaves_the_match_generator_untouched()
    {
        var match = Pylo.Platform.Tournament.TournamentPlatform.Current.BeginMatch;
        match(7);
        float expected = Pylo.Platform.Tournament.TournamentPlatform.Current.Random();
        Pylo.Platform.Tournament.TournamentPlatform.Current.EndMatch();

        match(7);
        try
        {
            var p = BuildPanel(randomSpread: true);
            p._appList = Apps(6);
            p.UpdatePromotionView();
            Assert.Equal(3, p._activatedAppList.Count);
            Assert.Equal(expected, Pylo.Platform.Tournament.TournamentPlatform.Current.Random());
        }
        finally { Pylo.Platform.Tournament.TournamentPlatform.Current.EndMatch(); }
    }

    [Fact]
    public void Random_spread_draws_once_per_slot_among_the_apps_still_free()
    {
        var draws = new List<int>();
        var p = BuildPanel(randomSpread: true);
        p.drawIndex = n => { draws.Add(n); return n - 1; };
        p._appList = Apps(5);
        p.UpdatePromotionView();
        Assert.Equal([5, 4, 3], draws);
        Assert.Equal(["App 5", "App 4", "App 3"], Shown(p));
    }

    [Fact]
    public void Sequence_spread_shows_the_first_apps_in_server_order()
    {
        var p = BuildPanel(randomSpread: false);
        p._appList = Apps(5);
        p.UpdatePromotionView();
        Assert.Equal(["App 1", "App 2", "App 3"], Shown(p));
    }

    [Fact]
    public void Fewer_apps_than_slots_warns_and_sets_nothing_up()
    {
        var p = BuildPanel();
        p._appList = Apps(2);
        p.UpdatePromotionView();
        Assert.Contains("화면에 표시할 앱의 개수가 프로모션 앱의 개수보다 더 많다.", Warnings);
        Assert.All(p.promotionAppButtons, b => Assert.Null(b.App));
        Assert.Empty(p._activatedAppList);
    }

    [Fact]
    public async Task A_list_of_nulls_and_nameless_apps_is_dropped_before_the_count_check()
    {
        // Served as it stands by a server of its own: the reference server never sends such a list.
        await using var hostile = await HostileServer.StartAsync(new()
        {
            ["/api/app/versioncheck"] = (200, """{"data":"1.0.0","error":""}"""),
            ["/api/app/cplist"] = (200, """{"data":{"apps":[null,null,{"name":""},{"id":3},null,{"name":"Real"}]},"error":""}"""),
        });
        PromotionSettings.ServerUrl = hostile.Url;
        BF_DataManager.Instance.PlayCount = 10;
        var p = BuildPanel();
        RunPass(p);
        Assert.Single(p._appList!);
        Assert.Contains("화면에 표시할 앱의 개수가 프로모션 앱의 개수보다 더 많다.", Warnings);
        Assert.True(p.promotionAppRoot.ActiveSelf);
    }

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
        Assert.DoesNotContain(hostile.Paths, x => x == "/api/app/cplist");
    }

    [Theory]
    [InlineData("""{"data":{"apps":"many"},"error":""}""")]
    [InlineData("""{"data":{},"error":""}""")]
    [InlineData("""not json""")]
    public async Task A_list_reply_that_is_not_a_list_leaves_the_slots_as_they_were(string body)
    {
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
    public void Links_that_are_not_web_addresses_open_nothing(string? link)
    {
        var slot = Slot();
        slot.Setup(App("A", link: link!));
        slot.button.OnClick.Invoke();
        Assert.Empty(Opened);
        Assert.Contains(Warnings, w => w.StartsWith("Refused to open the address", StringComparison.Ordinal));
    }

    [Fact]
    public void A_web_link_opens_as_one_argument_and_a_press_before_setup_does_nothing()
    {
        var slot = Slot();
        slot.button.OnClick.Invoke();
        Assert.Empty(Opened);
        slot.Setup(App("A", link: "https://127.0.0.1:1554/app/x?a=1&b=$(id)"));
        slot.button.OnClick.Invoke();
        var psi = Assert.Single(Opened);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(["https://127.0.0.1:1554/app/x?a=1&b=$(id)"], psi.ArgumentList);
    }
}
