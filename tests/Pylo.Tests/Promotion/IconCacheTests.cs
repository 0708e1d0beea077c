/*
 * Pins down how an icon address becomes a file in the cache folder, and how old files leave it.
 * IconFileName reduces an address to a plain name, ConvertFileName puts the version into that
 * name, and IsUpdateIcon looks in the folder for a lower version, removes one and says whether it
 * did. The naming tests work on strings alone; the removal tests write small files into the
 * fixture's temporary folder, whose contents carry over from one call to the next within a test.
 */
using System.Text.RegularExpressions;
using CorvelGames;

namespace Pylo.Tests.Promotion;

/// <summary>The cache's file names and versions on a real temporary folder.</summary>
public class IconCacheTests : PromotionTest
{
    /// <summary>
    /// The last path segment is kept, without query or fragment, and a character outside the plain
    /// set is dropped, not replaced: my%20icon.png becomes myicon.png.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1554/icons/icon.png", "icon.png")]
    [InlineData("http://127.0.0.1:1554/icons/icon.png?v=3#top", "icon.png")]
    [InlineData("http://127.0.0.1:1554/a/../../x.png", "x.png")]
    [InlineData("../../x.png", "x.png")]
    [InlineData("http://127.0.0.1:1554/icons/my%20icon.png", "myicon.png")]
    [InlineData("http://127.0.0.1:1554/icons/logo.jpg", "logo.jpg")]
    public void Ordinary_and_tidied_names_keep_their_form(string url, string expected) =>
        Assert.Equal(expected, PromotionAppButton.IconFileName(url));

    public static readonly TheoryData<string> HostileAddresses = new()
    {
        "http://127.0.0.1:1554/icons/%2e%2e%2f",
        "http://127.0.0.1:1554/icons/%2e%2e",
        "http://127.0.0.1:1554/icons/%252e%252e",
        "http://127.0.0.1:1554/icons/\\..\\",
        "http://127.0.0.1:1554/icons/..%5C..%5Cx.png",
        "http://127.0.0.1:1554/icons/%2F%2Fetc%2Fpasswd",
        "http://127.0.0.1:1554/icons/",
        "http://127.0.0.1:1554",
        "http://127.0.0.1:1554/icons/" + new string('a', 300) + ".png",
        "http://127.0.0.1:1554/icons/x.png%00.txt",
        "file:///etc/passwd",
        "/etc/passwd",
        "C:\\Windows\\win.ini",
        "..",
        "",
    };

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void Hostile_addresses_give_plain_names_inside_the_cache_folder(string url)
    {
        var name = PromotionAppButton.IconFileName(url);
        Assert.Matches(new Regex("^[A-Za-z0-9._-]{1,100}$"), name);
        Assert.NotEqual(".", name);
        Assert.NotEqual("..", name);
        // The largest version gives the longest suffix, ten digits, and the check is made on the
        // final file name, not just on the base.
        var file = PromotionAppButton.ConvertFileName(name, int.MaxValue);
        var full = Path.GetFullPath(Path.Combine(PromotionAppButton.CacheFolder, file));
        // Equality with the parent folder fails both for a path that climbs out and for one that
        // lands in a subfolder.
        Assert.Equal(PromotionAppButton.CacheFolder, Path.GetDirectoryName(full));
    }

    [Fact]
    public void Names_that_cannot_be_kept_are_digests_of_their_address()
    {
        var a = PromotionAppButton.IconFileName("http://127.0.0.1:1554/icons/");
        var b = PromotionAppButton.IconFileName("http://127.0.0.1:1554/other/");
        Assert.Matches("^icon-[0-9a-f]{20}\\.png$", a);
        Assert.NotEqual(a, b);
        // The same address must give the same name again, or a stored icon would not be found at
        // the next start.
        Assert.Equal(a, PromotionAppButton.IconFileName("http://127.0.0.1:1554/icons/"));
    }

    /// <summary>
    /// The version goes before the last dot only, so a.b.png keeps a.b as its base; without a dot
    /// it goes at the end.
    /// </summary>
    [Theory]
    [InlineData("icon.png", 3, "icon_3.png")]
    [InlineData("logo.jpg", 0, "logo_0.jpg")]
    [InlineData("noext", 12, "noext_12")]
    [InlineData("a.b.png", 2147483647, "a.b_2147483647.png")]
    public void Cache_files_are_named_base_version_extension(string name, int version, string expected) =>
        Assert.Equal(expected, PromotionAppButton.ConvertFileName(name, version));

    [Fact]
    public void One_older_version_is_removed_per_call_newest_first()
    {
        foreach (var f in new[] { "icon_1.png", "icon_4.png", "icon_9.png", "icon_04.png", "icon_x.png", "iconic_2.png", "icon_2.jpg" })
            File.WriteAllText(Path.Combine(Cache, f), "x");
        // With 9 as the current version, the candidates are 4 and 1. The first call takes 4 and
        // the second takes 1; icon_04.png is not how version 4 is written, and the others differ
        // in base, extension or number.
        Assert.True(PromotionAppButton.IsUpdateIcon("icon.png", 9));
        Assert.DoesNotContain("icon_4.png", CacheFiles());
        Assert.True(PromotionAppButton.IsUpdateIcon("icon.png", 9));
        Assert.False(PromotionAppButton.IsUpdateIcon("icon.png", 9)); // only the current one and names the cache never writes are left
        Assert.Equal(["icon_04.png", "icon_2.jpg", "icon_9.png", "icon_x.png", "iconic_2.png"], CacheFiles());
    }

    [Fact]
    public void A_version_of_int_max_is_one_listing_and_a_negative_one_is_zero()
    {
        File.WriteAllText(Path.Combine(Cache, "icon_7.png"), "x");
        Assert.True(PromotionAppButton.IsUpdateIcon("icon.png", int.MaxValue)); // at once, not two billion file checks
        Assert.False(PromotionAppButton.IsUpdateIcon("icon.png", int.MaxValue));
        // The folder is empty by now, so nothing is older than version 0, and -5 behaves the same.
        Assert.False(PromotionAppButton.IsUpdateIcon("icon.png", 0));
        Assert.False(PromotionAppButton.IsUpdateIcon("icon.png", -5));
    }
}
