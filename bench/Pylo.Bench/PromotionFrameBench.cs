using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BF;
using CorvelGames;
using Pylo.Blueprints;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;
using Pylo.Platform.Web;

namespace Pylo.Bench;

/// <summary>
/// What a promotion server's answers cost the title's frames: headless frames (1/60 s each, a
/// millisecond's pause between them for the transfers) timed one by one from the request until the
/// slots are done, against a local server that sends normal icons, pictures that are large or lie
/// about their size, and app lists long and longer. Prints, per case, the median over the runs of
/// the longest frame and of the median frame, and how many frames went past two budgets (33.3 ms).
/// `-- run promo-frames [RUNS]`.
/// </summary>
public static class PromotionFrameBench
{
    const double TwoBudgets = 2000.0 / 60.0;

    [BenchRun("promo-frames")]
    static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        Log.Enabled = Environment.GetEnvironmentVariable("PYLO_BENCH_LOG") == "1";
        if (Log.Enabled) Log.Written += (level, text) => Console.Error.WriteLine($"{level}: {text}");
        using var server = new FixtureServer(new()
        {
            ["/icons/normal.png"] = Picture(512),
            ["/icons/legal2048.png"] = Picture(2048),
            // Under the icon cap of the bodies, so the picture itself is what is judged.
            ["/icons/big4096.png"] = Picture(4096),
            ["/icons/liar.png"] = Claiming(0x10010, 0x10010, 3_500_000),
            ["/api/app/versioncheck"] = Json("""{"data":"1.0.0","error":""}"""),
        });
        server.Answers["/list/normal"] = Json(List(3, server.Url));
        server.Answers["/list/long"] = Json(List(6_000, server.Url));   // about 0.9 MB
        server.Answers["/list/huge"] = Json(List(370_000, server.Url)); // about 56 MB

