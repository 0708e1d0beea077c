using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using ImGuiNET;

namespace Pylo.Platform.ImGuiUi;

/// <summary>
/// Finds the native cimgui library for ImGui.NET. When the shipped Linux build refuses to load
/// because it was linked against a newer glibc, a copy made loadable by <see cref="GlibcCompat"/>
/// is kept in the user's cache folder and loaded instead.
/// </summary>
internal static partial class CimguiLoader
{
    const string LibraryName = "cimgui", FileName = "libcimgui.so";
    static int _installed;
    static readonly Lock ResolveGate = new();
    static IntPtr _handle;

    /// <summary>Registers the resolver; call before the first ImGui call. Idempotent.</summary>
    internal static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _installed, 1) != 0) return;
        try { NativeLibrary.SetDllImportResolver(typeof(ImGui).Assembly, Resolve); }
        catch (InvalidOperationException) { } // someone else resolves ImGui.NET's imports
    }

    /// <summary>
    /// Called by the runtime for each import's first use, possibly on several threads at once;
    /// answers one handle for all, since two loaded copies would hold two separate sets of Dear
    /// ImGui globals.
    /// </summary>
    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != LibraryName) return IntPtr.Zero;
        lock (ResolveGate)
        {
            if (_handle == IntPtr.Zero) _handle = Load();
            return _handle;
        }
    }

    static IntPtr Load()
    {
        string? refused = null;
        foreach (var dir in SearchDirectories())
        {
            var path = Path.Combine(dir, FileName);
            if (!File.Exists(path)) continue;
            if (NativeLibrary.TryLoad(path, out var handle)) return handle;
            refused ??= path;
        }
        return refused != null ? LoadCompatible(refused) : IntPtr.Zero;
    }

    static IEnumerable<string> SearchDirectories()
    {
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is string dirs)
            foreach (var d in dirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)) yield return d;
        yield return AppContext.BaseDirectory;
        yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native");
    }

    static IntPtr LoadCompatible(string original)
    {
        try
        {
            var glibc = RunningGlibc();
            if (glibc == null) return IntPtr.Zero;
            var patched = GlibcCompat.Patch(File.ReadAllBytes(original), glibc, out var rebound);
            if (patched == null || !AllExported(rebound)) return IntPtr.Zero;
            var path = CachedCopy(patched);
            Log.Info($"ImGui: loading {FileName} adapted to glibc {glibc} from {path}");
            return NativeLibrary.TryLoad(path, out var handle) ? handle : IntPtr.Zero;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            Log.Warning($"ImGui: could not adapt {original}: {e.Message}");
            return IntPtr.Zero;
        }
    }

    /// <summary>Every rebound name must exist in the running C or maths library, else the library would fail at its first call.</summary>
    static bool AllExported(List<string> names)
    {
        var libs = new[] { "libc.so.6", "libm.so.6" }.Select(l => NativeLibrary.TryLoad(l, out var h) ? h : IntPtr.Zero).ToArray();
        foreach (var n in names)
            if (!libs.Any(h => h != IntPtr.Zero && NativeLibrary.TryGetExport(h, n, out _)))
            {
                Log.Warning($"ImGui: the running glibc lacks {n}; cannot adapt {FileName}");
                return false;
            }
        return true;
    }

    /// <summary>
    /// The patched bytes under the user's own cache folder, named by their hash (rewritten when
    /// it differs); a fresh private temporary folder when the cache cannot be written.
    /// </summary>
    static string CachedCopy(byte[] bytes)
    {
        var name = $"libcimgui-{Convert.ToHexStringLower(SHA256.HashData(bytes))[..16]}.so";
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache)) cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            var dir = Path.Combine(cache, "pylo", "native");
            Directory.CreateDirectory(dir);
            return WriteIfDifferent(Path.Combine(dir, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteIfDifferent(Path.Combine(Directory.CreateTempSubdirectory("pylo-native-").FullName, name), bytes);
        }
    }

    static string WriteIfDifferent(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return path;
        // Written aside and renamed, so a parallel process never loads a half-written file.
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    [LibraryImport("libc.so.6", EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr GnuGetLibcVersion();

    static Version? RunningGlibc()
    {
        try { return Version.TryParse(Marshal.PtrToStringAnsi(GnuGetLibcVersion()), out var v) ? v : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; } // not glibc (musl)
    }
}
