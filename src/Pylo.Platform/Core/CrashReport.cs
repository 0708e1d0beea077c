using System.Globalization;
using System.Text;

namespace Pylo.Platform;

/// <summary>
/// Writes an unhandled error's full trace to <c>crash-*.txt</c> beside the log, so that the player
/// sees one line and a maintainer gets the whole story. The newest <see cref="Kept"/> reports stay.
/// </summary>
public static class CrashReport
{
    public const int Kept = 10;

    /// <summary>Writes the report into <paramref name="folder"/>; its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception error, string? context = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var now = DateTime.Now;
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"crash-{stamp}-{Environment.ProcessId}.txt");
            var text = new StringBuilder()
                .AppendLine(CultureInfo.InvariantCulture, $"Pylo {typeof(CrashReport).Assembly.GetName().Version} crashed at {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}")
                .AppendLine(CultureInfo.InvariantCulture, $"{Environment.OSVersion}, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}");
            if (context != null) text.AppendLine(context);
            text.AppendLine().AppendLine(error.ToString());
            File.WriteAllText(path, text.ToString());
            Log.Detail($"crash: {error.GetType().Name}: {error.Message} (report: {path})");
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void Prune(string folder)
    {
        var old = new DirectoryInfo(folder).GetFiles("crash-*.txt").OrderByDescending(f => f.LastWriteTimeUtc).Skip(Kept);
        foreach (var f in old)
            try { f.Delete(); } catch (IOException) { }
    }
}
