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

    static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Pylo");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pylo");
    }

    static string DefaultCachePath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "Pylo");
        }
        return Path.Combine(Path.GetTempPath(), "Pylo");
    }
}
