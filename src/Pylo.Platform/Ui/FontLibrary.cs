using System.Diagnostics;

namespace Pylo.Platform.Ui;

/// <summary>
/// The one place that finds system fonts (the UI labels and the developer console both ask here).
/// Finds the system's sans-serif font once per process: through fontconfig on Linux
/// (<c>fc-match</c>), the usual font folders on Windows and macOS; a Hangul font is added as a
/// fallback when one that really has Hangul glyphs is found. Without any font file it falls back
/// to Raylib's built-in font with a warning.
/// </summary>
public static class FontLibrary
{
    static readonly object Gate = new();
    static UiFont? _default;

    /// <summary>The font labels use when none is set (found on first use; may be replaced).</summary>
    public static UiFont Default
    {
        get { lock (Gate) return _default ??= Discover(); }
        set { lock (Gate) _default = value; }
    }

    /// <summary>A font from a file (face <paramref name="faceIndex"/> of a collection).</summary>
    public static UiFont Load(string path, int faceIndex = 0) => UiFont.FromFile(path, faceIndex);

    static UiFont Discover()
    {
        foreach (var (path, index) in Candidates(hangul: false))
        {
            try
            {
                var font = UiFont.FromFile(path, index);
                if (!font.HasGlyph('A')) continue;
                AddHangul(font);
                Log.Info($"UI font: {string.Join(" + ", font.Sources)}");
                return font;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"UI font '{path}' unusable: {e.Message}");
            }
        }
        Log.Warning("No TrueType font found; UI text uses Raylib's built-in font.");
        return UiFont.Builtin();
    }

    static void AddHangul(UiFont font)
    {
        if (font.HasGlyph(0xAC00) && font.HasGlyph(0xD55C)) return;
        foreach (var (path, index) in Candidates(hangul: true))
        {
            try
            {
                var probe = UiFont.FromFile(path, index);
                // fontconfig answers its best match even when nothing has Hangul: check the glyphs.
                if (!probe.HasGlyph(0xAC00) || !probe.HasGlyph(0xD55C) || !probe.HasGlyph(0xAE00)) continue;
                font.AddFallback(path, index);
                return;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException) { }
        }
    }

    /// <summary>Font files to try, best first, as (path, face index in a collection).</summary>
    internal static IEnumerable<(string path, int index)> Candidates(bool hangul)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var found = FcMatch(hangul ? "sans-serif:lang=ko" : "sans-serif");
            if (found != null) yield return found.Value;
            foreach (var p in hangul
                ? new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf" }
                : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" })
                if (File.Exists(p)) yield return (p, KoreanFace(p, hangul));
        }
        else if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var f in hangul ? new[] { "malgun.ttf", "gulim.ttc" } : new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf" })
                if (File.Exists(Path.Combine(dir, f))) yield return (Path.Combine(dir, f), 0);
        }
        else if (OperatingSystem.IsMacOS())
        {
            var files = hangul
                ? new[] { "/System/Library/Fonts/AppleSDGothicNeo.ttc", "/Library/Fonts/AppleGothic.ttf", "/System/Library/Fonts/Supplemental/AppleGothic.ttf" }
                : new[] { "/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Geneva.ttf" };
            foreach (var p in files) if (File.Exists(p)) yield return (p, 0);
        }
    }

    // In the Noto CJK collections the Korean face is the second one (JP, KR, SC, TC, HK).
    static int KoreanFace(string path, bool hangul) => hangul && path.Contains("NotoSansCJK", StringComparison.Ordinal) ? 1 : 0;

    /// <summary>Asks fontconfig for the file (and collection index) matching a pattern; null when unavailable.</summary>
    internal static (string path, int index)? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var reading = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync(); // drained so a chatty fontconfig cannot block
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            var output = reading.Result;
            var lines = output.Split('\n');
            if (p.ExitCode != 0 || lines.Length == 0 || !File.Exists(lines[0])) return null;
            int index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out var i) ? i : 0;
            return (lines[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
