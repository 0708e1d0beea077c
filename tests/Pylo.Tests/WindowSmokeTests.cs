/*
 * Runs the showcase in a real window as a child process and checks the screenshot it writes. The
 * same scene is then built on a headless host, whose camera tells which pixel a point in the world
 * should land on, and the colours there are compared with the ones the scene's objects and the box
 * shading predict. ShowcaseProcess starts the child, collects its output and limits how long it
 * may run.
 */
using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Showcase;

namespace Pylo.Tests;

public class WindowSmokeTests
{
    [WindowFact]
    public void The_window_draws_the_showcase_into_a_screenshot()
    {
        // The GUID keeps runs at the same time from sharing a file; the finally block deletes it
        // even when a check fails.
        var png = Path.Combine(Path.GetTempPath(), $"pylo-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var run = ShowcaseProcess.Run("--frames", "30", "--screenshot", png);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            var shot = ImageCodec.Decode(File.ReadAllBytes(png));
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            var distinct = new HashSet<int>();
            // Every fourth pixel both ways gives 135 × 240 samples. Each channel is cut to its top
            // five bits, so 200 and 207 both become 25 and slight shading doesn't inflate the
            // count.
            for (int y = 0; y < shot.Height; y += 4)
                for (int x = 0; x < shot.Width; x += 4)
                {
                    var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                    distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                }
            Assert.True(distinct.Count > 40, $"only {distinct.Count} colours");

            // Where the maths puts things, the picture must show them: the same scene, built headless.
            using var host = new HeadlessHost();
            ShowcaseBuilder.Register();
            Scenes.Load(ShowcaseBuilder.SceneName);
            var cam = Camera.Main!;
            var bg = EngineObject.FindObjectOfType<GradientBackdrop>()!;
            Color At(Vector3 world)
            {
                // Screen points are used directly as pixel positions, with y growing downwards.
                // This holds only while the headless picture is as large as the screenshot.
                var p = cam.WorldToScreenPoint(world);
                return shot.GetPixel((int)p.X, (int)p.Y);
            }
            // A block halfway up: its two visible sides (−x on the left, −z on the right) in their
            // own shades of the block colour, and the podium's top face in its full colour.
            var block = GameObject.Find("Cube_6")!.Transform;
            var color = ShowcaseBuilder.BlockColor(6);
            // Half the scale along an axis leads from the block's centre to the middle of that
            // face.
            var left = At(block.Position - new Vector3(block.LossyScale.X / 2, 0, 0));
            var right = At(block.Position - new Vector3(0, 0, block.LossyScale.Z / 2));
            Assert.True(Distance(left, BoxMesh.FaceColor(color, -Vector3.UnitX)) < 0.03f, $"left side {left}");
            Assert.True(Distance(right, BoxMesh.FaceColor(color, -Vector3.UnitZ)) < 0.03f, $"right side {right}");
            Assert.True(Distance(left, right) > 0.05f);
            var podium = GameObject.Find("Podium")!;
            var ps = podium.Transform.LossyScale;
            // The point lies on the top face, 5% of the podium's width in from its −x edge.
            var podiumTop = At(podium.Transform.Position + new Vector3(-0.45f * ps.X, ps.Y / 2, 0));
            Assert.True(Distance(podiumTop, podium.GetComponent<MeshRenderer>()!.Color) < 0.03f, $"podium top {podiumTop}");
            // The backdrop's height runs from 0 at the bottom to 1 at the top, so the pixel row is
            // turned round before the lookup.
            float blockY = cam.WorldToScreenPoint(block.Position).Y;
            Assert.True(Distance(left, bg.ColorAt(1f - blockY / shot.Height)) > 0.15f, "the block stands out from the sky");

            // The sky in the top corners is the gradient's top colour.
            Assert.True(Distance(shot.GetPixel(10, 10), bg.TopColor) < 0.03f, $"sky {shot.GetPixel(10, 10)}");
            Assert.True(Distance(shot.GetPixel(5, 955), bg.BottomColor) < 0.03f, $"ground {shot.GetPixel(5, 955)}");
        }
        finally { if (File.Exists(png)) File.Delete(png); }
    }

    /// <summary>
    /// The largest difference in one colour channel, ignoring alpha. The limit of 0.03 allows about
    /// 7 steps of 255.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}

/// <summary>Runs the showcase sample (its Pylo.Showcase.dll beside the tests) as a child process.</summary>
static class ShowcaseProcess
{
    /// <summary>
    /// Returns the exit code and both output streams, leaving the caller to judge a non-zero code.
    /// It throws only when the child can't be started or overruns its time.
    /// </summary>
    public static (int ExitCode, string Out, string Err) Run(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ShowcaseBuilder).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read while the child runs. If nobody emptied them, a full pipe would
        // block the child and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole process tree is killed so that no child process outlives the failed test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Pylo.Showcase {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
