using System.Reflection;
using System.Runtime.InteropServices;

namespace Pylo.Platform.Device;

/// <summary>
/// Facts about the machine the game runs on, read from the real system. Nothing here throws: a
/// fact that cannot be read is "unknown" (or 0). Machine facts are read once and kept.
/// </summary>
public static partial class DeviceInfo
{
    public const string Unknown = "unknown";

    static readonly Lazy<string> Model = new(() => SafeText(ReadModel, "PC"));
    static readonly Lazy<int> MemoryMb = new(() => Safe(ReadMemoryMb, 0));
    static readonly Lazy<string> Processor = new(() => SafeText(ReadProcessor, RuntimeInformation.ProcessArchitecture.ToString()));

    /// <summary>The operating system's name and version ("Debian GNU/Linux 12 (bookworm)", "Microsoft Windows 10.0.22631").</summary>
    public static string OSName => SafeText(() => RuntimeInformation.OSDescription.Trim(), Unknown);

    /// <summary>The kernel or system version number ("6.1.0", "10.0.22631.0").</summary>
    public static string OSVersion => SafeText(() => Environment.OSVersion.Version.ToString(), Unknown);

    /// <summary>Linux, Windows, macOS or Other.</summary>
    public static DesktopOs OSFamily => UrlOpener.CurrentOs;

    /// <summary>The machine's product name as its firmware reports it (spaces kept), else "PC".</summary>
    public static string DeviceModel => Model.Value;

    /// <summary>Physical memory in megabytes (0 when unknown).</summary>
    public static int SystemMemorySize => MemoryMb.Value;

    /// <summary>The processor's description ("AMD Ryzen 7 5800X 8-Core Processor"), else its architecture.</summary>
    public static string ProcessorType => Processor.Value;

    /// <summary>Logical processors available to the process.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The engine layer's version ("1.0.0").</summary>
    public static string EngineVersion => SafeText(() =>
    {
        var asm = typeof(DeviceInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0]; // without the source revision
        return asm.GetName().Version?.ToString() ?? Unknown;
    }, Unknown);

    // A fact that cannot be read is simply unknown: nothing here may fail the caller.
    static T Safe<T>(Func<T> read, T fallback) where T : struct
    {
        try { return read(); }
        catch (Exception) { return fallback; }
    }

    static string SafeText(Func<string?> read, string fallback)
    {
        try
        {
            var v = read();
            return string.IsNullOrWhiteSpace(v) ? fallback : v;
        }
        catch (Exception) { return fallback; }
    }

    static string? ReadModel()
    {
        if (OperatingSystem.IsLinux())
            return FirstLine("/sys/devices/virtual/dmi/id/product_name") ?? FirstLine("/sys/firmware/devicetree/base/model");
        if (OperatingSystem.IsWindows())
            return Registry(@"HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName");
        if (OperatingSystem.IsMacOS())
            return MacSysctl("hw.model");
        return null;
    }

    static int ReadMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            // "MemTotal:       16318480 kB"
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    return (int)(long.Parse(line[9..].Trim().Split(' ')[0]) / 1024);
        }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static string? ReadProcessor()
    {
        if (OperatingSystem.IsLinux())
        {
            string? fallback = null;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                int colon = line.IndexOf(':');
                if (colon < 0) continue;
                var key = line[..colon].Trim();
                var value = line[(colon + 1)..].Trim();
                if (key == "model name" && value.Length > 0) return value;
                if ((key == "Hardware" || key == "Model") && value.Length > 0) fallback ??= value; // ARM boards
            }
            return fallback;
        }
        if (OperatingSystem.IsWindows())
            return Registry(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0", "ProcessorNameString")
                ?? Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER");
        if (OperatingSystem.IsMacOS())
            return MacSysctl("machdep.cpu.brand_string");
        return null;
    }

    internal static string? FirstLine(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r', '\t');
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl].Trim();
    }

    internal static string? Registry(string key, string value)
    {
        if (!OperatingSystem.IsWindows()) return null;
        using var k = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(key);
        return (k?.GetValue(value) as string)?.Trim();
    }

    [DllImport("libc", EntryPoint = "sysctlbyname")]
    static extern int SysctlByName(string name, byte[]? oldp, ref nint oldlenp, nint newp, nint newlen);

    static string? MacSysctl(string name)
    {
        nint len = 0;
        if (SysctlByName(name, null, ref len, 0, 0) != 0 || len <= 0) return null;
        var buf = new byte[len];
        if (SysctlByName(name, buf, ref len, 0, 0) != 0) return null;
        return System.Text.Encoding.UTF8.GetString(buf, 0, (int)len).TrimEnd('\0').Trim();
    }
}
