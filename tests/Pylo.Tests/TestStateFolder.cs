using System.Runtime.CompilerServices;

namespace Pylo.Tests;

/// <summary>
/// The game's log and crash reports of this test run go to a folder of its own, never the
/// user's: set for this process and, through the environment, every game process it starts.
/// </summary>
static class TestStateFolder
{
    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Set()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"pylo-test-state-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path);
        Application.StatePath = System.IO.Path.Combine(Path, "Pylo");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
