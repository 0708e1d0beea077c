using Pylo.Platform.Hosting;

namespace Pylo;

/// <summary>
/// The game's log file and crash reports, in the user's state folder (<see cref="Application.StatePath"/>).
/// Tools that print their answer and end (the replay check, the fairness check, prefs) keep out of it.
/// </summary>
static class GameLog
{
    /// <summary>Opens the log; a folder that cannot be written costs the log, with one line saying so.</summary>
    public static void Start()
    {
        try { Log.OpenFile(Application.StatePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pylo: no log file ({Application.StatePath}: {e.Message})");
            return;
        }
        Log.Detail($"Pylo {typeof(GameLog).Assembly.GetName().Version} started: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) Console.Error.WriteLine(Crashed(error));
        };
    }

    /// <summary>Writes the crash report; the one line for the player, naming the report.</summary>
    public static string Crashed(Exception error)
    {
        string? report = CrashReport.Write(Log.File?.Folder ?? Application.StatePath, error);
        return report == null
            ? $"Pylo: {error.Message}"
            : $"Pylo: {error.Message} (the details are in {report})";
    }

    public static void Stop() => Log.CloseFile();
}
