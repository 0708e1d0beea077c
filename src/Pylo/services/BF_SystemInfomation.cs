/*
 * Gathers facts about the machine and identifiers for the player and the installation. Most
 * members read DeviceInfo or the runtime anew at each access and keep nothing here. GetUUID is the
 * exception: it writes to the preference backend the first time, so that later runs get the same
 * value.
 */
using Pylo.Platform.Device;

namespace BF;

/// <summary>Device and platform facts and identifiers, read from the real machine.</summary>
public static class BF_SystemInfomation
{
    public enum SystemLanguage { English, Korean, Japanese, Chinese, Thai, Unknown }
    public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

    public static string UDID => DeviceId.Value;

    public static string USER_ID
    {
        get
        {
            var id = UDID;
            // Keeps the last 12 characters in upper case, so "0123456789abcdef" gives
            // "456789ABCDEF"; the length test is needed because the range would throw on a shorter
            // id.
            return (id.Length <= 12 ? id : id[^12..]).ToUpperInvariant();
        }
    }

    /// <summary>The installation identifier: a plain "UUID" entry of 32 hexadecimal digits, made on first read.</summary>
    public static string GetUUID()
    {
        var backend = BF_PrefsStore.Backend;
        var id = backend.GetString("UUID", "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        backend.SetString("UUID", id);
        // Saved at once, so the new identifier does not depend on a later save by other code.
        backend.Save();
        return id;
    }

    /// <summary>
    /// Only the language part of the UI culture counts: zh-CN and zh-TW both give Chinese, and
    /// French gives Unknown.
    /// </summary>
    public static SystemLanguage Language => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English,
        "ko" => SystemLanguage.Korean,
        "ja" => SystemLanguage.Japanese,
        "zh" => SystemLanguage.Chinese,
        "th" => SystemLanguage.Thai,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>
    /// Yields one of the three desktop values, with Linux for whatever is neither Windows nor
    /// macOS, so IsAndroid, IsIPhone and IsMobileDevice return false.
    /// </summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// Trim drops the space left over when the name or version is empty.
    /// </summary>
    public static string OSName => $"{DeviceInfo.OSName} {DeviceInfo.OSVersion}".Trim();
    /// <summary>Megabytes; 0 where the driver does not tell.</summary>
    public static int GraphicsMemorySize => DeviceInfo.GraphicsMemorySize;
    public static int SystemMemorySize => (int)DeviceInfo.SystemMemorySize;
    public static string ProcessorType => DeviceInfo.ProcessorType;
    public static int ShaderLevel => DeviceInfo.ShaderLevel;
    public static bool FlagShadow => DeviceInfo.FlagShadow;
    public static string EngineVersion => DeviceInfo.EngineVersion;
    public static string DeviceModel => DeviceInfo.DeviceModel.Replace(' ', '_');

    public static bool IsCountry(SystemLanguage _Language) => Language == _Language;
    public static bool IsMobileDevice() => IsAndroid() || IsIPhone();
    public static bool IsAndroid() => Platform == RuntimePlatform.Android;
    public static bool IsIPhone() => Platform == RuntimePlatform.IPhonePlayer;
}
