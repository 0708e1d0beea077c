using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Tweens;

namespace Pylo.Bench;

/// <summary>
/// Headless frame cost: 2,000 active objects with an every-frame hook, 500 of them sliding on
/// endless yoyo tweens. `-- run frame [frames]`. Prints the median and 95th percentile in ms per
/// frame, the same world without tweens (so the tweens' share shows), and bytes allocated per frame.
/// </summary>
public static class FrameBench
{
    sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    [BenchRun("frame")]
    static int Frame(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 3000;
        var withTweens = Measure(frames, tweens: 500);
        var without = Measure(frames, tweens: 0);
        Console.WriteLine($"frame: 2000 hooked objects + 500 yoyo tweens: median {withTweens.median:0.0000} ms, " +
                          $"p95 {withTweens.p95:0.0000} ms, {withTweens.bytes:0} bytes/frame");
        Console.WriteLine($"frame: 2000 hooked objects, no tweens:        median {without.median:0.0000} ms, " +
                          $"p95 {without.p95:0.0000} ms, {without.bytes:0} bytes/frame");
        Console.WriteLine($"frame: tweens' share of the median: {withTweens.median - without.median:0.0000} ms");
        var update = MeasureTweenUpdate(frames);
        Console.WriteLine($"frame: tween manager update alone (500 tweens): median {update.median:0.0000} ms, {update.bytes:0} bytes/update");
        return 0;
    }

    /// <summary>The tween phase by itself (it re-applies the last frame's delta each call).</summary>
    static (double median, double bytes) MeasureTweenUpdate(int calls)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 500; i++)
            new GameObject("t" + i).Transform.DOMoveX(2f, 0.4f + i * 0.001f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        host.Step(300);
        var manager = host.GetSystem<TweenManager>();
        var samples = Runs.Sample(calls, manager.Update);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) manager.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Runs.Median(samples), (double)allocated / calls);
    }

    static (double median, double p95, double bytes) Measure(int frames, int tweens)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Ticker>();
            if (i < tweens)
                go.Transform.DOMoveX(2f, 0.4f + i * 0.001f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(300); // warm-up: JIT, tiered compilation
        long before = GC.GetAllocatedBytesForCurrentThread();
        var samples = Runs.Sample(frames, () => host.Step());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var sorted = samples.Order().ToArray();
        return (Runs.Median(samples), sorted[(int)(sorted.Length * 0.95)], (double)allocated / frames);
    }
}
