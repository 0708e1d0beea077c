using System.Globalization;

namespace Pylo.Platform.Localization;

/// <summary>Language codes ("en", "ko", "zh-Hans") and their English names ("English", "Korean").</summary>
public static class Languages
{
    public const string English = "en";

    // The languages the game is likely to ship; others are looked up in the OS culture data.
    static readonly (string Code, string Name)[] Known =
    {
        ("en", "English"), ("ko", "Korean"), ("ja", "Japanese"), ("zh", "Chinese"),
        ("zh-Hans", "Chinese (Simplified)"), ("zh-Hant", "Chinese (Traditional)"), ("th", "Thai"),
        ("fr", "French"), ("de", "German"), ("es", "Spanish"), ("pt", "Portuguese"), ("ru", "Russian"),
    };

    /// <summary>The English name of a code ("ko" → "Korean"); the code itself when unknown.</summary>
    public static string NameOf(string code)
    {
        foreach (var k in Known)
            if (string.Equals(k.Code, code, StringComparison.OrdinalIgnoreCase)) return k.Name;
        try
        {
            var c = CultureInfo.GetCultureInfo(code);
            if (!c.Equals(CultureInfo.InvariantCulture) && !string.IsNullOrEmpty(c.EnglishName)
                && !c.EnglishName.StartsWith("Unknown", StringComparison.Ordinal)) return c.EnglishName;
        }
        catch (CultureNotFoundException) { }
        return code;
    }

    /// <summary>The code of an English language name ("Korean" → "ko"), or null when unknown.</summary>
    public static string? CodeOf(string name)
    {
        foreach (var k in Known)
            if (string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase)) return k.Code;
        try
        {
            foreach (var c in CultureInfo.GetCultures(CultureTypes.NeutralCultures))
                if (string.Equals(c.EnglishName, name, StringComparison.OrdinalIgnoreCase) && c.Name.Length > 0) return c.Name;
        }
        catch (Exception e) when (e is CultureNotFoundException or PlatformNotSupportedException) { }
        return null;
    }
}
