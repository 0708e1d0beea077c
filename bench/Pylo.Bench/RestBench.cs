using System.Diagnostics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// CPU of a window at rest at 60 frames a second: the game's title, the game in play (auto play),
/// and bare Raylib windows, one that only clears and presents each frame and one that draws the
/// 400 boxes of the render benchmark (<see cref="BareBoxes"/>), the latter also on the software
/// rasterizer threads the game chooses for itself; each a process of its own, its CPU
/// read from the system after a warm-up, in turns. Needs a display (Linux):
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Pylo.Bench -- run window-rest [ROUNDS] [SECONDS]`.
/// Prints each one's median share of a core and the game's ratios to both bare windows (aim 1.2× or less).
/// `--before PYLO_DLL` adds another build of the game (its title and play) to the same turns, to compare builds in one run.
/// </summary>
static class RestBench
{
    internal const double WarmUp = 4;

    [BenchRun("window-rest")]
    static int Rest(string[] args)
    {
        int at = Array.IndexOf(args, "--before");
        string? before = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        if (at >= 0) args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        if (before != null && !File.Exists(before)) { Console.Error.WriteLine($"window-rest: no game at {before}"); return 2; }
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6;
        var pylo = StartupBench.FindPyloDll();
        var bench = typeof(RestBench).Assembly.Location;
        int frames = (int)((WarmUp + seconds + 3) * 60);
        var data = Path.Combine(Path.GetTempPath(), "pylo-bench-rest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var kinds = new (string name, string[] args)[]
        {
            ("bare window", new[] { bench, "run", "bare-window-rest", (WarmUp + seconds + 3).ToString(System.Globalization.CultureInfo.InvariantCulture) }),
            ("bare boxes", new[] { bench, "run", "bare-window-rest", (WarmUp + seconds + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), "boxes" }),
            ("bare boxes*", new[] { bench, "run", "bare-window-rest", (WarmUp + seconds + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), "boxes", "game-threads" }),
            ("title", new[] { pylo, "--frames", frames.ToString() }),
            ("in play", new[] { pylo, "match", "--autoplay", "--frames", frames.ToString() }),
        };
        if (before != null)
            kinds = kinds.Concat(new[]
            {
                ("title before", new[] { before, "--frames", frames.ToString() }),
                ("play before", new[] { before, "match", "--autoplay", "--frames", frames.ToString() }),
            }).ToArray();
        var shares = kinds.Select(_ => new List<double>()).ToArray();
        try
        {
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < kinds.Length; k++)
                    shares[k].Add(CpuShare(kinds[k].args, data, seconds));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        double bare = Runs.Median(shares[0]), boxes = Runs.Median(shares[1]), alike = Runs.Median(shares[2]);
        for (int k = 0; k < kinds.Length; k++)
        {
            double m = Runs.Median(shares[k]);
            Console.WriteLine($"window-rest: {kinds[k].name,-12} median {m * 100,5:0}% of a core" +
                (k is 1 or 2 ? $", {m / bare:0.00}x the bare window" : k > 2 ? $", {m / bare:0.00}x the bare window, {m / boxes:0.00}x the bare boxes, {m / alike:0.00}x the bare boxes*" : "") +
                $" ({rounds} runs of {seconds} s)");
        }
        Console.WriteLine("window-rest: * with the software rasterizer's threads the game chooses for itself (the others: the GL's default)");
        return 0;
    }

    /// <summary>
    /// A window that clears and presents 60 times a second for <c>SECONDS</c>: what any window costs;
    /// with <c>boxes</c>, that draws the render benchmark's 400 boxes each frame: a bare window drawing a scene;
    /// with <c>game-threads</c>, on as many software rasterizer threads as the game would choose.
    /// </summary>
    [BenchRun("bare-window-rest")]
    static int BareWindowRest(string[] args)
    {
        double seconds = double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        bool drawBoxes = args.Length > 1 && args[1] == "boxes";
        if (args.Contains("game-threads")) Pylo.Platform.Hosting.SoftwareRaster.Choose(Pylo.Platform.Hosting.Multisampling.ProbeSoftware);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        var boxes = drawBoxes ? new BareBoxes() : null;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            if (boxes != null) { boxes.Frame(); continue; }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The process's CPU seconds per second over <paramref name="seconds"/>, after <see cref="WarmUp"/> seconds.</summary>
    internal static double CpuShare(string[] args, string dataDir, double seconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PYLO_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(WarmUp));
            var (cpu0, t0) = (Ticks(p.Id), Stopwatch.GetTimestamp());
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (cpu1, t1) = (Ticks(p.Id), Stopwatch.GetTimestamp());
            if (p.HasExited) throw new InvalidOperationException($"'{string.Join(' ', args)}' ended before it was measured (exit {p.ExitCode}).");
            return (cpu1 - cpu0) / 100.0 / ((t1 - t0) / (double)Stopwatch.Frequency);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit();
        }
    }

    /// <summary>User and system clock ticks (1/100 s) of a live process, from /proc.</summary>
    static long Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]); // utime, stime: fields 14 and 15 of the line
    }
}
