using System.Diagnostics;
using CorvelGames;
using Pylo.Blueprints;
using Pylo.Platform.Device;
using Pylo.Platform.Web;
using Pylo.Servers;

namespace Pylo.Tests.Promotion;

/// <summary>
/// A headless host with the game's singletons, a real demo server on 127.0.0.1, a fresh
/// temporary cache folder and a recording address opener (no process is ever started).
/// </summary>
[Collection("Game")]
public abstract class PromotionTest : GameTest, IAsyncLifetime
{
    readonly string _oldCache = Application.TemporaryCachePath;
    readonly string _oldUrl = PromotionSettings.ServerUrl;
    readonly UrlOpener _oldOpener = Browser.Opener;
    protected readonly string Cache = Path.Combine(Path.GetTempPath(), "pylo-promo-" + Guid.NewGuid().ToString("N")[..12]);
    protected readonly List<ProcessStartInfo> Opened = new();
    protected readonly List<string> Warnings = new();
    protected RunningServer Server = null!;

    protected PromotionTest()
    {
        Directory.CreateDirectory(Cache);
        Application.TemporaryCachePath = Cache;
        InternetReachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Browser.Opener = new UrlOpener(psi => { Opened.Add(psi); return true; }, DesktopOs.Linux);
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(message); }

    public virtual async Task InitializeAsync()
    {
        Server = await ReferenceServer.DemoAsync();
        PromotionSettings.ServerUrl = Server.BaseAddress;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    public override void Dispose()
    {
        Log.Written -= OnLog;
        base.Dispose();
        Application.TemporaryCachePath = _oldCache;
        PromotionSettings.ServerUrl = _oldUrl;
        InternetReachability.Override = null;
        Browser.Opener = _oldOpener;
        try { Directory.Delete(Cache, recursive: true); } catch (IOException) { }
    }

    /// <summary>A canvas with the promotion panel on it (its first frame not yet run).</summary>
    protected static CrossPromotion BuildPanel(bool randomSpread = true)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        return PromotionBlueprint.BuildPanel(canvas.GameObject, randomSpread);
    }

    /// <summary>Runs frames (real time passing for the transfers) until <paramref name="done"/>.</summary>
    protected void RunUntil(Func<bool> done) => Waits.StepUntil(() => Host.Step(), done, "the routine did not finish");

    protected void RunPass(CrossPromotion p) => RunUntil(() => p.IsPassDone && p.promotionAppButtons.All(b => !b.IsLoadingIcon));

    /// <summary>A slot of a panel whose own pass is over (nothing asked at play count 0), shown, ready for <see cref="PromotionAppButton.Setup"/>.</summary>
    protected PromotionAppButton Slot()
    {
        var panel = BuildPanel();
        Host.Step();
        panel.promotionAppRoot.SetActive(true);
        return panel.promotionAppButtons[0];
    }

    protected static CPAppDescription App(string name, string iconUrl = "", int iconChangeCount = 0, string link = "https://127.0.0.1/app") =>
        new() { name = name, iconUrl = iconUrl, iconChangeCount = iconChangeCount, link = link };

    protected string[] CacheFiles() => Directory.GetFiles(Cache).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    protected int IconRequests() => Server.Requests.Count(r => r.Path.StartsWith("/icons/", StringComparison.Ordinal));

    protected static byte[] Png(int size, Color color)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, color);
        return ImageCodec.EncodePng(t);
    }
}
