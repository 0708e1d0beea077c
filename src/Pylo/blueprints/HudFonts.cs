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
        var path = regular.Sources[0];
        var ext = Path.GetExtension(path);
        foreach (var candidate in new[] { path[..^ext.Length] + "-Bold" + ext, path[..^ext.Length] + "Bold" + ext, path.Replace("Regular", "Bold") })
        {
            if (candidate == path || !File.Exists(candidate)) continue;
            try
            {
                var bold = UiFont.FromFile(candidate);
                if (!bold.HasGlyph('A')) continue;
                foreach (var fallback in regular.Sources.Skip(1)) bold.AddFallback(fallback);
                return bold;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException) { }
        }
        return regular;
    }
}
