using CorvelGames;

namespace Pylo.Tests.Promotion;

/// <summary>
/// A promotion server that sends what no honest one does: pictures that lie about their size or
/// are too large, bodies past the caps. None of it may cost the title a frame: nothing is decoded
/// inside a frame, and what is past a cap is refused before it is decoded or parsed.
/// </summary>
public class HostileIconTests : PromotionTest
{
    [ThreadStatic] static bool _inFrame;
    readonly List<(string name, int width, bool inFrame)> _decodes = new();

    public HostileIconTests()
    {
        Host.FrameStarted += () => _inFrame = true;
        Host.FrameEnded += () => _inFrame = false;
        ImageCodec.Decoded += OnDecoded;
    }

    // Tests beside this one (outside the game collection) decode their screenshots under the
    // default name; the game names each picture it decodes.
    void OnDecoded(string name, int width, int height)
    {
        if (name == "Texture") return;
        lock (_decodes) _decodes.Add((name, width, _inFrame));
    }

    public override void Dispose()
    {
        ImageCodec.Decoded -= OnDecoded;
        base.Dispose();
    }

    /// <summary>A real PNG whose header is rewritten to declare <paramref name="width"/> × <paramref name="height"/>.</summary>
    static byte[] Claiming(int width, int height)
    {
        var png = Png(4, new Color(1, 0, 0));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    public static readonly TheoryData<string, bool> Icons = new()
    {
        // 65552 × 65552: the low 16 bits of each side, all the cache's reader looks at, say 16 × 16.
        { "claims 16x16 in its low bits", false },
        { "4096x4096", false },
        { "2049x16", false },
        { "a body past the cap", false },
        { "2048x2048", true },
        { "64x64", true },
    };

    static byte[] Body(string what) => what switch
    {
        "claims 16x16 in its low bits" => Claiming(0x10010, 0x10010),
        "4096x4096" => Claiming(4096, 4096),
        "2049x16" => Claiming(2049, 16),
        "a body past the cap" => [.. Png(64, new Color(0, 1, 0)), .. new byte[PromotionAppButton.MaxIconBytes]],
        "2048x2048" => Png(2048, new Color(0, 0, 1)),
        _ => Png(64, new Color(0, 0, 1)),
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public async Task An_icon_is_decoded_only_off_the_frame_and_only_within_the_caps(string what, bool shown)
    {
        await using var hostile = await HostileServer.StartBytesAsync(new() { ["/icons/icon.png"] = (200, Body(what), "image/png") });
        var slot = Slot();
        var placeholder = slot.iconImage.Texture;
        slot.Setup(App("A", hostile.Url + "/icons/icon.png", 1));
        RunUntil(() => !slot.IsLoadingIcon);

        Assert.Equal(shown, slot.iconImage.Texture != placeholder);
        Assert.Equal(shown ? ["icon_1.png"] : [], CacheFiles());
        lock (_decodes)
        {
            Assert.DoesNotContain(_decodes, d => d.inFrame);
            // A refused picture is never decoded at all; a shown one is decoded once, at its full size.
            Assert.Equal(shown ? [int.Parse(what.Split('x')[0])] : [], _decodes.Select(d => d.width));
        }
        if (shown) Assert.Equal(256, slot.iconImage.Texture!.Width);

        // The cached file is read back off the frame as well.
        if (!shown) return;
        var again = Slot();
        again.Setup(App("A", hostile.Url + "/icons/icon.png", 1));
        RunUntil(() => !again.IsLoadingIcon);
        Assert.Equal(256, again.iconImage.Texture!.Width);
        Assert.Single(hostile.Paths);
        lock (_decodes) Assert.Equal([false, false], _decodes.Select(d => d.inFrame));
    }

    [Fact]
    public async Task A_list_past_its_cap_is_not_read_and_a_long_list_within_it_still_fills_the_slots()
    {
        // 56 MB of apps: never parsed, the pass ends with the slots as they were.
        var huge = """{"data":{"apps":[""" + string.Join(",", Enumerable.Repeat("""{"name":"Spam","link":"https://127.0.0.1/x"}""", 1_300_000)) + "]},\"error\":\"\"}";
        var many = """{"data":{"apps":[""" + string.Join(",", Enumerable.Range(0, 10_000).Select(i => $$"""{"name":"App {{i}}"}""")) + "]},\"error\":\"\"}";
        foreach (var (list, filled) in new[] { (huge, false), (many, true) })
        {
            await using var hostile = await HostileServer.StartAsync(new()
            {
                ["/api/app/versioncheck"] = (200, """{"data":"1.0.0","error":""}"""),
                ["/api/app/cplist"] = (200, list),
            });
            PromotionSettings.ServerUrl = hostile.Url;
            BF_DataManager.Instance.PlayCount = 10;
            var p = BuildPanel(randomSpread: false);
            RunPass(p);
            Assert.True(p.promotionAppRoot.ActiveSelf);
            Assert.Equal(filled ? 10_000 : null, p._appList?.Count);
            Assert.Equal(filled ? ["App 0", "App 1"] : ["", ""], p.promotionAppButtons.Select(b => b.appNameLabel.Value));
        }
    }
}
