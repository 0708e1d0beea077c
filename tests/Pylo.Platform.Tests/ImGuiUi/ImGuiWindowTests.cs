using System.Numerics;
using ImGuiNET;
using Pylo.Platform.Hosting;
using Pylo.Platform.ImGuiUi;
using Pylo.Platform.Input;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.ImGuiUi;

/// <summary>A real window under a display: the console-like window drawn by the Raylib renderer.</summary>
[Collection("Window")]
public class ImGuiWindowTests
{
    public static readonly string ScreenshotPath = Path.Combine(Path.GetTempPath(), "pylo-imgui-console.png");

    static readonly Vector4 White = new(1, 1, 1, 1), Yellow = new(1, 0.92f, 0.016f, 1), Red = new(1, 0, 0, 1);

    [WindowFact]
    public void A_console_window_draws_coloured_clipped_lines_and_controls()
    {
        // Taller than 9:16, so the picture sits 55 pixels down the window: every vertex and
        // scissor must be offset by the picture's origin.
        using var host = new WindowHost("ImGui console", 500, 1000);
        Assert.True(host.PictureOrigin.Y > 50);
        var script = new ScriptedInput();
        host.InputSource = script;
        var ui = host.GetSystem<ImGuiSystem>();
        var green = new Texture(4, 4) { Name = "green" };
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) green.SetPixel(x, y, Color.FromBytes(20, 220, 40, 255));
        bool collapse = false;
        Vector2 logMin = default, logMax = default, checkbox = default, windowMax = default, clearMin = default, imageMin = default;
        ui.Layout += () =>
        {
            var screen = ImGui.GetIO().DisplaySize;
            ImGui.SetNextWindowPos(new Vector2(20, 20), ImGuiCond.FirstUseEver);
            ImGui.SetNextWindowSize(screen - new Vector2(40, 40), ImGuiCond.FirstUseEver);
            if (ImGui.Begin("Console"))
            {
                float footer = ImGui.GetFrameHeightWithSpacing() * 2 + ImGui.GetStyle().ItemSpacing.Y;
                ImGui.BeginChild("log", new Vector2(0, -footer), ImGuiChildFlags.Borders);
                for (int i = 0; i < 80; i++)
                {
                    var (colour, kind) = (i % 3) switch { 0 => (White, "log"), 1 => (Yellow, "warning"), _ => (Red, "error") };
                    ImGui.TextColored(colour, $"[{kind}] message number {i}");
                }
                ImGui.EndChild();
                logMin = ImGui.GetItemRectMin(); logMax = ImGui.GetItemRectMax();
                ImGui.Button("Clear");
                clearMin = ImGui.GetItemRectMin();
                ImGui.SameLine();
                ImGui.Checkbox("Collapse", ref collapse);
                checkbox = ImGui.GetItemRectMin() + new Vector2(ImGui.GetFrameHeight() / 2);
                ImGui.Button("Close");
                ImGui.SameLine();
                ImGui.Image(ui.TextureId(green), new Vector2(24, 24));
                imageMin = ImGui.GetItemRectMin();
                windowMax = ImGui.GetWindowPos() + ImGui.GetWindowSize();
            }
            ImGui.End();
        };
        host.Run(4);
        script.Click(host.Clock.FrameCount + 1, checkbox);
        host.Run(6);
        host.RequestScreenshot(ScreenshotPath);
        host.Run(1);

        Assert.True(collapse, "the scripted click ticks the checkbox");
        // Copy and paste go through the window's system clipboard.
        Assert.Equal("pylo clipboard", ui.WithContext(() => { ImGui.SetClipboardText("pylo clipboard"); return ImGui.GetClipboardText(); }));
        var shot = ImageCodec.Decode(File.ReadAllBytes(ScreenshotPath));
        Assert.Equal((host.PictureWidth, host.PictureHeight), (shot.Width, shot.Height));

        int Count(Vector2 min, Vector2 max, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int y = (int)min.Y; y < (int)max.Y; y++)
                for (int x = (int)min.X; x < (int)max.X; x++)
                {
                    int i = (y * shot.Width + x) * 4;
                    if (match(shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2])) n++;
                }
            return n;
        }
        static bool IsRed(byte r, byte g, byte b) => r > 180 && g < 90 && b < 90;
        static bool IsYellow(byte r, byte g, byte b) => r > 180 && g > 160 && b < 90;

        // Text comes from the font atlas texture, in each line's own colour.
        Assert.True(Count(logMin, logMax, IsRed) > 200, "red error lines");
        Assert.True(Count(logMin, logMax, IsYellow) > 200, "yellow warning lines");
        // The 80 lines overflow the log region; none may show below it (scissor per command).
        Assert.Equal(0, Count(new Vector2(logMin.X, logMax.Y + 1), windowMax, (r, g, b) => IsRed(r, g, b) || IsYellow(r, g, b)));
        // Outside the window: the host's black clear; the title bar: the active title colour (blue).
        Assert.Equal(0, Count(new Vector2(0, 0), new Vector2(15, 15), (r, g, b) => r + g + b > 30));
        Assert.Equal(0, Count(new Vector2(30, 22), new Vector2(35, 26), (r, g, b) => !(b > r + 40)));
        // A game texture shown through its id, between commands that use the font atlas.
        Assert.Equal(20 * 20, Count(imageMin + new Vector2(2, 2), imageMin + new Vector2(22, 22), (r, g, b) => g > 200 && r < 40 && b < 60));
        // The button's face is blue-tinted too, left of its caption.
        Assert.Equal(0, Count(clearMin + new Vector2(1, 4), clearMin + new Vector2(4, 8), (r, g, b) => !(b > r + 20)));
    }
}
