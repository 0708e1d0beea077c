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
/// (300 stacked, 100 falling). Needs a display: `xvfb-run -a dotnet run -c Release --project
/// bench/Pylo.Bench -- run render [frames]`.
/// </summary>
static class RenderBench
{
    const int Stacked = 300, Falling = 100;
    const float Floor = 0.15f;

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

        var rng = new Random(1);
        var boxes = new List<(Vector3 Pos, Vector3 Size, Color Color, float Speed)>();
        for (int i = 0; i < Stacked; i++)
            boxes.Add((new Vector3(0, i * Floor, 0), new Vector3(1, Floor, 1), Color.Lerp(Color.FromHex("#FF8A65"), Color.FromHex("#6FA8FF"), i / (float)Stacked), 0));
        for (int i = 0; i < Falling; i++)
            boxes.Add((new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * Stacked * Floor, rng.NextSingle() * 8 - 4),
                new Vector3(0.3f, Floor, 0.8f), Color.FromHex("#9BE08C"), 1f + rng.NextSingle() * 3f));

        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 26f;
        cam.FarClipPlane = 300f;
        camGo.Transform.Rotation = Mathf.Euler(30, 45, 0);
        var target = new Vector3(0, Stacked * Floor / 2, 0);
        camGo.Transform.Position = target - camGo.Transform.Forward * 100f;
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

        for (int i = 0; i < 60; i++) host.RunFrame(1f / 60f);
        var ours = Runs.Sample(frames, () => host.RunFrame(1f / 60f));
        var render = host.GetSystem<RenderSystem>();
        var visibility = Runs.Sample(frames, render.UpdateVisibility);

        // The bare loop: the same boxes, axis-aligned, with Raylib's own camera and DrawCube.
        var rlCam = new Camera3D
        {
            Position = camGo.Transform.Position,
            Target = target,
            Up = Vector3.UnitY,
            FovY = cam.OrthographicSize * 2f,
            Projection = CameraProjection.Orthographic,
        };
        var pos = boxes.Select(b => b.Pos).ToArray();
        var colors = boxes.Select(b => { var (r, g, bl, a) = b.Color.ToBytes(); return new Raylib_cs.Color(r, g, bl, a); }).ToArray();
        void Bare()
        {
            for (int i = Stacked; i < pos.Length; i++)
            {
                pos[i].Y -= boxes[i].Speed / 60f;
                if (pos[i].Y < -2f) pos[i].Y = Stacked * Floor;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginMode3D(rlCam);
            for (int i = 0; i < pos.Length; i++) Raylib.DrawCube(pos[i], boxes[i].Size.X, boxes[i].Size.Y, boxes[i].Size.Z, colors[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 60; i++) Bare();
        var bare = Runs.Sample(frames, Bare);

        double o = Runs.Median(ours), b2 = Runs.Median(bare);
        Console.WriteLine($"render: {Stacked + Falling} boxes, {frames} frames, {host.PictureWidth}x{host.PictureHeight} picture");
        Console.WriteLine($"  engine frame (hooks, gradient, boxes{(withUi ? ", in-game screen" : "")}, swap): median {o:F3} ms");
        Console.WriteLine($"    of which the visibility pass:                       median {Runs.Median(visibility):F3} ms");
        Console.WriteLine($"  bare Raylib loop (clear, 400 x DrawCube, swap):        median {b2:F3} ms");
        Console.WriteLine($"  ratio engine / bare: {o / b2:F2}");
        return 0;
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
