namespace Pylo.Blueprints;

/// <summary>The HUD's typefaces: the system sans-serif and, where the system has one beside it, its bold face.</summary>
public static class HudFonts
{
    static UiFont? _bold;

    public static UiFont Regular => FontLibrary.Default;

    public static UiFont Bold => _bold ??= FindBold();

    static UiFont FindBold()
    {
        var regular = FontLibrary.Default;
        if (regular.IsBuiltin || regular.Sources.Count == 0) return regular;
        if (BoldBeside(regular.Sources[0]) is not { } path) return regular;
        try
        {
            var bold = UiFont.FromFile(path);
            if (!bold.HasGlyph('A')) return regular;
            // The fallbacks (a Hangul face, say) bold too where their family has a bold face.
            foreach (var fallback in regular.Sources.Skip(1)) bold.AddFallback(BoldBeside(fallback) ?? fallback);
            return bold;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException) { return regular; }
    }

    /// <summary>The bold face in the same folder as the face at <paramref name="path"/>, by the usual names; null when there is none.</summary>
    static string? BoldBeside(string path)
    {
        var ext = Path.GetExtension(path);
        foreach (var candidate in new[] { path[..^ext.Length] + "-Bold" + ext, path[..^ext.Length] + "Bold" + ext, path.Replace("Regular", "Bold") })
            if (candidate != path && File.Exists(candidate)) return candidate;
        return null;
    }
}
