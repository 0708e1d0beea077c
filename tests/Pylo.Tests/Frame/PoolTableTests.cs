/*
 * Pins down how BF_Table.Parse reads tab-separated pool rows into an ordered dictionary keyed by
 * index: line ends, where reading stops, duplicates and bad values. Most tests go through the
 * Parse helper, which returns a new dictionary; the malformed-line test passes its own so that it
 * can look at the rows kept after the exception. The last test covers lookups and loading on the
 * shared BF_Table instance.
 */
namespace Pylo.Tests.Frame;

[Collection("Game")]
public class PoolTableTests : GameTest
{
    const string Header = "index\tcategory\tpath\tname\tpreload\tlimit\tlimitAmount\tfifo\tparent\nint\tstring\tstring\tstring\tint\tint\tint\tint\tstring\n";

    static OrderedDictionary<int, tbl_pool> Parse(string text)
    {
        var d = new OrderedDictionary<int, tbl_pool>();
        BF_Table.Parse(text, d, "t");
        return d;
    }

    /// <summary>
    /// An empty line between rows is skipped when lines end in LF, giving 2 rows, but ends the
    /// table when they end in CRLF, giving 1. An index of "x" also ends it without an error, so the
    /// valid row after it is not read and the count is 0.
    /// </summary>
    [Theory]
    [InlineData("1\tUi\tUi/\tA\t1\t0\t0\t0\tBF_Canvas\n2\tUi\tUi/\tB\t1\t1\t3\t1\tBF_Canvas\n", 2)]
    [InlineData("1\tUi\tUi/\tA\t1\t0\t0\t0\tBF_Canvas\r\n2\tUi\tUi/\tB\t1\t1\t3\t1\tBF_Canvas\r\n", 2)]
    [InlineData("1\tUi\tUi/\tA\t1\t0\t0\t0\tBF_Canvas\r\n\r\n2\tUi\tUi/\tB\t1\t1\t3\t1\tBF_Canvas\r\n", 1)]
    [InlineData("1\tUi\tUi/\tA\t1\t0\t0\t0\tBF_Canvas\n\n2\tUi\tUi/\tB\t1\t1\t3\t1\tBF_Canvas\n", 2)]
    [InlineData("x\tUi\tUi/\tA\t1\t0\t0\t0\tBF_Canvas\n2\tUi\tUi/\tB\t1\t1\t3\t1\tBF_Canvas\n", 0)]
    [InlineData("", 0)]
    public void Line_ends_empty_lines_and_the_end_marker(string body, int rows)
    {
        var d = Parse(Header + body);
        Assert.Equal(rows, d.Count);
        if (rows > 0) Assert.Equal("BF_Canvas", d[1].parentName); // CR gone from the last field
    }

    [Fact]
    public void Duplicate_index_replaces_in_place_and_fields_are_read()
    {
        // The second row 5 takes over the first one's place, so the keys stay 5, 6 and not 6, 5,
        // while its fields come from the later line.
        var d = Parse(Header + "5\tUi\tUi/\tA\t1\t0\t0\t0\tP\n6\tUi\tUi/\tB\t2\t1\t3\t1\tQ\n5\tUi\tUi/\tC\t4\t0\t0\t0\tR\n");
        Assert.Equal(new[] { 5, 6 }, d.Keys);
        Assert.Equal("C", d[5].templateName);
        var b = d[6];
        Assert.True(b.hasValue && b.bLimiInstances && b.bLimitFIFO);
        Assert.Equal((2, 3, "Ui/"), (b.preloadAmount, b.limitAmount, b.path));
    }

    [Fact]
    public void Malformed_line_stops_with_an_error_and_keeps_earlier_rows()
    {
        var d = new OrderedDictionary<int, tbl_pool>();
        var e = Assert.Throws<InvalidDataException>(() =>
            BF_Table.Parse(Header + "1\tUi\tUi/\tA\t1\t0\t0\t0\tP\n2\tUi\tUi/\tB\tmany\t0\t0\t0\tP\n", d, "t"));
        Assert.Contains("line 4", e.Message);
        Assert.Single(d);
        Assert.Throws<InvalidDataException>(() => Parse(Header + "3\tUi\tshort\n"));
    }

    [Fact]
    public void Missing_index_gives_the_empty_record_and_a_missing_table_is_not_complete()
    {
        var t = BF_Table.Instance;
        Assert.False(t.GetTblPool(12345).hasValue);
        var saved = ResourceStore.Root;
        // The new GUID makes this a folder that does not exist. Init must return without throwing,
        // and the failure shows only in IsTableComplete.
        ResourceStore.Root = Path.Combine(Path.GetTempPath(), "pylo-none-" + Guid.NewGuid());
        try { t.Init(); }
        finally { ResourceStore.Root = saved; }
        Assert.False(t.IsTableComplete());
    }
}
