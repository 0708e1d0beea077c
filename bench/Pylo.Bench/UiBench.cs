using System.Diagnostics;
using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Bench;

/// <summary>
/// Frame cost of a UI of 500 elements (images, buttons with labels, text) with the pointer
/// moving and clicking: headless (layout + hit testing + routing per frame), and in a window
/// (the same plus drawing; needs a display, e.g. under xvfb-run). `-- run ui [frames]`.
/// </summary>
public static class UiBench
{
    static int _width, _height;

    [BenchRun("ui")]
    static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        // Optional window size: `run ui FRAMES WIDTH` (the height follows 9:16).
        _width = args.Length > 1 ? int.Parse(args[1]) : 540;
        _height = _width * 16 / 9;
        Log.Enabled = false;

        using (var host = new HeadlessHost())
        {
            Build(out int elements);
            Drive(host, frames);
            var ui = host.GetSystem<UiSystem>();
            host.Step(60);
            var perFrame = Runs.Sample(frames, host.Step);
            var raycast = Runs.Sample(frames, () => ui.Raycast(new Vector2(270, 480)));
            Console.WriteLine($"headless: {elements} elements, {ui.DrawOrder().Count()} graphics; frame median {Runs.Median(perFrame):0.000} ms; one raycast {Runs.Median(raycast) * 1000:0.0} µs");
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped (no DISPLAY)");
            return 0;
        }
        Application.TargetFrameRate = 0; // uncapped, so the frame time is the work
        using (var window = new WindowHost("ui bench", _width, _height, multisample: false))
        {
            var empty = WindowFrames(window, frames);
            Build(out int elements);
            Probe before = new ProbeBefore(), after = new ProbeAfter();
            window.AddSystem(before); window.AddSystem(after);
            window.Run(60);
            before.Marks.Clear(); after.Marks.Clear();
            var full = WindowFrames(window, frames);
            var ui = after.Marks.Zip(before.Marks, (a, b) => (a - b) * 1000.0 / Stopwatch.Frequency).ToList();
            Console.WriteLine($"window {_width}x{_height}: empty frame median {Runs.Median(empty):0.000} ms; with {elements} elements {Runs.Median(full):0.000} ms; " +
                              $"UI render call median {Runs.Median(ui):0.000} ms");
        }
        return 0;
    }

    static List<double> WindowFrames(WindowHost window, int frames)
    {
        var samples = new List<double>(frames);
        var sw = Stopwatch.StartNew();
        window.Run(frames + 1, _ => { samples.Add(sw.Elapsed.TotalMilliseconds); sw.Restart(); });
        samples.RemoveAt(0);
        return samples;
    }

    /// <summary>Notes the time when the render phase reaches its order (around the UI system's 100).</summary>
    sealed class ProbeBefore() : Probe(99);
    sealed class ProbeAfter() : Probe(101);

    // One system per type in a host, hence the two subclasses.
    abstract class Probe(int order) : FrameSystem
    {
        public readonly List<long> Marks = new();
        public override int Order => order;
        protected internal override void Render() => Marks.Add(Stopwatch.GetTimestamp());
    }

    /// <summary>A full-screen grid of 100 cells, each a panel image with a button, its label and a caption.</summary>
    static void Build(out int elements)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var gridGo = GameObject.Create<RectTransform>("Grid", canvas.Transform);
        ((RectTransform)gridGo.Transform).SetStretch();
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 180);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        elements = 1;
        for (int i = 0; i < 100; i++)
        {
            var cell = GameObject.Create<RectTransform>("Cell" + i, gridGo.Transform).AddComponent<Image>();
            cell.Color = Color.FromBytes(40, 60, (byte)(80 + i), 255);
            var btn = GameObject.Create<RectTransform>("Button", cell.Transform).AddComponent<Image>();
            btn.RectTransform.SizeDelta = new Vector2(160, 80);
            btn.RectTransform.AnchoredPosition = new Vector2(0, 30);
            btn.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = GameObject.Create<RectTransform>("Label", btn.Transform).AddComponent<Text>();
            label.RectTransform.SetStretch();
            label.Value = "Go " + i; label.FontSize = 36; label.Alignment = TextAnchor.MiddleCenter; label.Color = Color.Black;
            var caption = GameObject.Create<RectTransform>("Caption", cell.Transform).AddComponent<Text>();
            caption.RectTransform.SizeDelta = new Vector2(190, 50);
            caption.RectTransform.AnchoredPosition = new Vector2(0, -50);
            caption.Value = $"Item {i}: {i * 37 % 1000}"; caption.FontSize = 28; caption.Alignment = TextAnchor.MiddleCenter;
            elements += 5; // cell, button, label, caption, and the button's own rect
        }
    }

    /// <summary>Scripted pointer for the headless run: sweeps across the picture, clicking every 10 frames.</summary>
    static void Drive(HeadlessHost host, int frames)
    {
        for (int f = 1; f <= frames + 80; f++)
        {
            var p = new Vector2(f * 7 % 540, f * 13 % 960);
            host.Script.At(f, s => s.PointerPosition = p);
            if (f % 10 == 0) host.Script.Click(f, p);
        }
    }
}
