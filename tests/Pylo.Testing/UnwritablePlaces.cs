using System.Diagnostics;

namespace Pylo.Testing;

/// <summary>Unwritable places for tests: mounts as root, mode bits otherwise; null where neither works.</summary>
public static class UnwritablePlaces
{
    static bool IsRoot => Environment.UserName == "root";

    /// <summary>Makes a file read-only for its owner too: a read-only bind mount as root, the mode bits otherwise.</summary>
    public static IDisposable? ReadOnlyFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!IsRoot)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
#pragma warning disable CA1416 // the lambda is made only on the Unix path above
            return new Undo(() => File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite));
#pragma warning restore CA1416
        }
        if (!Run("mount", "--bind", path, path)) return null;
        if (!Run("mount", "-o", "remount,ro,bind", path)) { Run("umount", path); return null; }
        return new Undo(() => Run("umount", path));
    }

    /// <summary>A tmpfs of <paramref name="size"/> on <paramref name="dir"/> (root only).</summary>
    public static IDisposable? SmallDisk(string dir, string size)
    {
        if (!OperatingSystem.IsLinux() || !IsRoot) return null;
        return Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir) ? new Undo(() => Run("umount", dir)) : null;
    }

    static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
