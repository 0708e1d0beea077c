using System.Diagnostics;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number) made the process's DISPLAY
/// while it lives: windows of other tests running at the same time cannot take its focus.
/// </summary>
sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;
    readonly string? _previous;

    PrivateDisplay(Process server, string? previous) { _server = server; _previous = previous; }

    /// <summary>A running private display, or null where Xvfb is not installed.</summary>
    public static PrivateDisplay? Start()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")))) return null;
        for (int n = 90 + Random.Shared.Next(400); n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            for (int i = 0; i < 200 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(10);
            if (server.HasExited) continue; // lost the number to another server: try the next
            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            SetDisplay($":{n}");
            return new PrivateDisplay(server, previous);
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
        SetDisplay(_previous);
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
