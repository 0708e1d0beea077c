using System.Reflection;

namespace BF;

/// <summary>The app's identity as the maker's servers know it: one place for the package id and the version.</summary>
public static class AppInfo
{
    /// <summary>The package identifier sent as "cp-bid".</summary>
    public const string BundleId = "com.corvelgames.pylo";

    /// <summary>The version text ("1.0.0"): sent as "cp-ver" and shown in the options popup.</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var asm = typeof(AppInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit" to the informational version; the servers compare the plain version.
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
