using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CorvelGames;

/// <summary>
/// The icon cache's file names. The base name comes from the server's address, so it is cut
/// down to a plain file name: the last segment of the parsed address's path, decoded once, only
/// [A-Za-z0-9._-], 1 to 100 characters, never "." or ".."; otherwise a name from a digest of the
/// address. An ordinary name ("icon.png" with version 3 → "icon_3.png") keeps its form.
/// </summary>
public partial class PromotionAppButton
{
    public const int MaxBaseNameLength = 100;

    /// <summary>The folder of the cached icons (the platform's temporary cache folder).</summary>
    public static string CacheFolder => Path.GetFullPath(Application.TemporaryCachePath);

    /// <summary>The cache base name for an icon address (see the type's remarks).</summary>
    public static string IconFileName(string url)
    {
        string segment;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile && !uri.IsUnc)
            segment = uri.AbsolutePath; // without query and fragment, dot segments resolved
        else
        {
            segment = url;
            int cut = segment.IndexOfAny(['?', '#']);
            if (cut >= 0) segment = segment[..cut];
        }
        segment = segment[(segment.LastIndexOf('/') + 1)..];
        string decoded;
        try { decoded = Uri.UnescapeDataString(segment); }
        catch (UriFormatException) { decoded = ""; }
        var kept = new StringBuilder(decoded.Length);
        foreach (char c in decoded)
            if (char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') kept.Append(c);
        var name = kept.ToString();
        if (name.Length is > 0 and <= MaxBaseNameLength && name is not ("." or "..")) return name;
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..20];
        return "icon-" + digest + ".png";
    }

    /// <summary>"{0}_{1}{2}": the base name without its extension, "_", the version, the extension.</summary>
    public static string ConvertFileName(string fileName, int updateCount) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", Path.GetFileNameWithoutExtension(fileName), updateCount, Path.GetExtension(fileName));

    /// <summary>The full path of a cache file; refuses any name that would lead outside the folder.</summary>
    static string CachePath(string folder, string file)
    {
        var full = Path.GetFullPath(Path.Combine(folder, file));
        var inside = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal) || full.IndexOf(Path.DirectorySeparatorChar, inside.Length) >= 0)
            throw new IOException($"'{file}' is not a file name inside the icon cache.");
        return full;
    }

    /// <summary>
    /// Removes one cached older version of the icon (the newest below <paramref name="updateCount"/>)
    /// and says whether it did. One listing of the folder finds it, so a version of int.MaxValue
    /// costs what a version of 1 does.
    /// </summary>
    public static bool IsUpdateIcon(string fileName, int updateCount)
    {
        if (updateCount <= 0) return false;
        var folder = CacheFolder;
        if (!Directory.Exists(folder)) return false;
        string stem = Path.GetFileNameWithoutExtension(fileName) + "_", ext = Path.GetExtension(fileName);
        string? newest = null;
        int newestVersion = -1;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (name.Length <= stem.Length + ext.Length || !name.StartsWith(stem, StringComparison.Ordinal)
                || !name.EndsWith(ext, StringComparison.Ordinal)) continue;
            var digits = name.AsSpan(stem.Length, name.Length - stem.Length - ext.Length);
            // Only the names the cache writes: plain decimal, as ConvertFileName spells it.
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int v)
                || v >= updateCount || v <= newestVersion || !digits.SequenceEqual(v.ToString(CultureInfo.InvariantCulture))) continue;
            (newest, newestVersion) = (path, v);
        }
        if (newest == null) return false;
        File.Delete(newest);
        return true;
    }
}
