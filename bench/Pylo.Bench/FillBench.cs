using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// What one window-sized quad a frame costs, drawn in each of the ways the engine could draw it, as
/// CPU of a bare 540 × 960 window at 60 frames a second over one that only clears: where GL renders
/// in software this is the price list behind the frame's choices (no texture where a pixel is a
/// solid colour, no blending where it is opaque, no big picture cached and drawn back).
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Pylo.Bench -- run fill [ROUNDS] [SECONDS]`.
/// </summary>
static class FillBench
{
    static readonly (string Kind, string What)[] Kinds =
    {
        ("clear", "clear only"),
        ("flat", "vertex colours, no texture, opaque"),
        ("flat-blend", "vertex colours, no texture, blended"),
        ("white", "vertex colours through the default shader (its white texture), opaque"),
        ("stretch-point", "a 1x2 texture stretched, point filter, opaque"),
        ("stretch-bilinear", "a 1x2 texture stretched, bilinear filter, opaque"),
        ("picture", "a window-sized picture drawn back, opaque"),
        ("picture-blend", "a window-sized picture drawn back, blended"),
    };

    [BenchRun("fill")]
    static int Fill(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var bench = typeof(FillBench).Assembly.Location;
        string life = (RestBench.WarmUp + seconds + 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var data = Path.Combine(Path.GetTempPath(), "pylo-bench-fill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var shares = Kinds.Select(_ => new List<double>()).ToArray();
        try
        {
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < Kinds.Length; k++)
                    shares[k].Add(RestBench.CpuShare(new[] { bench, "run", "fill-window", life, Kinds[k].Kind }, data, seconds));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        double clear = Runs.Median(shares[0]);
        for (int k = 0; k < Kinds.Length; k++)
        {
            double m = Runs.Median(shares[k]);
            Console.WriteLine($"fill: {Kinds[k].What,-70} median {m * 100,5:0}% of a core" + (k > 0 ? $", {(m - clear) * 100:+0;-0} over clearing" : ""));
        }
        Console.WriteLine($"fill: {rounds} runs of {seconds} s each, in turns");
        return 0;
    }

    /// <summary>A window drawing one window-sized quad of <c>KIND</c> a frame for <c>SECONDS</c>.</summary>
    [BenchRun("fill-window")]
    static int Window(string[] args)
    {
        double seconds = double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        string kind = args[1];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "fill");
        Raylib.SetTargetFPS(60);
        var gradient = Raylib.GenImageGradientLinear(1, 2, 0, new Raylib_cs.Color(90, 120, 200, 255), new Raylib_cs.Color(20, 30, 60, 255));
        var stretched = Raylib.LoadTextureFromImage(gradient);
        Raylib.SetTextureFilter(stretched, kind == "stretch-bilinear" ? TextureFilter.Bilinear : TextureFilter.Point);
        var picture = Raylib.LoadRenderTexture(540, 960);
        Raylib.BeginTextureMode(picture);
        Raylib.DrawRectangleGradientV(0, 0, 540, 960, Raylib_cs.Color.Blue, Raylib_cs.Color.Green);
        Raylib.EndTextureMode();
        var flat = Raylib.LoadShaderFromMemory(null, "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n");
        bool blend = kind.EndsWith("-blend", StringComparison.Ordinal);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            if (!blend) Rlgl.DisableColorBlend();
            switch (kind)
            {
                case "flat" or "flat-blend":
                    Raylib.BeginShaderMode(flat);
                    Raylib.DrawRectangleGradientV(0, 0, 540, 960, new Raylib_cs.Color(0, 0, 255, 200), new Raylib_cs.Color(0, 255, 0, 200));
                    Raylib.EndShaderMode();
                    break;
                case "white": Raylib.DrawRectangleGradientV(0, 0, 540, 960, Raylib_cs.Color.Blue, Raylib_cs.Color.Green); break;
                case "stretch-point" or "stretch-bilinear":
                    Raylib.DrawTexturePro(stretched, new Rectangle(0, 0, 1, 2), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Raylib_cs.Color.White);
                    break;
                case "picture" or "picture-blend":
                    Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, 540, -960), Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 200));
                    break;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
