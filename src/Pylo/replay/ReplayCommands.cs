using System.Diagnostics;
using System.Globalization;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The replay commands around the verifier: reading a replay file of this version, watching one
/// in the window, exporting one from the stand-in's history, and the background check of every
/// submitted score.
/// </summary>
public static class ReplayCommands
{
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
        try { ReplayVerifier.RequireTemplate(platform, replay); }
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
