namespace Pylo.Platform.Ui;

/// <summary>
/// A typeface for text labels: a main font file and fallbacks for the characters it lacks
/// (Hangul, for instance), or Raylib's built-in font when no file was found. Sizes are in the
/// caller's units: at font size S the ascent minus the descent is S. Glyph pictures are made per
/// whole pixel size on demand and kept for the few sizes used most recently.
/// </summary>
public sealed class UiFont
{
    // Sizes kept, a decoration at a size counting as one of its own: a match's HUD uses about twenty,
    // and one dropped while in use is made again at the label's next change.
    const int KeptSizes = 24;
    internal readonly List<FontFile> faces = new();
    readonly Dictionary<(int Size, GlyphHalo Halo), GlyphAtlas> _atlases = new();
    GlyphSheet? _sheet;
    readonly List<string> _sources = new();
    long _uses;

    public string Name { get; }
    /// <summary>Raylib's built-in bitmap font (no font file was found).</summary>
    public bool IsBuiltin => faces.Count == 0;
    /// <summary>The files behind the faces, main first.</summary>
    public IReadOnlyList<string> Sources => _sources;

    UiFont(string name) { Name = name; }

    /// <summary>Raylib's built-in font (drawable only with a window; fixed-width metrics without one).</summary>
    public static UiFont Builtin() => new("builtin");

    /// <summary>A font from TrueType/OpenType bytes (face <paramref name="faceIndex"/> of a collection).</summary>
    public static UiFont FromBytes(string name, byte[] bytes, int faceIndex = 0)
    {
        var f = new UiFont(name);
        f.faces.Add(FontFile.Load(bytes, faceIndex));
        f._sources.Add(name);
        return f;
    }

    public static UiFont FromFile(string path, int faceIndex = 0) => FromBytes(path, File.ReadAllBytes(path), faceIndex);

    /// <summary>Adds a fallback face used for characters the earlier faces lack.</summary>
    public void AddFallback(string path, int faceIndex = 0)
    {
        lock (_atlases)
        {
            faces.Add(FontFile.Load(File.ReadAllBytes(path), faceIndex));
            _sources.Add(path);
            foreach (var a in _atlases.Values) a.Evicted = true;
            _atlases.Clear();
        }
    }

    /// <summary>The face that draws a code point, or -1 when none does.</summary>
    internal int FaceIndexFor(int cp)
    {
        for (int i = 0; i < faces.Count; i++) if (faces[i].Covers(cp)) return i;
        return -1;
    }

    public bool HasGlyph(int cp) => IsBuiltin ? cp is >= 32 and < 256 : FaceIndexFor(cp) >= 0;

    FontFile? Main => faces.Count > 0 ? faces[0] : null;

    // Faces are matched by em, the main face's ascent-to-descent height being the size.
    float Scale(FontFile f, float size) => size / faces[0].ExtentPerEm / f.UnitsPerEm;

    /// <summary>The rasteriser's size for a face, so that its em matches the main face's at <paramref name="pixelSize"/>.</summary>
    internal int RasterSize(FontFile f, int pixelSize) =>
        f == faces[0] ? pixelSize : Math.Max(1, (int)MathF.Round(pixelSize / faces[0].ExtentPerEm * f.ExtentPerEm));

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent(float size) => Main is { } f ? f.Ascender * Scale(f, size) : size * 0.8f;

    /// <summary>Baseline to the bottom of a line (negative).</summary>
    public float Descent(float size) => Main is { } f ? f.Descender * Scale(f, size) : size * -0.2f;

    /// <summary>Baseline-to-baseline distance for single spacing.</summary>
    public float LineHeight(float size) => Main is { } f ? (f.Ascender - f.Descender + f.LineGap) * Scale(f, size) : size * 1.15f;

    /// <summary>Horizontal pen advance after a code point.</summary>
    public float Advance(int cp, float size)
    {
        if (IsBuiltin) return size * 0.6f;
        int i = FaceIndexFor(cp);
        var f = faces[Math.Max(0, i)];
        return f.Advance(i < 0 ? 0 : f.GlyphIndex(cp)) * Scale(f, size);
    }

    /// <summary>The glyphs at a whole pixel size (clamped to 4..512), all sizes in one shared texture.</summary>
    internal GlyphAtlas Atlas(int pixelSize) => Atlas(pixelSize, default);

    /// <summary>The decorations beneath the glyphs at a pixel size (<paramref name="halo"/> empty: the glyphs themselves).</summary>
    internal GlyphAtlas Atlas(int pixelSize, GlyphHalo halo)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (halo.IsEmpty) halo = default;
        lock (_atlases)
        {
            var key = (pixelSize, halo);
            if (!_atlases.TryGetValue(key, out var a))
            {
                if (_atlases.Count >= KeptSizes)
                {
                    var oldest = _atlases.MinBy(kv => kv.Value.lastUse);
                    _atlases.Remove(oldest.Key);
                    oldest.Value.Evicted = true; // its glyphs leave the sheet at its next repack
                }
                _sheet ??= new GlyphSheet($"Glyphs {Name}", IsBuiltin);
                a = halo == default ? new GlyphAtlas(this, _sheet, pixelSize) : new GlyphAtlas(Atlas(pixelSize), halo);
                _atlases[key] = a;
            }
            a.lastUse = ++_uses;
            return a;
        }
    }

    public override string ToString() => $"UiFont({string.Join(", ", _sources.DefaultIfEmpty(Name))})";
}
