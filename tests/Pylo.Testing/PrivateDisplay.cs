using System.Diagnostics;

namespace Pylo.Testing;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number): windows of other tests running
/// at the same time cannot take its focus or cover its picture. <see cref="Start"/> makes it the
/// process's DISPLAY while it lives (a window in this process); <see cref="StartFor"/> only names
/// it, for a child process given it in its environment.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;
    readonly string? _previous;
    readonly bool _isProcessDisplay;
    int _disposed;

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    PrivateDisplay(Process server, string name, string? previous, bool isProcessDisplay)
    {
        _server = server;
        Name = name;
        _previous = previous;
        _isProcessDisplay = isProcessDisplay;
    }

    /// <summary>A running private display made this process's DISPLAY, or null where Xvfb is not installed.</summary>
    public static PrivateDisplay? Start()
    {
        var display = Launch(isProcessDisplay: true);
        if (display != null) SetDisplay(display.Name);
        return display;
    }

    /// <summary>A running private display for a child process (this process's DISPLAY is left alone), or null without Xvfb.</summary>
    public static PrivateDisplay? StartFor() => Launch(isProcessDisplay: false);

    static bool HasXvfb => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")));

    static PrivateDisplay? Launch(bool isProcessDisplay)
    {
        if (!HasXvfb) return null;
        for (int n = 100 + Random.Shared.Next(800); n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb says nothing when ready; its socket appearing is the signal.
            for (int i = 0; i < 500 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(10);
            if (server.HasExited) { server.Dispose(); continue; } // lost the number to another server: try the next
            return new PrivateDisplay(server, $":{n}", Environment.GetEnvironmentVariable("DISPLAY"), isProcessDisplay);
        }
        return null;
    }

    // The window library reads the native environment, which the runtime's own copy does not change.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int NativeSetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    static extern int NativeUnsetEnv(string name);

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) NativeUnsetEnv("DISPLAY"); else NativeSetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (_isProcessDisplay) SetDisplay(_previous);
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
