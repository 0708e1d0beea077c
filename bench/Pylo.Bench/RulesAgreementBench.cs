using System.Diagnostics;
using Pylo.Testing;

namespace Pylo.Bench;

/// <summary>
/// The sweep behind the rules-only replay check: on seeds 1 to <c>SEEDS</c> (both modes, four
/// skills) a player on the rules alone leaves a replay, every tenth seed the game's human-like
/// player too (at 60 Hz), every hundredth the game's auto play; each replay and <c>VARIANTS</c> of
/// its forged or shifted kin are checked by the whole game and by the rules alone, which must agree.
/// `dotnet run -c Release --project bench/Pylo.Bench -- run rules-agreement [SEEDS] [VARIANTS] [--verbose]` (all variants: -1;
/// <c>--verbose</c> prints each check's verdict).
/// Exits 1 when any check disagrees, listing the first ten.
/// </summary>
static class RulesAgreementBench
{
    static readonly float[] Skills = { 0.3f, 0.6f, 0.85f, 0.97f };

    [BenchRun("rules-agreement")]
    static int Sweep(string[] args)
    {
        bool verbose = args.Contains("--verbose");
        args = args.Where(a => a != "--verbose").ToArray();
        int seeds = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int variants = args.Length > 1 ? int.Parse(args[1]) : 3;
        int cases = 0, verified = 0, schedules = 0;
        var disagreements = new List<string>();
        var sw = Stopwatch.StartNew();
        for (long seed = 1; seed <= seeds; seed++)
        {
            int mode = 1 + (int)(seed % 2);
            float skill = Skills[(seed / 2) % Skills.Length];
            var genuine = new List<(string, Replay)> { ($"rules player {skill}", RulesAgreement.StepPlayer(seed, mode, skill)) };
            if (seed % 10 == 0) genuine.Add(($"human {skill}", RulesAgreement.Human(seed, mode, skill)));
            if (seed % 100 == 0) genuine.Add(("auto play", RulesAgreement.AutoPlay(seed, 1)));
            var rng = new Random((int)seed);
            foreach (var (who, replay) in genuine)
            {
                schedules++;
                var all = RulesAgreement.Variants(replay, rng).ToList();
                var chosen = variants < 0 ? all : all.Take(1).Concat(all.Skip(1).OrderBy(_ => rng.Next()).Take(variants)).ToList();
                foreach (var (what, variant) in chosen)
                {
                    cases++;
                    if (verbose) Console.WriteLine($"  seed {seed}, mode {mode}, {who}, {what}: {ReplayVerifier.VerifyBare(variant).Line}");
                    if (RulesAgreement.Disagreement(variant, out bool ok) is { } why)
                        disagreements.Add($"seed {seed}, mode {mode}, {who}, {what}: {why}");
                    else if (ok) verified++;
                }
            }
            if (seed % 100 == 0) Console.WriteLine($"rules-agreement: {seed} seeds, {cases} checks, {disagreements.Count} disagreements, {sw.Elapsed.TotalSeconds:0} s");
        }
        Console.WriteLine($"rules-agreement: {seeds} seeds, {schedules} tap schedules, {cases} checks ({verified} verified by both, {cases - verified - disagreements.Count} refused by both with the same line): " +
            $"{disagreements.Count} disagreements, {sw.Elapsed.TotalSeconds:0} s");
        foreach (var d in disagreements.Take(10)) Console.WriteLine("  " + d);
        return disagreements.Count == 0 ? 0 : 1;
    }
}
