namespace Pylo.Platform;

/// <summary>
/// The engine's log output. The game switches it off at start-up; tests and tools may
/// attach a sink to see what was written even while it is off.
/// </summary>
public static class Log
{
    /// <summary>When false, nothing reaches standard error.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Receives every line, enabled or not (for tests and the developer console).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (Enabled) Console.Error.WriteLine($"[{level}] {message}");
    }
}

public enum LogLevel { Info, Warning, Error }
