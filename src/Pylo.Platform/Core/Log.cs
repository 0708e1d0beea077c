namespace Pylo.Platform;

/// <summary>
/// The engine's log output. The game switches standard error off at start-up; the log file
/// (<see cref="OpenFile"/>) and attached sinks see every line, enabled or not.
/// </summary>
public static class Log
{
    static LogFile? _file;

    /// <summary>When false, nothing reaches standard error.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Receives every line, enabled or not (for tests and the developer console).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>The log file every line is also written to, or null.</summary>
    public static LogFile? File => _file;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        _file?.Append(level, message);
        if (Enabled) Console.Error.WriteLine($"[{level}] {message}");
    }

    /// <summary>A line for the log file and the sinks only, never standard error (native libraries' chatter).</summary>
    public static void Detail(string message)
    {
        Written?.Invoke(LogLevel.Info, message);
        _file?.Append(LogLevel.Info, message);
    }

    /// <summary>
    /// Starts writing the log to <c>pylo.log</c> in <paramref name="folder"/> (made if missing).
    /// </summary>
    /// <exception cref="IOException">the folder cannot be made or the file opened</exception>
    /// <exception cref="UnauthorizedAccessException">the folder or the file may not be written</exception>
    public static LogFile OpenFile(string folder, long capBytes = LogFile.DefaultCapBytes)
    {
        var file = new LogFile(folder, capBytes);
        Interlocked.Exchange(ref _file, file)?.Dispose();
        return file;
    }

    /// <summary>Stops writing the log file (the file stays).</summary>
    public static void CloseFile() => Interlocked.Exchange(ref _file, null)?.Dispose();
}

public enum LogLevel { Info, Warning, Error }
