using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;

namespace Pylo.Bench;

/// <summary>
/// 200 thin pieces tumbling onto a static tower of 30 blocks over a floor, headless, one fixed
/// step per frame: milliseconds per frame (median, 95th percentile, worst).
/// Options: <c>--seconds S</c> (simulated, default 5), <c>--multi</c> (library worker threads), <c>--series</c> (every frame's time),
/// <c>--no-ccd</c>, <c>--passes N</c>, <c>--substeps N</c>, <c>--ccd-speed V</c>, <c>--ccd-passes N</c>, <c>--iterations N</c>.
/// </summary>
public static class PhysicsBench
{
    const float BlockHeight = 0.15f;

    [BenchRun("physics")]
    public static int Run(string[] args)
    {
        float seconds = Option(args, "--seconds", 5f);
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var physics = host.GetSystem<PhysicsWorld>();
        physics.MultiThreaded = args.Contains("--multi");
        physics.ContinuousCollision = !args.Contains("--no-ccd");
        physics.ContinuousCollisionSpeed = Option(args, "--ccd-speed", physics.ContinuousCollisionSpeed);
        physics.Jitter.CcdIterations = (int)Option(args, "--ccd-passes", physics.Jitter.CcdIterations);
        physics.CollisionPasses = (int)Option(args, "--passes", physics.CollisionPasses);
        physics.SubstepCount = (int)Option(args, "--substeps", physics.SubstepCount);
        physics.SolverIterations = ((int)Option(args, "--iterations", physics.SolverIterations.Solver), physics.SolverIterations.Relaxation);

        // The library's own time per phase, summed over the measured steps.
        var phases = new double[(int)Jitter2.World.Timings.Last];
        physics.Jitter.PostStep += _ =>
        {
            var t = physics.Jitter.DebugTimings;
            for (int i = 0; i < phases.Length && i < t.Length; i++) phases[i] += t[i];
        };
        Build(new Random(1554));
        host.Step(); // first frame: starts and lazy set-up, not part of the measure
        int frames = (int)MathF.Round(seconds / host.FrameDelta);
        var samples = Runs.Sample(frames, host.Step);
        if (args.Contains("--series"))
            for (int i = 0; i < samples.Count; i += 10)
                Console.WriteLine($"  t {(i + 1) * host.FrameDelta:F2} s: {string.Join(" ", samples.Skip(i).Take(10).Select(ms => ms.ToString("F1")))}");

        var sorted = samples.Order().ToArray();
        Console.WriteLine($"physics: {physics.DynamicBodyCount} bodies, {physics.StaticBodyCount} static boxes, " +
                          $"{frames} frames of 0.02 s (passes {physics.CollisionPasses}, substeps {physics.SubstepCount}, iterations {physics.SolverIterations}, " +
                          $"{(physics.MultiThreaded ? "multi" : "single")}-threaded)");
        Console.WriteLine($"  ms per frame: median {Runs.Median(samples):F3}, p95 {sorted[(int)(sorted.Length * 0.95)]:F3}, " +
                          $"max {sorted[^1]:F3}, mean {samples.Average():F3}; awake at the end {physics.AwakeBodyCount}");
        Console.WriteLine("  library phases, ms per frame: " + string.Join(", ",
            phases.Select((ms, i) => $"{(Jitter2.World.Timings)i} {ms / (frames + 1):F2}")));
        return 0;
    }

    static void Build(Random random)
    {
        Box(new Vector3(0f, -3f, 0f), new Vector3(12f, 1f, 12f)); // the floor the spill lands on
        // A tower narrowing as it rises, each floor shifted the way placements leave it.
        float w = 1.2f, d = 1.2f, x = 0f, z = 0f;
        for (int i = 0; i < 30; i++)
        {
            Box(new Vector3(x, BlockHeight * i, z), new Vector3(w, BlockHeight, d));
            float cut = (float)random.NextDouble() * 0.04f;
            if (i % 2 == 0) { w -= cut; x += cut / 2; } else { d -= cut; z -= cut / 2; }
        }
        float top = BlockHeight * 30;
        for (int i = 0; i < 200; i++)
        {
            // Layers of 40 above the tower, 0.5 apart, spread over about 3 × 3 units.
            int layer = i / 40, k = i % 40;
            var pos = new Vector3((k % 8 - 3.5f) * 0.4f, top + 1f + layer * 0.5f, (k / 8 - 2f) * 0.45f);
            var go = Box(pos, new Vector3(0.2f + 0.3f * (float)random.NextDouble(), BlockHeight, 0.2f + 0.2f * (float)random.NextDouble()));
            go.Transform.Rotation = Mathf.Euler((float)random.NextDouble() * 20f, (float)random.NextDouble() * 360f, 0f);
            go.AddComponent<Rigidbody>().AngularVelocity = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f);
        }
    }

    static GameObject Box(Vector3 position, Vector3 scale)
    {
        var go = new GameObject("box");
        go.Transform.LocalScale = scale;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go;
    }

    static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }
}
