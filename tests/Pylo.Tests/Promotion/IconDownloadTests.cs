/*
 * Follows an icon from a slot's Setup through the cache, the download, the decoding and the
 * scaling to the texture on show. Most tests put an icon on the demo server, optionally plant a
 * file in the cache folder, run frames until the slot stops loading, and then look at the picture,
 * the folder and the number of icon requests. The planted file and the served icon have different
 * colours, so the colour on show tells which source was used. The last tests call the decoding and
 * scaling steps directly.
 */
using CorvelGames;

namespace Pylo.Tests.Promotion;

/// <summary>Icons fetched from the real server into a real cache folder.</summary>
public class IconDownloadTests : PromotionTest
{
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    string IconUrl(string name) => Server.BaseAddress + "/icons/" + name;

    /// <summary>
    /// Each call uses a new slot, so nothing is carried over but the cache folder and the server's
    /// request log. A corner radius of 0 lets the shown picture be compared pixel for pixel with
    /// the cached file.
    /// </summary>
    Texture ShowIcon(string name, int version)
    {
        var slot = Slot();
        slot.cornerRadius = 0;
        slot.Setup(App("A", IconUrl(name), version));
        RunUntil(() => !slot.IsLoadingIcon);
        return slot.iconImage.Texture!;
    }

    void Cached(string file, Color color) => File.WriteAllBytes(Path.Combine(Cache, file), Png(8, color));

    static Color Centre(Texture t) => t.GetPixel(t.Width / 2, t.Height / 2);

    [Fact]
    public async Task The_five_cache_cases()
    {
        await Server.Store.PutIconAsync("icon.png", "image/png", Png(64, Red));

        // A cached icon of the current version: no request, the picture from the file.
        Cached("icon_2.png", Blue);
        Assert.Equal(Blue, Centre(ShowIcon("icon.png", 2)));
        Assert.Equal(0, IconRequests());

        // The version raised: the old file goes, the new icon is fetched and stored.
        var shown = ShowIcon("icon.png", 3);
        // The 64-pixel source comes out at 256, the size at which icons are shown and stored.
        Assert.Equal((Red, 256), (Centre(shown), shown.Width));
        Assert.Equal(["icon_3.png"], CacheFiles());
        Assert.Equal(1, IconRequests());

        // Current file present but also an older one: the older check runs first, so it is fetched again.
        Cached("icon_3.png", Blue);
        Cached("icon_1.png", Blue);
        // Removing icon_1.png makes the check report an update, which leads to a download although
        // icon_3.png is current. The blue file is therefore replaced by the served red one.
        Assert.Equal(Red, Centre(ShowIcon("icon.png", 3)));
        Assert.Equal(["icon_3.png"], CacheFiles());
        Assert.Equal(2, IconRequests());
        Assert.Equal(Red, Centre(PromotionAppButton.LoadTextureFromFile(Path.Combine(Cache, "icon_3.png"))!));
    }

    [Fact]
    public async Task Slots_fetching_one_icon_at_once_all_show_it_and_leave_one_file()
    {
        await Server.Store.PutIconAsync("icon.png", "image/png", Png(64, Red));
        var slots = Enumerable.Range(0, 4).Select(_ => Slot()).ToList();
        // All four are set up before the next frame runs, so their downloads overlap and they
        // write the same file name; none of them may fail at it.
        foreach (var s in slots) s.Setup(App("A", IconUrl("icon.png"), 5));
        RunUntil(() => slots.All(s => !s.IsLoadingIcon));
        Assert.All(slots, s => Assert.Equal(256, s.iconImage.Texture!.Width));
        Assert.Equal(["icon_5.png"], CacheFiles());
        Assert.DoesNotContain(Warnings, w => w.Contains("could not be cached", StringComparison.Ordinal));
    }

    [Fact]
    public void A_512_jpeg_is_shown_and_cached_as_a_256_png()
    {
        var shown = ShowIcon("hexadrift.jpg", 1);
        Assert.Equal((256, 256), (shown.Width, shown.Height));
        var bytes = File.ReadAllBytes(Path.Combine(Cache, "hexadrift_1.jpg"));
        // The cache stores PNG data whatever the extension says, so a reader must go by the bytes
        // and not by the name.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        var file = ImageCodec.Decode(bytes);
        Assert.Equal((256, 256), (file.Width, file.Height));
        // PNG is lossless, so the file has to hold exactly the pixels on show, taken after
        // scaling.
        Assert.Equal(shown.Pixels, file.Pixels);
    }

    [Fact]
    public async Task A_jpg_name_holding_png_data_loads_from_the_cache()
    {
        await Server.Store.PutIconAsync("logo.jpg", "image/png", Png(32, Blue)); // a PNG under a .jpg name
        Assert.Equal(Blue, Centre(ShowIcon("logo.jpg", 0)));
        Assert.Equal(["logo_0.jpg"], CacheFiles());
        // The second showing reads the stored file, so the request count stays at 1.
        Assert.Equal(Blue, Centre(ShowIcon("logo.jpg", 0)));
        Assert.Equal(1, IconRequests());
    }

