/*
 * Acts as parent or child, told apart by the argument count. Without a mode argument, Msaa starts
 * itself again through dotnet for each mode in turn and passes on what the child prints. With one,
 * Frame opens a window, times its frames and prints their median.
 */
using System.Numerics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// What 4× multisampling costs a bare frame (a clear and 200 boxes at 540×960) on this machine's
/// GL, each mode in its own process: `xvfb-run -a dotnet run -c Release --project bench/Pylo.Bench -- run msaa [frames]`.
/// </summary>
static class MsaaBench
{
    [BenchRun("msaa")]
    static int Msaa(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        if (args.Length > 1) return Frame(frames, args[1] != "0", args[1] == "4d");
        var self = typeof(MsaaBench).Assembly.Location;
        // Each mode comes up twice, spread out, so drift in the machine's speed shows between
        // equal modes. Both 4 and 4d print as "msaa 4"; their order tells them apart.
        foreach (var samples in new[] { "0", "4", "4d", "0", "4", "4d" })
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { self, "run", "msaa", frames.ToString(), samples }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            Console.Write(p.StandardOutput.ReadToEnd());
            p.WaitForExit();
        }
        return 0;
    }

    static unsafe int Frame(int frames, bool msaa, bool disable)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(540, 960, "msaa bench");
        Raylib.SetTargetFPS(0);
        if (disable)
        {
            // The export is a variable holding the function pointer, hence the extra dereference
            // before the call. InitWindow fills it when it loads GL, so this must come after.
            System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib);
            System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glDisable", out var slot);
            ((delegate* unmanaged<uint, void>)(*(nint*)slot))(0x809D);
        }
        var cam = new Camera3D { Position = new Vector3(20, 20, 20), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 20, Projection = CameraProjection.Orthographic };
        // The first 30 frames are warm-up and are dropped: 300 asked for means 330 drawn and 300
        // in the median.
        var times = Runs.Sample(frames + 30, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < 200; i++) Raylib.DrawCube(new Vector3(0, i * 0.15f - 15, 0), 1, 0.15f, 1, Raylib_cs.Color.Orange);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }).Skip(30).ToList();
        Raylib.CloseWindow();
        Console.WriteLine($"msaa {(msaa ? 4 : 0)}: median frame {Runs.Median(times):0.00} ms over {frames} frames");
        return 0;
    }
}
