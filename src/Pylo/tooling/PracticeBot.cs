using System.Diagnostics;
using System.Globalization;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The practice bots' matches, which the stand-in's head-to-head opponents play: the human-like
/// player at the bot's skill plays the match's seed headless, in a process of its own (the game's
/// state is one per process) on a data folder of its own that goes afterwards, reporting nothing.
/// Its score is what it played.
/// </summary>
public static class PracticeBot
{
    /// <summary>The longest a bot's match may take; a whole match headless takes a few seconds.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The simulation the stand-in is given: the bot plays the play mode the player plays.</summary>
    public static Task<int> Play(PracticeRun run, CancellationToken stop) => Play(run, BF_DataManager.Instance.gameMode, stop);

    /// <summary>
    /// Plays <paramref name="run"/> in <paramref name="mode"/> in a child process; its score, or an
    /// exception saying why there is none. <paramref name="stop"/> ends the child early.
    /// </summary>
    public static Task<int> Play(PracticeRun run, Pylo_Enum.ePlayMode mode, CancellationToken stop = default) => Play(run, mode, TimeProvider.System, stop);

    /// <summary>As above; <paramref name="clock"/> times the match's <see cref="Limit"/>.</summary>
    public static Task<int> Play(PracticeRun run, Pylo_Enum.ePlayMode mode, TimeProvider clock, CancellationToken stop) => Task.Run(async () =>
    {
        var data = Directory.CreateTempSubdirectory("pylo-bot-").FullName;
        try
        {
            using var p = Process.Start(StartInfo(run, mode, data))!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var timer = new CancellationTokenSource(Limit, clock))
            using (var limit = CancellationTokenSource.CreateLinkedTokenSource(stop, timer.Token))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    await p.WaitForExitAsync(CancellationToken.None);
                    stop.ThrowIfCancellationRequested();
                    throw new TimeoutException($"the practice bot's match (seed {run.Seed}) did not end within {Limit.TotalSeconds:0} s");
                }
            }
            string line = (await stdout).Trim().Split('\n')[^1];
            if (p.ExitCode != 0 || ScoreOf(line) is not int score)
                throw new InvalidOperationException($"the practice bot's match (seed {run.Seed}) failed: {(await stderr).Trim().Split('\n')[0]}");
            Log.Info($"Tournament: {Opponent(run)} played seed {run.Seed}: {line}");
            return score;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    });

    static string Opponent(PracticeRun run) => string.Format(CultureInfo.InvariantCulture, "the practice bot (skill {0})", run.Skill);

    /// <summary>The score of a headless match's line ("seed=… score=N …"), or null.</summary>
    public static int? ScoreOf(string line) =>
        line.Split(' ').FirstOrDefault(w => w.StartsWith("score=", StringComparison.Ordinal)) is { } w
        && int.TryParse(w["score=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int score) ? score : null;

    static ProcessStartInfo StartInfo(PracticeRun run, Pylo_Enum.ePlayMode mode, string dataFolder)
    {
        // This executable: the published one itself, or the game's assembly through the dotnet host (a build, a test host).
        var exe = Environment.ProcessPath;
        var dll = typeof(Program).Assembly.Location;
        bool own = exe != null && Path.GetFileNameWithoutExtension(exe) == Path.GetFileNameWithoutExtension(dll);
        var psi = new ProcessStartInfo(own ? exe! : exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!own) psi.ArgumentList.Add(dll);
        foreach (var a in new[]
        {
            "match", "--headless", "--simulated",
            "--player", "human:" + run.Skill.ToString(CultureInfo.InvariantCulture),
            "--seed", run.Seed.ToString(CultureInfo.InvariantCulture),
            "--mode", ((int)mode).ToString(CultureInfo.InvariantCulture),
        })
            psi.ArgumentList.Add(a);
        // Its own folder: nothing of the bot's match reaches the player's preferences or history.
        psi.Environment["PYLO_DATA_DIR"] = dataFolder;
        psi.Environment["PYLO_PLAYER_NAME"] = "Practice bot";
        psi.Environment.Remove(TournamentSettings.FailSubmitsVariable);
        psi.Environment.Remove(TournamentSettings.TemplatesVariable);
        return psi;
    }
}
