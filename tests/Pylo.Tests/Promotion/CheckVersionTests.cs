/*
 * Checks the two text rules that come before any request of the promotion panel. CheckVersion
 * compares the app's version with the server's and throws on text it cannot read, while
 * TryCheckVersion reports the same failure as false. PromotionSettings.Resolve picks the server
 * address from an option and an environment lookup, passed in here as a lambda so that no real
 * variable is touched.
 */
using CorvelGames;

namespace Pylo.Tests.Promotion;

public class CheckVersionTests
{
    /// <summary>
    /// True means strictly newer, so a tie is false. In 1.0.10 against 1.0.9 the last pieces
    /// compare as 10 &gt; 9; in 1.2.1 against 1.2 the shared pieces tie and the third is not looked
    /// at.
    /// </summary>
    [Theory]
    [InlineData("1.0.4", "1.0.3", true)]   // the app is newer: panel hidden
    [InlineData("1.0.3", "1.0.3", false)]
    [InlineData("1.0.2", "1.1.0", false)]
    [InlineData("1.0.10", "1.0.9", true)]  // numbers, not texts
    [InlineData("1.2", "1.2.1", false)]    // extra pieces are ignored, either way round
    [InlineData("1.2.1", "1.2", false)]
    [InlineData("2", "10", false)]
    [InlineData("2147483647.0", "2147483646.9", true)]
    // Pieces are ordinary integers: white space around them and a leading sign are accepted.
    [InlineData("1.0.0", "1.0.0 ", false)]
    [InlineData("1.0.0", " 1.0.0", false)]
    [InlineData("1.0.0", "1. 0 .0\n", false)]
    [InlineData("1.0.0", "+1.0.0", false)]
    [InlineData("1.0.0", "-1.0.0", true)]
    [InlineData("1.0.1 ", "1.0.0", true)]
    public void Compares_piece_by_piece_as_numbers(string app, string server, bool appIsNewer) =>
        Assert.Equal(appIsNewer, CrossPromotion.CheckVersion(app, server));

    [Theory]
    [InlineData("1.0.0", "1.x.0")]
    [InlineData("1.0.0", "1..0")]
    [InlineData("1.0.0", "")]
    [InlineData("1.0.0", "1.0.2147483648")]  // past 32 bits
    [InlineData("1.0.0", "1.0 0")]
    [InlineData("1.0.0", "1.0.0x")]
    [InlineData("1.0.0", "1.0.--1")]
    [InlineData("1.0.0", null)]
    public void A_version_that_is_not_dotted_numbers_is_no_answer(string app, string? server)
    {
        Assert.False(CrossPromotion.TryCheckVersion(app, server, out _));
        // Null is put to the Try form only; the throwing form is held to FormatException for
        // texts.
        if (server != null) Assert.Throws<FormatException>(() => CrossPromotion.CheckVersion(app, server));
    }

    /// <summary>
    /// An empty setting counts as unset and gives the default address, and a given option wins
    /// without the setting mattering.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:1554")]
    [InlineData(null, "", "http://127.0.0.1:1554")]
    [InlineData(null, "https://promo.example:8443", "https://promo.example:8443")]
    [InlineData("http://127.0.0.1:9000/pylo", "http://ignored:1", "http://127.0.0.1:9000/pylo")]
    public void The_server_address_comes_from_the_option_then_the_setting(string? option, string? env, string expected) =>
        Assert.Equal(expected, PromotionSettings.Resolve(option, _ => env));

    /// <summary>
    /// Unlike an empty setting, an empty option is an error: it was given, so it does not fall
    /// through to the default. A trailing slash is refused too.
    /// </summary>
    [Theory]
    [InlineData(null, "ftp://127.0.0.1:1554", "PYLO_PROMO_URL")]
    [InlineData(null, "http://127.0.0.1:1554/", "PYLO_PROMO_URL")]
    [InlineData(null, "127.0.0.1:1554", "PYLO_PROMO_URL")]
    [InlineData(null, "http://user:pw@127.0.0.1:1554", "PYLO_PROMO_URL")]
    [InlineData("http://127.0.0.1:1554?x=1", null, "--promo-url")]
    [InlineData("", null, "--promo-url")]
    public void A_malformed_address_is_refused_naming_where_it_came_from(string? option, string? env, string named)
    {
        var e = Assert.Throws<InvalidOperationException>(() => PromotionSettings.Resolve(option, _ => env));
        Assert.StartsWith(named, e.Message);
    }
}
