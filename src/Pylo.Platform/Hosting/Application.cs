namespace Pylo.Platform.Hosting;

/// <summary>Application-level requests.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run loop after this frame.</summary>
    public static void Quit(int exitCode = 0) => EngineHost.Current.Quit(exitCode);

    /// <summary>Frames per second the window host aims at.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsHeadless => !EngineHost.Current.HasWindow;

    /// <summary>Folder for durable user data (overridable by the game's settings).</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Folder for caches that may be thrown away.</summary>
    public static string TemporaryCachePath { get; set; } = DefaultCachePath();

    /// <summary>
    /// Folder for the log and crash reports: <c>$XDG_STATE_HOME/Pylo</c> (else <c>~/.local/state/Pylo</c>)
    /// on Linux, <c>~/Library/Logs/Pylo</c> on macOS, the local application data's <c>Pylo\Logs</c> on Windows.
    /// </summary>
    public static string StatePath { get; set; } = DefaultStatePath();

    static string DefaultStatePath()
    {
        // Not verified: a home folder that does not exist yet must not turn the path into a relative one.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", "Pylo");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pylo", "Logs");
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // XDG's rules ignore a relative path.
        return Path.Combine(string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "state") : xdg, "Pylo");
    }

    static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Pylo");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pylo");
    }

    static string DefaultCachePath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "Pylo");
        }
        return Path.Combine(Path.GetTempPath(), "Pylo");
    }
}