    /// <summary>
    /// A PNG's width and height end at byte 24, so 23 is one byte too short to read them; 0 and 10
    /// are shorter still, and 200 has room for a header but holds noise.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(23)]
    [InlineData(200)]
    public async Task A_cached_file_that_is_not_a_picture_is_fetched_again(int length)
    {
        await Server.Store.PutIconAsync("icon.png", "image/png", Png(16, Red));
        var junk = new byte[length];
        // Seeding with the length makes the noise the same on every run.
        new Random(length).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(Cache, "icon_4.png"), junk);
        Assert.Equal(Red, Centre(ShowIcon("icon.png", 4)));
        Assert.Equal(1, IconRequests());
        Assert.NotNull(PromotionAppButton.LoadTextureFromFile(Path.Combine(Cache, "icon_4.png")));
    }

    [Fact]
    public async Task A_failed_or_refused_download_keeps_the_icon_and_writes_no_file()
    {
        await Server.Store.PutIconAsync("text.png", "text/plain", "not a picture"u8.ToArray());
        var slot = Slot();
        var placeholder = slot.iconImage.Texture;
        // Four ways to fail: an icon the server lacks, a reply that is text, a port that refuses,
        // and a scheme that is not HTTP. One slot takes them in turn, so its picture must survive
        // each.
        foreach (var url in new[] { IconUrl("missing.png"), IconUrl("text.png"), "http://127.0.0.1:9/icons/x.png", "javascript:alert(1)" })
        {
            slot.Setup(App("A", url, 1));
            RunUntil(() => !slot.IsLoadingIcon);
            Assert.Same(placeholder, slot.iconImage.Texture);
        }
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void Pictures_past_the_limits_are_refused_before_decoding()
    {
        // A real PNG whose header claims 5000 × 5000: refused from its header, never decoded.
        var png = Png(4, Red);
        // 0x1388 is 5000. Bytes 16 to 19 of a PNG hold the width and 20 to 23 the height, high
        // byte first. The header's checksum no longer matches after this, so the reason is checked
        // below to show that the size was the cause.
        png[16] = 0; png[17] = 0; png[18] = 0x13; png[19] = 0x88;
        png[20] = 0; png[21] = 0; png[22] = 0x13; png[23] = 0x88;
        Assert.Null(PromotionAppButton.DecodePicture(png, out var why));
        Assert.Contains("5000x5000", why);

        // One byte past the cap; the reason has to speak of bytes, not of width and height.
        Assert.Null(PromotionAppButton.DecodePicture(new byte[PromotionAppButton.MaxIconBytes + 1], out why));
        Assert.Contains("bytes", why);
        Assert.NotNull(PromotionAppButton.DecodePicture(Png(4, Red), out _));
    }

    [Fact]
    public void An_icon_change_count_of_int_max_finishes_at_once()
    {
        Cached("hexadrift_7.jpg", Blue);
        var shown = ShowIcon("hexadrift.jpg", int.MaxValue);
        Assert.Equal(256, shown.Width);
        // Version 7 is gone and the new file carries the full ten-digit number.
        Assert.Equal(["hexadrift_2147483647.jpg"], CacheFiles());
    }

    [Fact]
    public void Scaling_is_bilinear_from_the_corner_without_a_half_pixel_offset()
    {
        // A 4 × 1 ramp 0, 100, 200, 250 halved: target x samples source x·2 − 0.5, clamped at the edge.
        var src = new Texture(4, 1);
        byte[] ramp = [0, 100, 200, 250];
        for (int x = 0; x < 4; x++) src.SetPixel(x, 0, Color.FromBytes(ramp[x], ramp[x], ramp[x], 255));
        // Target 0 samples -0.5, clamped to texel 0, giving 0. Target 1 samples 1.5, halfway
        // between 100 and 200, giving 150.
        var half = PromotionAppButton.ScaleTexture(src, 2, 1);
        Assert.Equal(((byte)0, (byte)150), (half.GetPixel(0, 0).ToBytes().r, half.GetPixel(1, 0).ToBytes().r));

        // Doubling samples x / 2 - 0.5: target 2 falls on 0.5 and gives 50, and target 7 falls on
        // 3 and gives the last texel, 250.
        var twice = PromotionAppButton.ScaleTexture(src, 8, 1);
        Assert.Equal(0, twice.GetPixel(0, 0).ToBytes().r);  // the corner itself
        Assert.Equal(0, twice.GetPixel(1, 0).ToBytes().r);  // 0.5 − 0.5 = texel 0's centre
        Assert.Equal(50, twice.GetPixel(2, 0).ToBytes().r); // halfway between 0 and 100
        Assert.Equal(250, twice.GetPixel(7, 0).ToBytes().r);
    }
}
