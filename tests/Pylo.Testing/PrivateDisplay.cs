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
        // Well above the numbers xvfb-run -a takes (from 99 up), so a run beside this one is not refused its display.
        for (int tries = 0; tries < 20; tries++)
        {
            int n = 500 + Random.Shared.Next(500);
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            // -displayfd: the server writes its number to standard output once it accepts connections,
            // and exits at once when the number is taken; a socket file alone could be another server's.
            // -noreset: a server resets when its last client leaves (a probe that looks and goes), and
            // refuses the window that connects meanwhile.
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var ready = server.StandardOutput.ReadLineAsync();
            if (ready.Wait(TimeSpan.FromSeconds(30)) && ready.Result?.Trim() == n.ToString())
                return new PrivateDisplay(server, $":{n}", Environment.GetEnvironmentVariable("DISPLAY"), isProcessDisplay);
            Stop(server); // lost the number to another server, or it never came up: try another
        }
        return null;
    }

    /// <summary>Ends the server with SIGTERM, so it removes its lock and socket files (a SIGKILL leaves them behind).</summary>
    static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited && NativeKill(server.Id, 15) != 0) server.Kill();
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException) { } // never started or already gone
        server.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int NativeKill(int pid, int signal);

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
        Stop(_server);
    }
}
