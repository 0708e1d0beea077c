using System.Globalization;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The platform's pre-launch fairness test from the command line: one tap schedule played twice,
/// each time from fresh state as a different player on a stand-in of its own; the two matches
/// must agree placement by placement (where each tap took effect, the score after it and the
/// tower's top block).
/// </summary>
public static class FairnessCheck
{
    /// <summary>One match of the check: the replay it kept and the top block (scale, then position) after each tap.</summary>
    public sealed record Play(Replay Replay, IReadOnlyList<System.Numerics.Vector3> Tops, IReadOnlyList<System.Numerics.Vector3> TopPositions);

    /// <summary><c>fairness-check</c>: 0 fair, 1 unfair, 2 a tap file that cannot be read.</summary>
    public static int Run(CommandLine options, TextWriter stdout, TextWriter stderr)
    {
        long seed = options.Seed ?? 1;
        var mode = options.Mode;
        float delta = options.FrameRate is int hz ? 1f / hz : 1f / 60f;
        TapSchedule schedule;
        try
        {
            if (options.TapsFile is { } file)
            {
                schedule = ReadTaps(file, out var replay);
                // A replay's taps belong to its match: its seed and mode unless others are asked for.
                if (replay != null && options.Seed == null) seed = replay.Seed;
                if (replay != null && mode == Pylo_Enum.ePlayMode.Life1) mode = (Pylo_Enum.ePlayMode)replay.Mode;
            }
            else schedule = HumanSchedule(seed, mode, delta);
        }
        catch (ReplayFormatException e) { stderr.WriteLine($"Pylo: {options.TapsFile}: {e.Message}"); return 2; }
        var (code, line) = Check(seed, mode, schedule, schedule, delta);
        stdout.WriteLine(line);
        return code;
    }

    /// <summary>Plays <paramref name="first"/> as one player and <paramref name="second"/> as another and compares them.</summary>
    public static (int ExitCode, string Line) Check(long seed, Pylo_Enum.ePlayMode mode, TapSchedule first, TapSchedule second, float frameDelta = 1f / 60f)
    {
        var a = PlayAs("Fairness A", seed, mode, first, frameDelta);
        var b = PlayAs("Fairness B", seed, mode, second, frameDelta);
        int n = Math.Max(a.Replay.Taps.Count, b.Replay.Taps.Count);
        for (int i = 0; i < n; i++)
        {
            // What the placements came to, not the taps that made them: a schedule is fair when equal taps give equal towers.
            string? why = i >= a.Replay.Taps.Count || i >= b.Replay.Taps.Count ? "only one match has it"
                : a.Replay.ScoreAfterTap[i] != b.Replay.ScoreAfterTap[i] ? $"score {a.Replay.ScoreAfterTap[i]} against {b.Replay.ScoreAfterTap[i]}"
                : a.Tops[i] != b.Tops[i] || a.TopPositions[i] != b.TopPositions[i] ? $"top block {Fmt(a.Tops[i])} at {Fmt(a.TopPositions[i])} against {Fmt(b.Tops[i])} at {Fmt(b.TopPositions[i])}"
                : null;
            if (why != null) why += $" (taps at steps {StepAt(a, i)} and {StepAt(b, i)})";
            if (why != null) return (1, $"unfair: first difference at placement {i + 1}: {why}");
        }
        if (a.Replay.Score != b.Replay.Score || a.Replay.End != b.Replay.End)
            return (1, $"unfair: first difference at placement {n + 1}: the end, score {a.Replay.Score} by {a.Replay.End} against {b.Replay.Score} by {b.Replay.End}");
        return (0, string.Format(CultureInfo.InvariantCulture, "fair: seed={0} taps={1} score={2}", seed, first.Taps.Count, a.Replay.Score));
    }

    static string StepAt(Play p, int i) => i < p.Replay.Taps.Count ? p.Replay.Taps[i].ToString(CultureInfo.InvariantCulture) : "-";

