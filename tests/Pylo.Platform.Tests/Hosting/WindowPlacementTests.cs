/*
 * Covers the window's placement from stored numbers to a real desktop. Two tests need no window:
 * one fits stored rectangles to a set of monitors, the other saves and loads the placement file.
 * The third sends real key presses to a window, checks the fullscreen picture and its side bars,
 * closes it, and opens a second window from the same file. RunUntil carries that test, because the
 * window changes only some frames after each request.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Raylib_cs;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>Fullscreen on F11 and Alt+Enter, and the window's placement kept between runs.</summary>
[Collection("Window")]
public class WindowPlacementTests
{
    /// <summary>
    /// Each entry is x, y, width, height. The second monitor starts where the first ends, at x =
    /// 1920, and is 56 pixels shorter.
    /// </summary>
    static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    /// <summary>
    /// The first four numbers are the stored rectangle and the last four the expected one. Centring
    /// 450 × 800 on the first monitor gives x = (1920 - 450) / 2 = 735 and y = (1080 - 800) / 2 =
    /// 140. At (1880, 1050) only 1920 - 1880 = 40 by 1080 - 1050 = 30 pixels show, and the second
    /// monitor ends at y = 1024, so it adds nothing.
    /// </summary>
    [Theory]
    [InlineData(300, 50, 450, 800, 300, 50, 450, 800)]        // on the first monitor: as it was
    [InlineData(2000, 100, 450, 800, 2000, 100, 450, 800)]    // on the second
    [InlineData(1900, 100, 450, 800, 1900, 100, 450, 800)]    // across both
    [InlineData(5000, -3000, 450, 800, 735, 140, 450, 800)]   // off every monitor: centred on the first
    [InlineData(1880, 1050, 450, 800, 735, 140, 450, 800)]    // a corner of 40 × 30 shows: out of reach, centred
    [InlineData(2000, 0, 900, 1600, 2000, 0, 900, 1024)]      // taller than its monitor: cut to it
    [InlineData(10, 10, 20, 20, 10, 10, 180, 320)]            // below the smallest window
    public void A_stored_placement_is_fitted_to_the_monitors(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowPlacement(x, y, w, h, true).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fit);
    }

    [Fact]
    public void A_placement_file_round_trips_and_a_damaged_one_reads_as_none()
    {
        var dir = Directory.CreateTempSubdirectory("pylo-place-").FullName;
        try
        {
            var file = Path.Combine(dir, "window.json");
            Assert.Null(WindowPlacement.Load(file));
            // The negative X must survive as it is: loading does not fit the placement to any
            // monitor.
            var p = new WindowPlacement(-40, 12, 600, 1000, true);
            p.Save(file);
            Assert.Equal(p, WindowPlacement.Load(file));
            // JSON cut off in the middle of a name gives null, not an exception.
            File.WriteAllText(file, "{\"X\": 1, \"Wid");
            Assert.Null(WindowPlacement.Load(file));
            // This one parses, but a width of 0 is no usable window, so it counts as no placement
            // too.
            File.WriteAllText(file, "{\"X\": 1, \"Y\": 2, \"Width\": 0, \"Height\": 10}");
            Assert.Null(WindowPlacement.Load(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Real keys: F11 and Alt+Enter toggle (the game never sees them), the bars beside the picture
    /// show the backdrop, and a new window with the same file comes back moved, resized and fullscreen.
    /// </summary>
    [WindowFact]
    public void Fullscreen_keys_toggle_and_the_next_window_comes_back_where_this_one_was()
    {
        Skip.IfNot(WindowInputTests.HasXdotool, "no xdotool");
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        var dir = Directory.CreateTempSubdirectory("pylo-place-").FullName;
        var file = Path.Combine(dir, "window.json");
        try
        {
            string title = "pylo-place-" + Guid.NewGuid().ToString("N")[..8];
            var keysSeen = new List<Key>();
            // The inner block disposes this host before the file is read and before the second
            // window opens.
            using (var host = new WindowHost(title, 270, 480, multisample: false, placementFile: file))
            {
                var top = new Color(1f, 0.5f, 0f);
                var bottom = new Color(0f, 0.25f, 1f);
                new GameObject("cam").AddComponent<Camera>();
                var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
                bg.Material.SetColor("_Color", bottom);
                bg.Material.SetColor("_Color2", top);
                host.FrameStarted += () => keysSeen.AddRange(host.InputState.KeysDown);
                string id = WindowInputTests.WindowId(host, title);
                WindowInputTests.Xdotool($"windowmove {id} 100 60");
                WindowInputTests.Xdotool($"windowsize {id} 360 640");
                // The X server applies moves and resizes in its own time, so the test waits for
                // them; otherwise F11 could arrive before the window has the rectangle to be
                // remembered.
                RunUntil(host, () => Raylib.GetScreenWidth() == 360 && Raylib.GetWindowPosition().X == 100);

                WindowInputTests.Xdotool($"key --window {id} F11");
                // 1280 is the width of the private display's screen, which is 1280 × 1024.
                RunUntil(host, () => host.IsFullscreen && Raylib.GetScreenWidth() == 1280);
                // The picture keeps the 270:480 shape: at the full height of 1024 its width is
                // 1024 × 270 / 480 = 576. That leaves (1280 - 576) / 2 = 352 pixels on each side,
                // so columns 10 and 1270 sampled below lie in the bars.
                Assert.Equal((1024, 576), (host.PictureHeight, host.PictureWidth));
                (Color left, Color right) = (default, default);
                host.BeforePresent = () =>
                {
                    var shot = Raylib.LoadImageFromScreen();
                    left = Of(Raylib.GetImageColor(shot, 10, 1000)); // low in the left bar: the bottom colour
                    right = Of(Raylib.GetImageColor(shot, 1270, 20)); // high in the right bar: the top colour
                    // The screenshot is native memory that the garbage collector does not free.
                    Raylib.UnloadImage(shot);
                };
                host.Run(2);
                host.BeforePresent = null;
                Near(bottom, left);
                Near(top, right);

                WindowInputTests.Xdotool($"key --window {id} alt+Return");
                RunUntil(host, () => !host.IsFullscreen && Raylib.GetScreenWidth() == 360);
                // The placement holds the windowed rectangle from before fullscreen, not the 1280
                // × 1024 one.
                Assert.Equal(new WindowPlacement(100, 60, 360, 640, false), host.Placement);
                // The keypad's Enter toggles as well, and it leaves the window fullscreen on
                // closing, which is what the saved file must show.
                WindowInputTests.Xdotool($"key --window {id} alt+KP_Enter");
                RunUntil(host, () => host.IsFullscreen);
            }
            Assert.DoesNotContain(Key.F11, keysSeen);
            Assert.DoesNotContain(Key.Enter, keysSeen);
            Assert.Equal(new WindowPlacement(100, 60, 360, 640, true), WindowPlacement.Load(file));

            var said = new List<string>();
            // The lock lets log lines arrive from more than one thread.
            void Heard(LogLevel _, string line) { lock (said) said.Add(line); }
            Log.Written += Heard;
            WindowHost again;
            // If the second window fails to open, the log lines heard meanwhile are added to the
            // exception, which would otherwise say little about the cause.
            try { again = new WindowHost(title, 270, 480, multisample: false, placementFile: file); }
            catch (InvalidOperationException e) { throw new InvalidOperationException($"{e.Message}\n{string.Join("\n", said)}", e); }
            finally { Log.Written -= Heard; }
            using (again)
            {
                again.Run(3);
                Assert.True(again.IsFullscreen);
                again.SetFullscreen(false);
                // The new window was never 360 wide by its constructor's arguments, so this size
                // can only come from the file.
                RunUntil(again, () => Raylib.GetScreenWidth() == 360);
                Assert.Equal(new WindowPlacement(100, 60, 360, 640, false), again.Placement);
            }
            // Closing the second window saved its own state over the first one's.
            Assert.False(WindowPlacement.Load(file)!.Value.Fullscreen);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs one frame at a time until the condition holds, for at most 300 frames. The condition is
    /// tested again after the extra frame, so a state that holds only briefly fails here.
    /// </summary>
    static void RunUntil(WindowHost host, Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) host.Run(1);
        host.Run(1); // the picture follows at the next frame's start
        Assert.True(done(), $"window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} at {Raylib.GetWindowPosition()}, fullscreen {host.IsFullscreen}");
    }

    /// <summary>
    /// Turns the library's 0 to 255 channels into the engine's 0 to 1 and drops alpha.
    /// </summary>
    static Color Of(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// 0.03 allows a difference of 7 steps out of 255 per channel. The samples lie some 20 rows
    /// from the screen's top and bottom edges, so they need not match the end colours exactly.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) < 0.03f && Math.Abs(expected.G - actual.G) < 0.03f && Math.Abs(expected.B - actual.B) < 0.03f,
            $"expected {expected}, got {actual}");
}
