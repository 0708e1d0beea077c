using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pylo.Platform;

/// <summary>
/// Sends Raylib's own trace lines (window, graphics and audio device messages) into <see cref="Log"/>,
/// so they follow the game's log switch instead of printing to standard output.
/// </summary>
public static class RaylibLog
{
    static readonly object Gate = new();
    static bool _installed;

    /// <summary>Routes Raylib's warnings and errors into the game's log (once; later calls do nothing).</summary>
    /// <remarks>A call that comes while another thread installs waits until the route is in place.</remarks>
    public static unsafe void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&Write);
            _installed = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log.Write(ToLevel((TraceLogLevel)level), "Raylib: " + message.TrimEnd());
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    internal static LogLevel ToLevel(TraceLogLevel level) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };
}
