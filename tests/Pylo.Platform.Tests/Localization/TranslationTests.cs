/*
 * Checks the path from CSV text to a translated string: CsvReader splits rows,
 * TranslationTable.Parse turns them into languages and terms, and Localizer picks a language and
 * looks terms up. Most tests share one fixture whose rows each hold a special case, such as an
 * empty cell, a short row or a quoted line break. Localizer tests start from a given culture, then
 * change the language or the glyph check and watch the result, the LanguageChanged event and the
 * log. Log.Written is shared by tests on other threads, so sinks filter what they keep and are
 * removed in a finally block.
 */
using System.Globalization;
using Pylo.Platform.Localization;

namespace Pylo.Platform.Tests.Localization;

public class TranslationTests
{
    // Saved with CR LF, as a spreadsheet does; quoted cells hold a comma, quotes and a line break.
    const string Fixture =
        "Term,en,ko,ja\r\n" +
        "Common/Common_Notify,Notice,알림,お知らせ\r\n" +
        "Tutorial/Next,Next,,\r\n" +
        "Tutorial/Tutorial_Tip0,\"Tap, then \"\"stack\"\"\r\nagain\",\"탭, 쌓기\",\r\n" +
        "\r\n" +
        "READY,Ready,준비\r\n" +
        "OnlyKorean,,한국어만\r\n";

    /// <summary>
    /// Parsed anew on each call, so no test sees another's table.
    /// </summary>
    static TranslationTable Table() => TranslationTable.Parse(Fixture);

    [Fact]
    public void Table_reads_languages_quoted_cells_and_short_rows()
    {
        var t = Table();
        Assert.Equal(new[] { "en", "ko", "ja" }, t.Languages);
        Assert.Equal(5, t.Count); // the blank line is no term
        Assert.True(t.TryGet("Tutorial/Tutorial_Tip0", "en", out var tip));
        // The doubled quotes become single ones, and the CR LF inside the cell is read as a plain
        // line feed.
        Assert.Equal("Tap, then \"stack\"\nagain", tip);
        // TryGet succeeds for a known term even when its cell is absent; the empty text is what
        // tells Translate to fall back.
        Assert.True(t.TryGet("READY", "ja", out var missingCell));
        Assert.Equal("", missingCell); // a short row leaves the rest empty
        // A category is the part before the slash, listed once. READY and OnlyKorean have no slash
        // and add none.
        Assert.Equal(new[] { "Common", "Tutorial" }, t.Categories);
    }

    [Theory]
    [InlineData("ko", "Common/Common_Notify", "알림")]
    [InlineData("ko", "Tutorial/Next", "Next")]             // empty cell: the English text
    [InlineData("ja", "Tutorial/Tutorial_Tip0", "Tap, then \"stack\"\nagain")]
    [InlineData("en", "OnlyKorean", "OnlyKorean")]           // no text in the language or English: the term
    [InlineData("ko", "Title/Missing", "Title/Missing")]     // missing term: the term
    public void Translate_falls_back_to_english_then_to_the_term(string language, string term, string expected)
    {
        // The invariant culture starts the localizer in English, so the language under test comes
        // from SetLanguage alone.
        var loc = new Localizer(Table(), CultureInfo.InvariantCulture);
        Assert.True(loc.SetLanguage(language));
        Assert.Equal(expected, loc.Translate(term));
    }

