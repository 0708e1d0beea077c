/*
 * Pins down the JSON text that JsonRecords writes and what it accepts when reading. The small
 * nested types give it fields, auto-properties, a computed property, inheritance and a positional
 * record to work on. Writing is compared character by character, so a change of order, spacing or
 * escaping fails. Reading is checked for tolerance towards unknown and missing keys, and for one
 * form of error on text that does not fit.
 */
using Pylo.Platform.Web;

namespace Pylo.Platform.Tests.Web;

public class JsonRecordsTests
{
    // Records shaped like the game's report bodies: public fields, nesting, an extended body.
    class Player { public ulong skillzID; public string country = ""; public string displayName = ""; }
    class Tournament { public string type = ""; public bool isCash; public int entryPoint; public float entryCash; }
    /// <summary>
    /// The nested objects are created by initialisers, so a body read without "tournament" still
    /// has one with default values and not null.
    /// </summary>
    class BeginBody { public ulong matchID; public Player player = new(); public Tournament tournament = new(); }
    /// <summary>
    /// The inherited fields are expected before its own: matchID, player and tournament, then score
    /// and playTime.
    /// </summary>
    class EndBody : BeginBody { public int score; public int playTime; }
    class Reply { public string data = ""; public string error = ""; }

    // Fields and auto-properties interleaved, plus a computed property.
    class Mixed
    {
        public int first = 1;
        public int Second { get; set; } = 2;
        public int third = 3;
        /// <summary>
        /// Has no storage of its own. It is expected last in the output although Fourth is declared
        /// after it: stored members come first, in declaration order.
        /// </summary>
        public int Doubled => third * 2;
        public int Fourth { get; init; } = 4;
    }

    /// <summary>
    /// The names are in reverse alphabetical order, so sorted output would show up.
    /// </summary>
    record Positional(string zed, int alpha);

    [Fact]
    public void Writes_exact_names_in_declaration_order_compactly()
    {
        // Values that are easily damaged: the largest ulong, which a double cannot hold exactly,
        // and a name where only the quotes may be escaped while 'ë', '<' and '한' stay as they are.
        var end = new EndBody
        {
            matchID = ulong.MaxValue,
            player = new Player { skillzID = 0, country = "us", displayName = "Zoë \"Z\" <3 한" },
            tournament = new Tournament { type = "Daily", isCash = true, entryPoint = 5, entryCash = 1.5f },
            score = 128,
            playTime = 180,
        };
        Assert.Equal(
            "{\"matchID\":18446744073709551615," +
            "\"player\":{\"skillzID\":0,\"country\":\"us\",\"displayName\":\"Zoë \\\"Z\\\" <3 한\"}," +
            "\"tournament\":{\"type\":\"Daily\",\"isCash\":true,\"entryPoint\":5,\"entryCash\":1.5}," +
            "\"score\":128,\"playTime\":180}",
            JsonRecords.ToJson(end));
        Assert.Equal("{\"first\":1,\"Second\":2,\"third\":3,\"Fourth\":4,\"Doubled\":6}", JsonRecords.ToJson(new Mixed()));
        Assert.Equal("{\"zed\":\"z\",\"alpha\":1}", JsonRecords.ToJson(new Positional("z", 1)));
        // Comparing whole byte arrays also rules out a byte order mark at the start.
        Assert.Equal("{\"count\":2}"u8.ToArray(), JsonRecords.ToUtf8Bytes(new { count = 2 }));
    }

    [Fact]
    public void Reads_back_ignoring_unknown_keys_and_keeping_defaults_for_missing_ones()
    {
        var back = JsonRecords.FromJson<EndBody>(
            "{\"extra\":{\"deep\":[1,2]},\"matchID\":9,\"player\":{\"displayName\":\"A\",\"flag\":null},\"score\":-3}");
        // country is missing inside a player that is present, and playTime is missing at the top
        // level; both keep their initial values.
        Assert.Equal((9UL, "A", "", -3, 0), (back.matchID, back.player.displayName, back.player.country, back.score, back.playTime));
        Assert.Equal("", back.tournament.type);

        // The keys come in the opposite order to the constructor's parameters, so they must be
        // matched by name.
        Assert.Equal(new Positional("q", 4), JsonRecords.FromJson<Positional>("{\"alpha\":4,\"zed\":\"q\"}"));
        Assert.Equal("", JsonRecords.FromJson<Reply>("{\"Data\":\"x\"}").data); // names are case-sensitive
    }

    /// <summary>
    /// Covers absent or blank text, text that is not JSON, a cut-off object, and valid JSON that
    /// does not fit: an array, a bare null, and a number where a string belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"data\":\"x\"")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"data\":5}")]
    public void Malformed_text_is_a_clear_error(string? json)
    {
        var e = Assert.Throws<FormatException>(() => JsonRecords.FromJson<Reply>(json));
        Assert.StartsWith("Not a JSON Reply: ", e.Message);
        // The Try form reports the same inputs by returning false with a null result, and does not
        // throw.
        Assert.False(JsonRecords.TryFromJson<Reply>(json, out var none));
        Assert.Null(none);
    }
}
