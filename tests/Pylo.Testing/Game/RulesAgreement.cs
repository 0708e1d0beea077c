using BF;
using Pylo.Rules;

namespace Pylo.Testing;

/// <summary>
/// The replay check on the match's rules alone (<see cref="ReplayVerifier.VerifyBare"/>) must give
/// the verdict the whole game's check gives (<see cref="ReplayVerifier.Verify(Pylo.Platform.Hosting.HeadlessHost, Replay)"/>
/// at the verifier's frame rate): the same line (the same first differing placement), and the same
/// taps, scores, runs and end. The replays to compare come from the game's players, from a player
/// on the rules alone, and from forging and shifting them. Shared by the agreement test and its sweep benchmark.
/// </summary>
public static class RulesAgreement
{
    /// <summary>What the two checks differ on, or null when they agree; <paramref name="verified"/> says whether both verified.</summary>
    public static string? Disagreement(Replay replay, out bool verified)
    {
        var game = FairnessCheck.Fresh("Verifier", host => ReplayVerifier.Verify(host, replay), ReplayVerifier.FrameDelta);
        var bare = ReplayVerifier.VerifyBare(replay);
        verified = game.ExitCode == 0 && bare.ExitCode == 0;
        if (game.Line != bare.Line) return $"the game says \"{game.Line}\", the rules \"{bare.Line}\"";
        var (g, b) = (game.Played, bare.Played);
        return Differ("taps", g.Taps, b.Taps) ?? Differ("scores after the taps", g.ScoreAfterTap, b.ScoreAfterTap)
            ?? Differ("run starts", g.RunStarts, b.RunStarts)
            ?? ((g.Score, g.Placements, g.End, g.EndStep) != (b.Score, b.Placements, b.End, b.EndStep)
                ? $"the game ends {g.Score}/{g.Placements} by {g.End} at {g.EndStep}, the rules {b.Score}/{b.Placements} by {b.End} at {b.EndStep}"
                : null);
    }

    static string? Differ(string what, IReadOnlyList<int> game, IReadOnlyList<int> rules)
    {
        int n = Math.Min(game.Count, rules.Count);
        for (int i = 0; i < n; i++)
            if (game[i] != rules[i]) return $"the {what} differ at entry {i + 1}: {game[i]} in the game, {rules[i]} on the rules";
        return game.Count != rules.Count ? $"the {what} differ in number: {game.Count} in the game, {rules.Count} on the rules" : null;
    }

    /// <summary>The replay the human-like player of <paramref name="skill"/> leaves, played in the whole game at a display's 60 Hz.</summary>
    public static Replay Human(long seed, int mode, float skill) => FairnessCheck.HumanReplay(seed, (Pylo_Enum.ePlayMode)mode, skill);

    /// <summary>The replay of the game's auto play (every block stopped within a tenth of the top's centre), played in the whole game.</summary>
    public static Replay AutoPlay(long seed, int mode) =>
        FairnessCheck.Fresh("Player", host => FairnessCheck.Record(host, seed, (Pylo_Enum.ePlayMode)mode), ReplayVerifier.FrameDelta);

