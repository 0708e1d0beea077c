using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Raylib_cs;
using Color = Pylo.Platform.Color;

namespace Pylo.Bench;

/// <summary>
/// Frame time of the box renderer against a bare Raylib loop drawing the same 400 boxes
/// (300 stacked, 100 falling), in turns in the same window. Needs a display: `xvfb-run -a dotnet
/// run -c Release --project bench/Pylo.Bench -- run render [frames] [--ui]` (`--ui`: with the
/// match's own screen over the boxes: the in-match frame).
/// </summary>
static class RenderBench
{
    const int Stacked = BareBoxes.Stacked, Falling = BareBoxes.Falling;
    const float Floor = BareBoxes.Floor;
    const int Rounds = 10;

    sealed class Fall : Component
    {
        public float Speed;
        protected internal override void Update()
        {
            var p = Transform.Position;
            p.Y = p.Y - Speed / 60f < -2f ? Stacked * Floor : p.Y - Speed / 60f;
            Transform.Position = p;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f) * Transform.Rotation;
        }
    }

    [BenchRun("render")]
    static int Render(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        bool withUi = args.Contains("--ui");
        using var host = new WindowHost("Pylo render bench");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        // The match first: loading its scene replaces whatever was built before.
        if (withUi) AddInGameScreen(host);

        var boxes = BareBoxes.Boxes();

        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = BareBoxes.OrthographicSize;
        cam.FarClipPlane = 300f;
        camGo.Transform.Rotation = BareBoxes.Rotation;
        camGo.Transform.Position = BareBoxes.CameraPosition;
        var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
        bg.Material.Color = Color.FromHex("#22305C");
        bg.Material.SetColor("_Color2", Color.FromHex("#F6B9A6"));
        foreach (var b in boxes)
        {
            var go = new GameObject("box");
            go.Transform.Position = b.Pos;
            go.Transform.LocalScale = b.Size;
            go.AddComponent<MeshRenderer>().Material.Color = b.Color;
            if (b.Speed > 0) go.AddComponent<Fall>().Speed = b.Speed;
        }

        // The bare loop: the same boxes, axis-aligned, with Raylib's own camera and DrawCube.
        var bareBoxes = new BareBoxes();
        void Ours() => host.RunFrame(1f / 60f);
        void Bare() => bareBoxes.Frame();
        for (int i = 0; i < 60; i++) { Ours(); Bare(); }
        // In turns, so that a change in the machine's load weighs on both alike.
        // Also the process's CPU time (the software GL's drawing threads included), steadier than the
        // wall clock on a busy machine.
        var ours = new List<double>(frames);
        var bare = new List<double>(frames);
        TimeSpan oursCpu = default, bareCpu = default;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            oursCpu += Cpu(self, () => ours.AddRange(Runs.Sample(frames / Rounds, Ours)));
            bareCpu += Cpu(self, () => bare.AddRange(Runs.Sample(frames / Rounds, Bare)));
        }
        var render = host.GetSystem<RenderSystem>();
        var visibility = Runs.Sample(frames, render.UpdateVisibility);

        double o = Runs.Median(ours), b2 = Runs.Median(bare);
        Console.WriteLine($"render: {Stacked + Falling} boxes, {frames} frames, {host.PictureWidth}x{host.PictureHeight} picture");
        Console.WriteLine($"  engine frame (hooks, gradient, boxes{(withUi ? ", in-game screen" : "")}, swap): median {o:F3} ms");
        Console.WriteLine($"    of which the visibility pass:                       median {Runs.Median(visibility):F3} ms");
        Console.WriteLine($"  bare Raylib loop (clear, 400 x DrawCube, swap):        median {b2:F3} ms");
        Console.WriteLine($"  ratio engine / bare: {o / b2:F2}");
        double oc = oursCpu.TotalMilliseconds / ours.Count, bc = bareCpu.TotalMilliseconds / bare.Count;
        Console.WriteLine($"  CPU a frame (all threads): engine {oc:F3} ms, bare {bc:F3} ms, ratio {oc / bc:F2}");
        return 0;
    }

    static TimeSpan Cpu(System.Diagnostics.Process self, Action body)
    {
        self.Refresh();
        var before = self.TotalProcessorTime;
        body();
        self.Refresh();
        return self.TotalProcessorTime - before;
    }

    /// <summary>
    /// The game's own launch into a match (start-up, in-game scene, its screen with score, clock,
    /// counts, lives and buttons), run until play, with the tutorial marked as seen.
    /// </summary>
    static void AddInGameScreen(WindowHost host)
    {
        BF.BF_PrefsStore.Configure(new BF.PrefsSettings(), new BF.MemoryPrefsBackend());
        BF.BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        Pylo.Blueprints.GameBlueprints.RegisterAll();
        MatchLaunch.Request(7, Pylo_Enum.ePlayMode.Life1, autoPlay: false);
        Scenes.Load("Entry");
        for (int i = 0; i < 600 && HeadlessMatch.Screen?.GetStatus() != eInGameStatus.Play; i++) host.RunFrame(1f / 60f);
        // The benchmark's own camera and boxes stand in for the tower's.
        HeadlessMatch.Screen!._inGameManager.SetGameOver();
        foreach (var c in Camera.AllCameras.ToList()) c.Enabled = false;
    }
}
