using System.Security.Cryptography;
using System.Text;
using Pylo.Platform.Device;

namespace BF;

/// <summary>A per-device identifier: the hashed hardware address where one is readable, else the advertising id or UDID.</summary>
public static class DeviceUniqueIdentifier
{
    public const string UnsupportMacAddress = "02:00:00:00:00:00";
    public delegate void UniqueIdentifierDelegate(string identifier);

    /// <summary>Replaceable hardware-address reader (tests); the desktop reports none.</summary>
    internal static Func<string> ReadMacAddress = () => "";

    internal static void ResetForTests() => ReadMacAddress = () => "";

    public static void GetUniqueIdentifier(UniqueIdentifierDelegate callback) => GetAndroidIdentifier(callback);

    static void GetAndroidIdentifier(UniqueIdentifierDelegate callback)
    {
        var mac = ReadMacAddress();
        if (mac.Length > 0 && mac != UnsupportMacAddress)
        {
            callback(ToMd5(mac));
            return;
        }
        // A refused request is answered both by the result and by an immediate callback: the result
        // decides, so the fallback is delivered once.
        bool inRequest = true;
        bool accepted = AdvertisingId.Request((id, _, _) =>
        {
            if (!inRequest) callback(id.Length > 0 ? id : BF_SystemInfomation.UDID);
        });
        inRequest = false;
        if (!accepted) callback(BF_SystemInfomation.UDID);
    }

    static string ToMd5(string s)
    {
        var sb = new StringBuilder(32);
        foreach (var b in MD5.HashData(Encoding.UTF8.GetBytes(s))) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }
}
