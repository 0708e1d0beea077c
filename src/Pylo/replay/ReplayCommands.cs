using System.Diagnostics;
using System.Globalization;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The replay commands: checking a replay by playing it again headless, exporting one from the
/// stand-in's history, and the background check of every submitted score.
/// </summary>
public static class ReplayCommands
{
    /// <summary>
    /// The verifier's frame: five fixed steps (0.1 s, the longest frame the clock takes whole). Its verdict is
    /// the same at every frame rate, and most of a frame's work is per frame, not per step.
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
    public static int RunVerify(string path, float frameDelta, TextWriter stdout, TextWriter stderr)
    {
        Replay replay;
        try { replay = Load(path); }
        catch (ReplayFormatException e) { stderr.WriteLine($"Pylo: {path}: {e.Message}"); return 2; }
        UseBuiltinFont();
        Outcome outcome;
        try { outcome = VerifyIsolated(replay, frameDelta); }
        catch (ReplayFormatException e) { stderr.WriteLine($"Pylo: {path}: {e.Message}"); return 2; }
        stdout.WriteLine(outcome.Line);
        return outcome.ExitCode;
    }

    /// <summary>
    /// <see cref="Verify(Replay, float)"/> on a stand-in and preferences of its own (the game state must be
    /// fresh, as in a new process); what <c>verify-replay</c> and <c>verify-worker</c> both run. A replay
    /// of a match template the game does not have is a <see cref="ReplayFormatException"/>.
    /// </summary>
    public static Outcome VerifyIsolated(Replay replay, float frameDelta = FrameDelta)
    {
        var scratch = Scratch();
        try
        {
            using var host = new Pylo.Platform.Hosting.HeadlessHost(frameDelta);
            UseScratchState(scratch);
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

    /// <summary>A replay file of this format, from this version of the game.</summary>
    public static Replay Load(string path) => OfThisVersion(Replay.Load(path));

    /// <summary>A replay text of this format, from this version of the game.</summary>
    public static Replay ParseOfThisVersion(string text) => OfThisVersion(Replay.Parse(text));

    static Replay OfThisVersion(Replay replay)
    {
        if (replay.AppVersion != CorvelGames.AppIdentity.Version)
            throw new ReplayFormatException($"the replay was recorded by Pylo {replay.AppVersion}; this is Pylo {CorvelGames.AppIdentity.Version}, whose matches may differ");
        return replay;
    }

    /// <summary>
    /// <c>replay FILE</c>: the window's first scene goes straight into the replay's match on
    /// <paramref name="platform"/> made a throw-away stand-in; returns the folder to remove afterwards.
    /// The window's host then plays the replay's taps with <see cref="Watch"/>.
    /// </summary>
    public static string Spectate(TournamentPlatform platform, Replay replay)
    {
        var scratch = Scratch();
        // Play again (and any match from the lobby) watches the same match again: same seed, same taps.
        UseScratchState(platform, scratch, silent: false, pinnedSeed: replay.Seed);
        try { RequireTemplate(platform, replay); }
        catch (ReplayFormatException)
        {
            platform.Shutdown();
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        MatchLaunch.Request(replay.Seed, (Pylo_Enum.ePlayMode)replay.Mode, autoPlay: true, replay.TemplateId);
        return scratch;
    }

    /// <summary>Every match on <paramref name="host"/> plays <paramref name="replay"/>'s taps instead of the player's.</summary>
    public static void Watch(EngineHost host, Replay replay) => host.AddSystem(new ReplaySession(replay.Schedule));

    /// <summary>The replay's match template must be one of the stand-in's: no match could begin on another.</summary>
    static void RequireTemplate(TournamentPlatform platform, Replay replay)
    {
        var ids = platform.Templates.Select(t => t.Id).ToArray();
        if (!ids.Contains(replay.TemplateId))
            throw new ReplayFormatException($"the replay's match template '{replay.TemplateId}' is not one of this game's ({string.Join(", ", ids)})");
    }

    /// <summary>A new folder for a throw-away stand-in.</summary>
    public static string Scratch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Preferences in memory and the current host's stand-in in <paramref name="folder"/>, silent:
    /// a replay's match leaves no trace (the host closes the stand-in when it goes).
    /// </summary>
    public static void UseScratchState(string folder, string? playerName = null, bool silent = true, long? pinnedSeed = null) =>
        UseScratchState(TournamentPlatform.Current, folder, playerName, silent, pinnedSeed);

    /// <summary>As above, on <paramref name="platform"/> (which may have no host yet).</summary>
    public static void UseScratchState(TournamentPlatform platform, string folder, string? playerName = null, bool silent = true, long? pinnedSeed = null)
    {
        if (silent) Pylo.Blueprints.SoundRig.SilentHeadless = true;
        // A replay played again is no match of the player's: it reports nothing.
        CorvelGames.Analytics.Analytics.Enabled = false;
        BF_PrefsStore.TellOnStandardError = false;
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        var settings = TournamentSettings.FromEnvironment() with { DataFolder = folder, PinnedSeed = pinnedSeed };
        if (playerName != null) settings = settings with { PlayerName = playerName };
        platform.Configure(settings.ForGame());
        // The folder goes when the replay's match is over: its commits need not wait for the disk.
        platform.Store?.ForgoDurability();
    }

    /// <summary><c>export-replay MATCH_ID FILE</c>: writes the stored replay of a match; 0, or 1 with the reason.</summary>
    public static int Export(TournamentPlatform platform, string idText, string file, TextWriter stdout, TextWriter stderr)
    {
        if (!ulong.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong id))
        {
            stderr.WriteLine($"Pylo: --export-replay needs a match id (a whole number of up to 20 digits, as History shows it), not '{idText}'");
            return 2;
        }
        var store = platform.Store;
        if (store == null) { stderr.WriteLine($"Pylo: {platform.StoreProblem ?? "the tournament store is not open"}"); return 1; }
        var row = store.Match(id);
        if (row == null) { stderr.WriteLine($"Pylo: no match {id} in the tournament history"); return 1; }
        if (row.Replay == null) { stderr.WriteLine($"Pylo: match {id} has no replay (it ended without a score)"); return 1; }
        try { File.WriteAllText(file, row.Replay + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Pylo: cannot write '{file}': {e.Message}");
            return 1;
        }
        stdout.WriteLine($"replay of match {id} written to {file}");
        return 0;
    }

    static readonly SemaphoreSlim OneCheckAtATime = new(1, 1);

    /// <summary>
    /// The stand-in's background check: each submitted score's replay is verified by this executable in
    /// a process of its own (the game's state is one per process), and the outcome recorded with the match.
    /// Checks run one at a time, so the ones left over from an earlier run do not crowd the game's start.
    /// </summary>
    public static void VerifyInBackground(ulong id, string replay)
    {
        var exe = Environment.ProcessPath;
        var dll = typeof(Program).Assembly.Location;
        if (exe == null) return;
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        if (!viaDotnet && Path.GetFileNameWithoutExtension(exe) != Path.GetFileNameWithoutExtension(dll)) return; // not the game's executable (a test host)
        var host = Pylo.Platform.Hosting.EngineHost.Current;
        var platform = TournamentPlatform.Current;
        string file = Path.Combine(Path.GetTempPath(), $"pylo-verify-{id}-{Guid.NewGuid():N}.json");
        _ = Task.Run(async () =>
        {
            string outcome;
            await OneCheckAtATime.WaitAsync();
            try
            {
                if (host.IsDisposed) return; // the window closed: the next start checks it
                await File.WriteAllTextAsync(file, replay);
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (viaDotnet) psi.ArgumentList.Add(dll);
                psi.ArgumentList.Add("verify-replay");
                psi.ArgumentList.Add(file);
                using var p = Process.Start(psi)!;
                var err = p.StandardError.ReadToEndAsync();
                string line = (await p.StandardOutput.ReadToEndAsync()).Trim();
                await p.WaitForExitAsync();
                outcome = p.ExitCode is 0 or 1 && line.Length > 0 ? line.Split('\n')[^1].Trim() : $"not checked: {(await err).Trim().Split('\n')[0]}";
            }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                outcome = $"not checked: {e.Message}";
            }
            finally
            {
                try { File.Delete(file); } catch (IOException) { }
                OneCheckAtATime.Release();
            }
            Log.Info($"Tournament: the replay of match {id}: {outcome}");
            if (!host.IsDisposed) host.Post(() => platform.RecordVerification(id, outcome));
        });
    }
}