    /// <summary>
    /// The replay a seeded player on the rules alone leaves: it aims each block at an offset from
    /// the top's centre that is wider the lower its <paramref name="skill"/> (0 to 1), now and
    /// then waits for the block's way back, and at times misses outright.
    /// </summary>
    public static Replay StepPlayer(long seed, int mode, double skill, TapSchedule? extra = null)
    {
        var rng = new Random(unchecked((int)seed * 7919 + (int)(skill * 1000) + mode));
        bool armed = false;
        int skip = 0;
        float aim = 0, before = float.NaN;
        bool Player(MatchRules rules)
        {
            var tower = rules.Tower;
            if (!armed)
            {
                armed = true;
                before = float.NaN;
                skip = rng.NextDouble() < 0.15 ? 1 : 0;
                double sigma = 0.01 + (1 - skill) * 0.25;
                aim = (float)(sigma * Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble()));
                if (rng.NextDouble() < (1 - skill) * 0.1) aim = (rng.NextDouble() < 0.5 ? -1 : 1) * (1.02f + (float)rng.NextDouble() * 0.3f);
            }
            var p = rules.SlidePosition();
            float d = (tower.AlongX ? p.X - tower.TopPosition.X : p.Z - tower.TopPosition.Z) - aim;
            bool crossed = !float.IsNaN(before) && (before < 0) != (d < 0);
            before = d;
            if (!crossed) return false;
            if (skip-- > 0) return false;
            armed = false;
            return true;
        }
        var schedule = extra ?? new TapSchedule(Array.Empty<int>(), Array.Empty<int>());
        return BareReplay.Play(seed, mode, schedule, "practice", Player).Played;
    }

    /// <summary>
    /// A replay's forged and shifted kin, each with what it changes: taps moved, dropped and added,
    /// runs begun sooner or later, pauses claimed, a score claimed, another seed or mode; and,
    /// played truthfully on the rules, the match given up at some step and the taps of a restart.
    /// </summary>
    public static IEnumerable<(string What, Replay Replay)> Variants(Replay r, Random rng)
    {
        yield return ("as recorded", r);
        var taps = r.Taps;
        if (taps.Count > 2)
        {
            int i = rng.Next(taps.Count);
            foreach (int by in new[] { -1, 1, rng.Next(2, 9) * (rng.Next(2) * 2 - 1) })
            {
                int moved = taps[i] + by;
                if (moved < 1 || taps.Contains(moved)) continue;
                var shifted = taps.ToList();
                shifted[i] = moved;
                yield return ($"tap {i + 1} moved by {by}", r with { Taps = Sorted(shifted) });
            }
            var dropped = taps.ToList();
            dropped.RemoveAt(i);
            var droppedScores = r.ScoreAfterTap.ToList();
            droppedScores.RemoveAt(i);
            yield return ($"tap {i + 1} dropped", r with { Taps = dropped, ScoreAfterTap = droppedScores });
            int j = rng.Next(taps.Count - 1), added = (taps[j] + taps[j + 1]) / 2;
            if (!taps.Contains(added))
            {
                var more = taps.ToList();
                more.Insert(j + 1, added);
                var moreScores = r.ScoreAfterTap.ToList();
                moreScores.Insert(j + 1, r.ScoreAfterTap[j]);
                yield return ($"a tap added at step {added}", r with { Taps = more, ScoreAfterTap = moreScores });
            }
            var scores = r.ScoreAfterTap.ToList();
            scores[^1] += 10;
            yield return ("the last placement claims 10 more", r with { ScoreAfterTap = scores, Score = r.Score + 10 });
        }
        yield return ("a higher score claimed", r with { Score = r.Score + 100 });
        yield return ("another seed", r with { Seed = r.Seed + 1 });
        yield return ("the other mode", r with { Mode = 3 - r.Mode });
        yield return ("the first run begun at step 16", r with { RunStarts = new[] { 16 }.Concat(r.RunStarts.Skip(1)).ToArray() });
        if (r.RunStarts.Count > 1)
        {
            foreach (int by in new[] { -16, -15, -8, 8, 15, 16, rng.Next(-40, 41) })
                yield return ($"the second run begun {by} steps off", r with { RunStarts = new[] { r.RunStarts[0], r.RunStarts[1] + by }.Concat(r.RunStarts.Skip(2)).ToArray() });
            yield return ("the second run's restart claimed paused and begun 60 steps sooner",
                r with { PausedGaps = new[] { 1 }, RunStarts = new[] { r.RunStarts[0], r.RunStarts[1] - 60 } });
            yield return ("the second run's restart claimed paused and begun 80 steps sooner",
                r with { PausedGaps = new[] { 1 }, RunStarts = new[] { r.RunStarts[0], r.RunStarts[1] - 80 } });
            yield return ("a third run claimed", r with { RunStarts = r.RunStarts.Append(r.RunStarts[^1] + 300).ToArray() });
            // Taps about the restart: in its gap, at the run's start and just after it, played truthfully.
            int start = r.RunStarts[1];
            foreach (int at in new[] { start - 3, start, start + 1, start + 2 })
                if (!taps.Contains(at))
                    yield return ($"played with a tap at step {at}, by the second run's start", Truthful(r, Sorted(taps.Append(at).ToList()), r.End == Replay.GaveUp ? r.EndStep : null));
        }
        if (r.EndStep > 2)
        {
            int at = rng.Next(1, r.EndStep);
            yield return ($"played and given up at step {at}", Truthful(r, r.Taps, at));
            yield return ($"given up at step {at}, claimed as recorded", r with { End = Replay.GaveUp, EndStep = at });
        }
        yield return ("the end moved by a step", r with { EndStep = r.EndStep + 1 });
    }

    /// <summary>The replay the rules make of <paramref name="r"/>'s match with these taps (and give-up), claiming what they came to.</summary>
    static Replay Truthful(Replay r, IReadOnlyList<int> taps, int? giveUp)
    {
        var played = BareReplay.Play(r.Seed, r.Mode, new TapSchedule(taps, r.RunStarts, giveUp), r.TemplateId).Played;
        return played with { PausedGaps = r.PausedGaps };
    }

    static int[] Sorted(List<int> taps) { taps.Sort(); return taps.ToArray(); }
}
