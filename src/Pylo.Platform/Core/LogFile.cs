using System.Globalization;
using System.Text;

namespace Pylo.Platform;

/// <summary>
/// The log on disk: <c>pylo.log</c>, one time-stamped line per entry, flushed as written. When it
/// passes its cap it is rotated: <c>pylo.log.1</c> and <c>pylo.log.2</c> keep the two before it,
/// so the folder never holds more than three caps' worth.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultCapBytes = 1 << 20;
    public const int KeptOldFiles = 2;
    public const string FileName = "pylo.log";

    readonly object _gate = new();
    readonly long _cap;
    FileStream? _stream;
    StreamWriter? _writer;

    /// <summary>The folder of the log and the crash reports.</summary>
    public string Folder { get; }

    /// <summary>The current log file's full path.</summary>
    public string Path { get; }

    /// <exception cref="IOException">the folder cannot be made or the file opened</exception>
    /// <exception cref="UnauthorizedAccessException">the folder or the file may not be written</exception>
    public LogFile(string folder, long capBytes = DefaultCapBytes)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        Path = System.IO.Path.Combine(Folder, FileName);
        _cap = Math.Max(1024, capBytes);
        Directory.CreateDirectory(Folder);
        Open();
        if (_stream!.Length >= _cap) Rotate();
    }

    void Open()
    {
        // Shared for reading, so the player can follow the log while the game runs.
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(_stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Append(LogLevel level, string message)
    {
        string line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                // Another game process may have written since: each line goes at the end as it is now.
                _stream!.Seek(0, SeekOrigin.End);
                _writer.WriteLine(line);
                if (_stream.Length >= _cap) Rotate();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the line is lost.
            }
        }
    }

    void Rotate()
    {
        _writer!.Dispose();
        for (int i = KeptOldFiles; i >= 1; i--)
        {
            string from = i == 1 ? Path : $"{Path}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{Path}.{i}", overwrite: true);
        }
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            _stream = null;
        }
    }
}