    static string Fmt(System.Numerics.Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:R}x{1:R}", v.X, v.Z);

    /// <summary>One match of <paramref name="schedule"/> from fresh game state, as <paramref name="player"/>.</summary>
    public static Play PlayAs(string player, long seed, Pylo_Enum.ePlayMode mode, TapSchedule schedule, float frameDelta = 1f / 60f) =>
        Fresh(player, host =>
        {
            var session = new ReplaySession(schedule);
            host.AddSystem(session);
            HeadlessMatch.Play(host, seed, mode, autoPlay: true);
            var recorder = session.Recorder ?? throw new InvalidOperationException("the match kept no record");
            return new Play(Recorded(session), recorder.Tops.ToArray(), recorder.TopPositions.ToArray());
        }, frameDelta);

    /// <summary>The replay the session's latest match ended with.</summary>
    internal static Replay Recorded(ReplaySession session) =>
        session.Recorded ?? throw new InvalidOperationException("the match kept no replay");

    /// <summary>A plain match of <paramref name="host"/> (the auto play's, or a human-like player's), and the replay it kept.</summary>
    public static Replay Record(HeadlessHost host, long seed, Pylo_Enum.ePlayMode mode, bool autoPlay = true)
    {
        var session = new ReplaySession();
        host.AddSystem(session);
        HeadlessMatch.Play(host, seed, mode, autoPlay);
        return Recorded(session);
    }

    /// <summary>The taps and run starts of a match the seeded human-like player plays.</summary>
    public static TapSchedule HumanSchedule(long seed, Pylo_Enum.ePlayMode mode, float frameDelta = 1f / 60f) =>
        HumanReplay(seed, mode, HumanPlayer.Profile.DefaultSkill, frameDelta).Schedule;

    /// <summary>The replay of a match the seeded human-like player of <paramref name="skill"/> plays.</summary>
    public static Replay HumanReplay(long seed, Pylo_Enum.ePlayMode mode, float skill, float frameDelta = 1f / 60f) =>
        Fresh("Fairness schedule", host =>
        {
            MatchLaunch.Human = new HumanPlayer.Profile(skill);
            return Record(host, seed, mode, autoPlay: false);
        }, frameDelta);

    /// <summary>Runs <paramref name="play"/> on new game state, a new stand-in (its own folder and player) and a new headless host.</summary>
    internal static T Fresh<T>(string player, Func<HeadlessHost, T> play, float frameDelta)
    {
        GameState.ResetAll();
        var scratch = ReplayCommands.Scratch();
        try
        {
            // The host owns the stand-in: it goes (and closes its store) with the host.
            using var host = new HeadlessHost(frameDelta);
            ReplayCommands.UseScratchState(scratch, player);
            BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
            return play(host);
        }
        finally
        {
            GameState.ResetAll();
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A tap file: a replay (its taps and run starts), or one fixed step a line (a single run).</summary>
    public static TapSchedule ReadTaps(string path) => ReadTaps(path, out _);

    /// <summary>As <see cref="ReadTaps(string)"/>; <paramref name="replay"/> is the file's replay when it is one.</summary>
    public static TapSchedule ReadTaps(string path, out Replay? replay)
    {
        replay = null;
        string text;
        try { text = BoundedFile.ReadAllText(path); }
        catch (BoundedFileException e) { throw new ReplayFormatException($"cannot read it: {e.Message}"); }
        if (text.TrimStart().StartsWith('{'))
        {
            var r = replay = Replay.Parse(text);
            return r.Schedule;
        }
        var taps = new List<int>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int step) || step < 1)
                throw new ReplayFormatException($"line {lineNo} is not a fixed step (a positive whole number): '{line}'");
            if (taps.Count > 0 && step <= taps[^1]) throw new ReplayFormatException($"line {lineNo}: the steps must increase");
            taps.Add(step);
        }
        return new TapSchedule(taps, Array.Empty<int>());
    }
}
