/*
 * Draws the promotion panel in a window, takes a screenshot and compares its pixels with the icon
 * textures the panel downloaded. It then destroys the panel and builds a second one with the same
 * cache folder, and the server's request log shows whether the icons were fetched again. Cache
 * path, server address, reachability and singletons are process-wide, so they are set before the
 * panel is built and put back in the finally block.
 */
using CorvelGames;
using Pylo.Blueprints;
using Pylo.Platform.Tournament;
using Pylo.Platform.Web;
using Pylo.Servers;

namespace Pylo.Tests.Promotion;

/// <summary>The panel drawn in a real window against the demo server, on a bare canvas.</summary>
[Collection("Game")]
public class PromotionWindowTests
{
    [WindowFact]
    public async Task The_panel_shows_two_named_icons_and_a_second_start_asks_for_no_icon()
    {
        using var singletons = GameTest.HoldSingletons();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        var oldCache = Application.TemporaryCachePath;
        var oldUrl = PromotionSettings.ServerUrl;
        // A new, empty cache folder makes the first panel fetch both icons; one left from an
        // earlier run would spoil the count of two.
        var cache = Path.Combine(Path.GetTempPath(), "pylo-promo-win-" + Guid.NewGuid().ToString("N")[..12]);
        var png = Path.Combine(Path.GetTempPath(), $"pylo-promo-{Guid.NewGuid():N}.png");
        await using var server = await ReferenceServer.DemoAsync();
        try
        {
            Application.TemporaryCachePath = cache;
            PromotionSettings.ServerUrl = server.BaseAddress;
            InternetReachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
            BF_DataManager.Instance.PlayCount = 10;
            using var host = new WindowHost("promotion", 540, 960, multisample: false);
            var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
            UiKit.Fill(GameObject.Create<RectTransform>("Bg", canvas.Transform), Color.FromHex("#141B33"), raycast: false).RectTransform.SetStretch();
            var panel = PromotionBlueprint.BuildPanel(canvas.GameObject, randomSpread: false);

            // The pass can be done while icons are still loading, so both are waited for before
            // the picture is taken.
            Waits.StepUntil(() => host.RunFrame(1f / 60f), () => panel.IsPassDone && panel.promotionAppButtons.All(b => !b.IsLoadingIcon), "the panel's pass did not end");
            // The request only takes effect with a drawn frame, hence the RunFrame before the file
            // is read.
            host.RequestScreenshot(png);
            host.RunFrame(1f / 60f);
            var shot = ImageCodec.Decode(File.ReadAllBytes(png));

            Assert.Equal(["Hexa Drift", "Orbit Garden"], panel.promotionAppButtons.Select(b => b.appNameLabel.Value));
            for (int i = 0; i < 2; i++)
            {
                // Reference units are halved in a 540 × 960 picture; the icons' centres sit 48 units above the panel's.
                int x = 192 + i * 156, y = 480 - 24;
                var icon = panel.promotionAppButtons[i].iconImage.Texture!;
                Assert.True(Distance(shot.GetPixel(x, y), icon.GetPixel(128, 128)) < 0.06f, $"icon {i}: {shot.GetPixel(x, y)} vs {icon.GetPixel(128, 128)}");
                // A second point guards against a match at the centre alone. One screen pixel
                // covers two texels here, so 40 pixels up and left of the centre is texel 128 - 80
                // = 48.
                Assert.True(Distance(shot.GetPixel(x - 40, y - 40), icon.GetPixel(48, 48)) < 0.08f, $"icon {i} away from the centre: {shot.GetPixel(x - 40, y - 40)} vs {icon.GetPixel(48, 48)}");
                int bright = 0;
                // Counts bright red-channel pixels in a band 120 wide and 36 high below the icon;
                // light text on the dark background gives more than 40.
                for (int ly = 530; ly < 566; ly++)
                    for (int lx = x - 60; lx < x + 60; lx++)
                        if (shot.GetPixel(lx, ly).R > 0.8f) bright++;
                Assert.True(bright > 40, $"the name under icon {i} is not drawn ({bright} bright pixels)");
            }
            int icons = server.Requests.Count(r => r.Path.StartsWith("/icons/", StringComparison.Ordinal));
            Assert.Equal(2, icons);

            // The first panel goes, but its cache folder stays, so the second has the icons on
            // disk.
            EngineObject.Destroy(panel.GameObject);
            var again = PromotionBlueprint.BuildPanel(canvas.GameObject, randomSpread: false);
            Waits.StepUntil(() => host.RunFrame(1f / 60f), () => again.IsPassDone && again.promotionAppButtons.All(b => !b.IsLoadingIcon), "the second panel's pass did not end");
            Assert.True(again.promotionAppRoot.ActiveSelf);
            Assert.Equal(icons, server.Requests.Count(r => r.Path.StartsWith("/icons/", StringComparison.Ordinal)));
            // The version is asked for again by the second panel; only the icons are spared.
            Assert.Equal(2, server.RequestsTo("/api/app/versioncheck").Count);
        }
        finally
        {
            Application.TemporaryCachePath = oldCache;
            PromotionSettings.ServerUrl = oldUrl;
            InternetReachability.Override = null;
            GameTest.ResetSingletons();
            try { Directory.Delete(cache, true); } catch (IOException) { }
            // Copies the picture out before it is deleted, when a folder for keeping shots is
            // named.
            if (Environment.GetEnvironmentVariable("PYLO_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(png, Path.Combine(keep, "promotion-panel.png"), true);
            if (File.Exists(png)) File.Delete(png);
        }
    }

    /// <summary>
    /// The largest difference in any one colour channel, alpha left out. Differences of 0.02, 0.05
    /// and 0 give 0.05, which passes the 0.06 limit.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