    [Fact]
    public void A_language_no_font_can_draw_gives_way_to_english_with_a_warning()
    {
        var loc = new Localizer(Table(), CultureInfo.GetCultureInfo("ko-KR"));
        var changes = new List<string>();
        // Subscribed after construction, so the initial choice of Korean is not among the recorded
        // changes.
        loc.LanguageChanged += changes.Add;
        // Other tests log from their own threads meanwhile: keep only this thread's lines.
        var warnings = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        void Sink(LogLevel level, string m) { if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == me) warnings.Add(m); }
        Log.Written += Sink;
        try
        {
            Assert.Equal("ko", loc.CurrentLanguage);
            // Assigning the check re-examines the current language at once: Korean gives way
            // without a call to SetLanguage. Hangul and kana code points all lie at 0x1100 or
            // above, so both languages fail.
            loc.HasGlyph = cp => cp < 0x1100; // Latin and kana-free: no Hangul, no Japanese
            Assert.Equal("en", loc.CurrentLanguage);
            Assert.Equal("Notice", loc.Translate("Common/Common_Notify"));
            Assert.Contains(warnings, w => w.Contains("Korean") && w.Contains("English"));

            Assert.False(loc.SetLanguage("Japanese")); // asked for later: refused the same way
            Assert.Equal("en", loc.CurrentLanguage);
            // Only the switch from Korean to English raised the event; the refused request for
            // Japanese raised none.
            Assert.Equal(new[] { "en" }, changes);

            // The added range AC00 to D7A3 is the block of precomposed Hangul syllables, which
            // covers the fixture's Korean text.
            loc.HasGlyph = cp => cp < 0x1100 || cp is >= 0xAC00 and <= 0xD7A3; // a Hangul font appears
            Assert.True(loc.SetLanguage("ko"));
            Assert.Equal("알림", loc.Translate("Common/Common_Notify"));
            loc.HasGlyph = null;                                               // unchecked: as asked
            Assert.True(loc.SetLanguage("ja"));
        }
        finally { Log.Written -= Sink; }
    }

    [Fact]
    public void Missing_term_is_warned_once_and_category_composes_the_term()
    {
        var loc = new Localizer(Table(), CultureInfo.GetCultureInfo("ko-KR"));
        var warnings = new List<string>();
        // Filtering on the term keeps out warnings that other tests log meanwhile.
        void Sink(LogLevel level, string m) { if (level == LogLevel.Warning && m.Contains("Nope/Nothing")) warnings.Add(m); }
        Log.Written += Sink;
        try
        {
            loc.Translate("Nope/Nothing");
            // The two-part form builds the same term as the line above, so it must not warn a
            // second time.
            Assert.Equal("Nope/Nothing", loc.Translate("Nope", "Nothing"));
        }
        finally { Log.Written -= Sink; }
        Assert.Single(warnings);
        Assert.Equal("알림", loc.Translate("Common", "Common_Notify"));
        // A null category leaves the term as it is, with no slash in front.
        Assert.Equal("준비", loc.Translate(null, "READY"));
    }

    [Theory]
    [InlineData("ko-KR", "ko")]
    [InlineData("ja", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "en")] // no French column
    [InlineData("", "en")]      // invariant culture
    public void Language_follows_the_os_culture_with_english_as_fallback(string culture, string expected)
    {
        var loc = new Localizer(Table(), CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, loc.CurrentLanguage);
    }

    [Fact]
    public void Regional_columns_win_over_the_plain_language()
    {
        // Neither column is plain zh, so the choice rests on the script: .NET gives zh-TW the
        // parent culture zh-Hant and zh-CN the parent zh-Hans.
        var t = TranslationTable.Parse("Key,English,zh-Hans,zh-Hant\nHi,Hi,你好,妳好\n");
        Assert.Equal(new[] { "en", "zh-Hans", "zh-Hant" }, t.Languages); // a language name header reads as its code
        Assert.Equal("zh-Hant", new Localizer(t, CultureInfo.GetCultureInfo("zh-TW")).CurrentLanguage);
        Assert.Equal("zh-Hans", new Localizer(t, CultureInfo.GetCultureInfo("zh-CN")).CurrentLanguage);
    }

    [Fact]
    public void Language_set_by_code_or_name_raises_the_change_once()
    {
        var loc = new Localizer(Table(), CultureInfo.GetCultureInfo("en-US"));
        var changes = new List<string>();
        loc.LanguageChanged += changes.Add;
        Assert.True(loc.SetLanguage("Korean"));
        Assert.Equal(("ko", "Korean"), (loc.CurrentLanguage, loc.CurrentLanguageName));
        // Codes match in any letter case. Korean is already current, so the call succeeds without
        // raising the event.
        Assert.True(loc.SetLanguage("KO"));
        // An unknown language is refused and leaves the current one in place, as the list of
        // changes below confirms.
        Assert.False(loc.SetLanguage("Klingon"));
        Assert.True(loc.SetLanguage("en"));
        Assert.Equal(new[] { "ko", "en" }, changes);
        Assert.Equal("English", loc.CurrentLanguageName);
    }

    /// <summary>
    /// Expected rows show their fields joined with a bar, so "a,," reads "a||", three fields with
    /// two empty. A closing line break adds no extra row, and a leading byte order mark is not part
    /// of the first field.
    /// </summary>
    [Theory]
    [InlineData("a,b\nc,d", new[] { "a|b", "c|d" })]
    [InlineData("a,b\r\nc,d\r\n", new[] { "a|b", "c|d" })]
    [InlineData("\"x,y\",\"say \"\"hi\"\"\"\n", new[] { "x,y|say \"hi\"" })]
    [InlineData("\"two\nlines\",z", new[] { "two\nlines|z" })]
    [InlineData("\"two\r\nlines\"", new[] { "two\nlines" })]
    [InlineData("a,,\n,", new[] { "a||", "|" })]           // empty fields count
    [InlineData("it's 5\" long,ok", new[] { "it's 5\" long|ok" })] // a quote inside an unquoted field is text
    [InlineData("\uFEFFTerm,en", new[] { "Term|en" })]
    public void Csv_rows(string text, string[] expected)
    {
        Assert.Equal(expected, CsvReader.ReadRows(text).Select(r => string.Join("|", r)));
    }

    [Theory]
    [InlineData("Term,en\n\"open,forever\n", "line 2")]
    [InlineData("Name,en\nA,a\n", "\"Name\"")]
    [InlineData("Term,en,en\n", "two columns")]
    [InlineData("\n\n", "no header")]
    public void Malformed_tables_are_refused(string csv, string messagePart)
    {
        var e = Assert.Throws<FormatException>(() => TranslationTable.Parse(csv));
        Assert.Contains(messagePart, e.Message);
    }
}
