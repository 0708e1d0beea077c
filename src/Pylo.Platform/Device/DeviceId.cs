using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Device;

/// <summary>
/// An identifier that stays the same on one machine: the SHA-256 of the operating system's
/// machine id, salted with this app's own text so it cannot be matched with other apps' ids and
/// does not reveal the machine id. Where no machine id is readable, a random id is kept in a file
/// in the data folder. Always 64 lowercase hexadecimal digits.
/// </summary>
public static class DeviceId
{
    /// <summary>Fixed app text mixed into the digest; changing it changes every machine's id.</summary>
    public const string Salt = "Pylo/device-id/1";

    /// <summary>The file (in the data folder) holding the random id of a machine without a readable machine id.</summary>
    public const string FileName = "device-id";

    static readonly object Gate = new();
    static (string Folder, string Id)? _cached;

    /// <summary>This machine's identifier (read once per data folder).</summary>
    public static string Value
    {
        get
        {
            var folder = Application.PersistentDataPath;
            lock (Gate)
            {
                if (_cached is { } c && c.Folder == folder) return c.Id;
                var id = Resolve(ReadMachineId(), folder);
                _cached = (folder, id);
                return id;
            }
        }
    }

    /// <summary>The identifier for a machine id (null when none is readable), falling back to the one stored in <paramref name="dataFolder"/>.</summary>
    public static string Resolve(string? machineId, string dataFolder) =>
        IsUsable(machineId) ? Digest(machineId!.Trim()) : StoredRandomId(dataFolder);

    /// <summary>SHA-256 of the salt and the machine id, as lowercase hexadecimal.</summary>
    public static string Digest(string machineId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Salt + "\n" + machineId)));

    static bool IsUsable(string? id) =>
        !string.IsNullOrWhiteSpace(id) && !id.Trim().Equals("uninitialized", StringComparison.OrdinalIgnoreCase);

    /// <summary>The operating system's machine id, or null when none is readable. Never throws.</summary>
    public static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id", "/etc/hostid" })
                    if (DeviceInfo.FirstLine(path) is { } id && IsUsable(id)) return id;
                return null;
            }
            if (OperatingSystem.IsWindows()) return DeviceInfo.Registry(@"SOFTWARE\Microsoft\Cryptography", "MachineGuid");
            if (OperatingSystem.IsMacOS()) return MacPlatformUuid();
        }
        catch (Exception e) { Log.Info($"Machine id not readable: {e.Message}"); }
        return null;
    }

    static string? MacPlatformUuid()
    {
        var psi = new ProcessStartInfo("ioreg") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-rd1", "-c", "IOPlatformExpertDevice" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(2000);
        // A line such as:   "IOPlatformUUID" = "0F1E2D3C-..."
        foreach (var line in output.Split('\n'))
        {
            if (!line.Contains("\"IOPlatformUUID\"", StringComparison.Ordinal)) continue;
            var parts = line.Split('"');
            return parts.Length >= 4 ? parts[3] : null;
        }
        return null;
    }

    static string StoredRandomId(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (ReadStored(path) is { } existing) return existing;
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            Directory.CreateDirectory(folder);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temp, id);
            try { File.Move(temp, path, overwrite: ReadStored(path) == null); }
            catch (IOException) { File.Delete(temp); } // another process stored one first: use that
            return ReadStored(path) ?? id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the device id in {path}: {e.Message}; it will differ in the next run.");
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        }
    }

    // A damaged file (wrong length, not hexadecimal) is replaced.
    static string? ReadStored(string path)
    {
        if (!File.Exists(path)) return null;
        var s = File.ReadAllText(path).Trim();
        return s.Length == 64 && s.All(char.IsAsciiHexDigitLower) ? s : null;
    }
}
