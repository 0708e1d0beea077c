/*
 * Supplies a country code and the lists of locale codes per mobile platform; GetCountry goes
 * through GetCountryCode, which logs both lookup values before it settles on one.
 */
namespace BF;

/// <summary>The device's country code; this build has no SIM or OS lookup and answers "kr".</summary>
public static class BF_DeviceLocale
{
    public static readonly IReadOnlyList<string> AndroidLocaleCodes = new[] { "ko", "ja", "en", "zh", "th" }.AsReadOnly();
    public static readonly IReadOnlyList<string> IosLocaleCodes = new[] { "ko", "ja", "en", "zh-Hans", "zh-Hant", "th" }.AsReadOnly();

    public enum Country { KR, US, JP, CN, TW, TH, Unknow }
    public enum Language { KO, EN, JA, CN, TW, TH, Unknow }

    public static string GetCountryCode(bool osDeep)
    {
        string sim = "", os = "";
        Log.Info(string.Format("Country Code in SIM card = {0}", sim));
        Log.Info(string.Format("Country Code in OS = {0}", os));
        // The fallback is lower case while the Country members are upper case, so matching the two
        // needs a comparison that ignores case.
        var code = string.IsNullOrEmpty(sim) ? "kr" : sim;
        Log.Info("Country Code : " + code);
        return code;
    }

    public static string GetCountry() => GetCountryCode(false);
}
