using System.Globalization;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The replay verifier: plays a replay's match again, its taps in place of a player's, and compares
/// the match it makes with the one it recorded, placement by placement. It plays it on the match's
/// rules alone (<see cref="VerifyBare"/>, what verify-replay and verify-worker run), or in the whole
/// game on a fresh headless host (<see cref="Verify(Replay, float)"/>), whose verdict at
/// <see cref="FrameDelta"/> the rules alone give.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// The whole game's check's frame: five fixed steps (0.1 s, the longest frame the clock takes whole), the one
    /// whose verdicts the rules alone give. A genuine replay verifies at every frame rate, and most of a
    /// frame's work is per frame, not per step.
    /// </summary>
    public const float FrameDelta = 0.1f;

    /// <summary>The outcome of re-playing a replay: exit code 0 (verified) or 1 (mismatch) and its line.</summary>
    public sealed record Outcome(int ExitCode, string Line, Replay Played);

    /// <summary>
    /// Plays <paramref name="replay"/> on a fresh headless host (the current process's game state
    /// must be fresh: one per process, or reset between) and compares it with what it recorded.
    /// </summary>
    public static Outcome Verify(Replay replay, float frameDelta = FrameDelta)
    {
        using var host = new Pylo.Platform.Hosting.HeadlessHost(frameDelta);
        return Verify(host, replay);
    }

    public static Outcome Verify(Pylo.Platform.Hosting.HeadlessHost host, Replay replay)
    {
        // What falls off the tower never touches it again: the check leaves the falling pieces where they were cut.
        host.GetSystem<Pylo.Platform.Physics.PhysicsWorld>().Simulating = false;
        // Nothing in the match reads the UI's layout but the auto play's clicks, which lay it out themselves.
        host.GetSystem<Pylo.Platform.Ui.UiSystem>().SkipIdleLayout = true;
        // The match was reported to the statistics server when it was played; its check is no match of its own.
        CorvelGames.Analytics.Analytics.Enabled = false;
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        var session = new ReplaySession(replay.Schedule);
        host.AddSystem(session);
        HeadlessMatch.Play(host, replay.Seed, (Pylo_Enum.ePlayMode)replay.Mode, autoPlay: true, templateId: replay.TemplateId);
        var played = session.Recorded ?? throw new InvalidOperationException("the replayed match kept no replay");
        // A run may begin only about when the match itself would begin it: a replay cannot shorten a restart.
        if (session.Player?.Deviation is { } deviation) return Mismatch(played, deviation);
        return Compare(replay, played);
    }

    /// <summary>
    /// Checks <paramref name="replay"/> on the match's rules alone (<see cref="BareReplay"/>): the
    /// verdict the whole game gives at <see cref="FrameDelta"/>, without its scene, physics, UI or stand-in.
    /// </summary>
    public static Outcome VerifyBare(Replay replay)
    {
        var result = BareReplay.Play(replay);
        if (result.Deviation is { } deviation) return Mismatch(result.Played, deviation);
        return Compare(replay, result.Played);
    }

    /// <summary>Placement by placement, then the totals and the end.</summary>
    public static Outcome Compare(Replay recorded, Replay played)
    {
        int n = Math.Min(recorded.Taps.Count, played.Taps.Count);
        for (int i = 0; i < n; i++)
        {
            if (recorded.Taps[i] != played.Taps[i])
                return Mismatch(played, $"placement {i + 1}: the replay taps at step {recorded.Taps[i]}, but no block slid then (the match placed at step {played.Taps[i]})");
            if (recorded.ScoreAfterTap[i] != played.ScoreAfterTap[i])
                return Mismatch(played, $"placement {i + 1} (step {recorded.Taps[i]}): score {played.ScoreAfterTap[i]} after it, the replay has {recorded.ScoreAfterTap[i]}");
        }
        if (recorded.Taps.Count != played.Taps.Count)
            return Mismatch(played, recorded.Taps.Count > n
                ? $"placement {n + 1} (step {recorded.Taps[n]}): the match had ended or no block slid; the replay has {recorded.Taps.Count} taps, {n} took effect"
                : $"placement {n + 1} (step {played.Taps[n]}): a tap the replay does not have");
        for (int r = 0; r < Math.Min(recorded.RunStarts.Count, played.RunStarts.Count); r++)
            if (recorded.RunStarts[r] != played.RunStarts[r])
                return Mismatch(played, $"run {r + 1} began at step {played.RunStarts[r]}, the replay has {recorded.RunStarts[r]}");
        if (recorded.RunStarts.Count != played.RunStarts.Count)
            return Mismatch(played, $"the match had {played.RunStarts.Count} runs, the replay {recorded.RunStarts.Count}");
        if (played.Placements != recorded.Placements)
            return Mismatch(played, $"placements {played.Placements}, the replay has {recorded.Placements}");
        if (played.Score != recorded.Score)
            return Mismatch(played, $"score {played.Score}, the replay has {recorded.Score} (every placement agrees)");
        if (played.End != recorded.End || played.EndStep != recorded.EndStep)
            return Mismatch(played, $"the match ended by {played.End} at step {played.EndStep}, the replay by {recorded.End} at step {recorded.EndStep}");
        return new Outcome(0, string.Format(CultureInfo.InvariantCulture, "verified: score={0} placements={1}", played.Score, played.Placements), played);
    }

    static Outcome Mismatch(Replay played, string what) => new(1, "mismatch: " + what, played);

    /// <summary>
    /// <c>verify-replay FILE</c>: the whole command, on a stand-in and preferences of its own so
    /// the player's history is left alone; 0 verified, 1 mismatch, 2 a file that is no replay of this game.
    /// </summary>
    public static int RunVerify(string path, float? frameDelta, TextWriter stdout, TextWriter stderr)
    {
        Replay replay;
        try { replay = ReplayCommands.Load(path); }
        catch (ReplayFormatException e) { stderr.WriteLine($"Pylo: {path}: {e.Message}"); return 2; }
        Outcome outcome;
        try { outcome = VerifyIsolated(replay, frameDelta); }
        catch (ReplayFormatException e) { stderr.WriteLine($"Pylo: {path}: {e.Message}"); return 2; }
        stdout.WriteLine(outcome.Line);
        return outcome.ExitCode;
    }

    /// <summary>
    /// What <c>verify-replay</c> and <c>verify-worker</c> both run: the check on the match's rules
    /// alone (<see cref="VerifyBare"/>); or, for a frame rate of its own (<paramref name="frameDelta"/>)
    /// or a tournament service's templates, the whole game's (<see cref="VerifyGame"/>). A replay
    /// of a match template the game does not have is a <see cref="ReplayFormatException"/>.
    /// </summary>
    /// <param name="templates">The match templates when the caller has them (a worker reads them once), else read from the settings.</param>
    public static Outcome VerifyIsolated(Replay replay, float? frameDelta = null, IReadOnlyList<MatchTemplate>? templates = null)
    {
        if (PlaysWholeGame(frameDelta)) return VerifyGame(replay, frameDelta ?? FrameDelta);
        RequireTemplate(templates ?? SettingsTemplates(), replay);
        return VerifyBare(replay);
    }

    /// <summary>The match templates the process's settings name (a templates file, or the game's own).</summary>
    public static IReadOnlyList<MatchTemplate> SettingsTemplates()
    {
        var settings = TournamentSettings.FromEnvironment();
        return TournamentTemplates.Load(settings.TemplatesFile, settings.TemplatesSetting);
    }

    /// <summary>Whether <see cref="VerifyIsolated"/> plays the whole game (on the process's game state, which must then be fresh).</summary>
    public static bool PlaysWholeGame(float? frameDelta) => frameDelta != null || TournamentSettings.FromEnvironment().ServiceUrl != null;

    /// <summary>
    /// <see cref="Verify(Replay, float)"/> on a stand-in and preferences of its own (the game state must be
    /// fresh, as in a new process).
    /// </summary>
    public static Outcome VerifyGame(Replay replay, float frameDelta = FrameDelta)
    {
        UseBuiltinFont();
        var scratch = ReplayCommands.Scratch();
        try
        {
            using var host = new Pylo.Platform.Hosting.HeadlessHost(frameDelta);
            ReplayCommands.UseScratchState(scratch);
            RequireTemplate(TournamentPlatform.Current, replay);
            return Verify(host, replay);
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// For a process that only checks replays: it draws nothing, and the built-in font spares asking
    /// fontconfig (two child processes) and reading the system's fonts.
    /// </summary>
    public static void UseBuiltinFont() => Pylo.Platform.Ui.FontLibrary.Default = Pylo.Platform.Ui.UiFont.Builtin();

    /// <summary>The replay's match template must be one of the stand-in's: no match could begin on another.</summary>
    internal static void RequireTemplate(TournamentPlatform platform, Replay replay) => RequireTemplate(platform.Templates, replay);

    static void RequireTemplate(IReadOnlyList<MatchTemplate> templates, Replay replay)
    {
        var ids = templates.Select(t => t.Id).ToArray();
        if (!ids.Contains(replay.TemplateId))
            throw new ReplayFormatException($"the replay's match template '{replay.TemplateId}' is not one of this game's ({string.Join(", ", ids)})");
    }
}