        Icons(server, "normal.png"); // warm-up: fonts, the first connection, the compiler
        Console.WriteLine($"promotion frames, {runs} runs each (ms; the frame budget is 16.7, two budgets 33.3)");
        Case("three normal 512x512 icons", runs, () => Icons(server, "normal.png", "normal.png", "normal.png"));
        Case("a legal 2048x2048 icon", runs, () => Icons(server, "legal2048.png"));
        Case("a 4096x4096 icon", runs, () => Icons(server, "big4096.png"));
        Case("3.5 MB claiming 16x16", runs, () => Icons(server, "liar.png"));
        Case("a list of 3 apps", runs, () => Pass(server, "/list/normal"));
        Case("a 0.9 MB list", runs, () => Pass(server, "/list/long"));
        Case("a 56 MB list", runs, () => Pass(server, "/list/huge"));
        return 0;
    }

    static void Case(string name, int runs, Func<List<double>> once)
    {
        var longest = new List<double>();
        var medians = new List<double>();
        int over = 0;
        for (int r = 0; r < runs; r++)
        {
            var frames = once();
            if (frames.Count == 0) throw new InvalidOperationException($"{name}: nothing to wait for");
            longest.Add(frames.Max());
            medians.Add(Runs.Median(frames));
            over += frames.Count(f => f > TwoBudgets);
        }
        Console.WriteLine($"{name,-28} longest frame {Runs.Median(longest),8:0.0}  median frame {Runs.Median(medians),6:0.00}  frames past 2 budgets {over,3} in {runs} runs");
    }

    /// <summary>One slot per icon (each its own panel), set up in one frame; frames until every icon is done.</summary>
    static List<double> Icons(FixtureServer server, params string[] icons) => Scene(host =>
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var panels = icons.Select(_ => PromotionBlueprint.BuildPanel(canvas.GameObject, randomSpread: false)).ToList();
        BF_DataManager.Instance.PlayCount = 0; // these panels ask the server nothing
        host.RunFrame(1f / 60f);
        panels.ForEach(p => p.promotionAppRoot.SetActive(true));
        var slots = panels.Select(p => p.promotionAppButtons[0]).ToList();
        for (int i = 0; i < icons.Length; i++)
            slots[i].Setup(new CPAppDescription { name = "App", iconUrl = server.Url + "/icons/" + icons[i], iconChangeCount = 1, link = "https://127.0.0.1/" });
        return () => slots.All(s => !s.IsLoadingIcon);
    });

    /// <summary>The whole pass (version check, list, icons) with the list at <paramref name="listPath"/>.</summary>
    static List<double> Pass(FixtureServer server, string listPath) => Scene(host =>
    {
        server.Answers["/api/app/cplist"] = server.Answers[listPath];
        PromotionSettings.ServerUrl = server.Url;
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var panel = PromotionBlueprint.BuildPanel(canvas.GameObject, randomSpread: false);
        return () => panel.IsPassDone && panel.promotionAppButtons.All(b => !b.IsLoadingIcon);
    });

    static List<double> Scene(Func<HeadlessHost, Func<bool>> build)
    {
        GameState.ResetAll();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        var cache = Directory.CreateTempSubdirectory("pylo-promo-bench-").FullName;
        Application.TemporaryCachePath = cache;
        InternetReachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        var frames = new List<double>();
        try
        {
            using var host = new HeadlessHost();
            BF_DataManager.Instance.PlayCount = 10;
            var done = build(host);
            var sw = new Stopwatch();
            var giveUp = DateTime.UtcNow.AddSeconds(60);
            while (!done() && DateTime.UtcNow < giveUp)
            {
                sw.Restart();
                host.RunFrame(1f / 60f);
                frames.Add(sw.Elapsed.TotalMilliseconds);
                Thread.Sleep(1);
            }
        }
        finally
        {
            GameState.ResetAll();
            Directory.Delete(cache, recursive: true);
        }
        return frames;
    }

    static (byte[], string) Json(string text) => (System.Text.Encoding.UTF8.GetBytes(text), "application/json");

    static string List(int apps, string url) => """{"data":{"apps":[""" + string.Join(",", Enumerable.Range(0, apps).Select(i =>
        $$"""{"id":{{i}},"name":"App {{i}}","iconUrl":"{{url}}/icons/normal.png","iconChangeCount":1,"link":"https://127.0.0.1/{{i}}","bannerUrl":"","svI":"","svA":""}""")) + "]},\"error\":\"\"}";

    /// <summary>A square of gradients over a checkerboard, as a PNG (it compresses well, so a large one stays under the body cap).</summary>
    static (byte[], string) Picture(int side)
    {
        var rgba = new byte[side * side * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int x = i / 4 % side, y = i / 4 / side;
            rgba[i] = (byte)(x * 255 / side); rgba[i + 1] = (byte)(y * 255 / side); rgba[i + 2] = (byte)((x / 8 + y / 8) % 2 * 200); rgba[i + 3] = 255;
        }
        return (ImageCodec.EncodePng(rgba, side, side), "image/png");
    }

    /// <summary>A PNG whose header declares <paramref name="width"/> × <paramref name="height"/>, padded to <paramref name="length"/> bytes.</summary>
    static (byte[], string) Claiming(int width, int height, int length)
    {
        var png = ImageCodec.EncodePng(new byte[16 * 16 * 4], 16, 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        Array.Resize(ref png, length);
        return (png, "image/png");
    }

    /// <summary>An HttpListener on a free loopback port answering fixed bodies by path.</summary>
    sealed class FixtureServer : IDisposable
    {
        readonly HttpListener _listener = new();
        public readonly ConcurrentDictionary<string, (byte[] body, string type)> Answers;
        public string Url { get; }

        public FixtureServer(Dictionary<string, (byte[], string)> answers)
        {
            Answers = new(answers);
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                _ = Task.Run(async () =>
                {
                    using var response = context.Response;
                    try
                    {
                        if (!Answers.TryGetValue(context.Request.Url!.AbsolutePath, out var a)) { response.StatusCode = 404; return; }
                        response.ContentType = a.type;
                        response.ContentLength64 = a.body.Length;
                        await response.OutputStream.WriteAsync(a.body);
                    }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
                });
            }
        }

        public void Dispose() => _listener.Close();
    }
}
