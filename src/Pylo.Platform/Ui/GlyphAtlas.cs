using Pylo.Platform.Rendering;
using Raylib_cs;

namespace Pylo.Platform.Ui;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised on the CPU as they are first asked for
/// and packed into one texture (white, coverage in alpha), or the decorations beneath them
/// (see <see cref="TextDecoration"/>). The texture reaches the GPU only when
/// drawn. When the texture has to grow, every glyph moves: <see cref="Generation"/> changes and
/// meshes built before must be rebuilt.
/// </summary>
internal sealed partial class GlyphAtlas
{
    /// <summary>A packed glyph: sheet pixels, and its placement in raster pixels from the pen on the baseline (top down-positive).</summary>
    internal struct Glyph
    {
        public int X, Y, W, H;
        public float OffsetX, Top, Width, Height;
    }

    readonly UiFont _font;
    readonly GlyphSheet _sheet;
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly HashSet<int> _missing = new();

    public int PixelSize { get; }
    public Texture Texture => _sheet.Texture;
    public GlyphSheet Sheet => _sheet;
    /// <summary>Changes when glyphs moved in the sheet (meshes built before must be rebuilt).</summary>
    public int Generation => _sheet.Generation;
    /// <summary>Dropped from the font's kept sizes: its glyphs are not repacked.</summary>
    internal bool Evicted;
    internal long lastUse;

    public GlyphAtlas(UiFont font, GlyphSheet sheet, int pixelSize)
    {
        _font = font;
        _sheet = sheet;
        PixelSize = pixelSize;
    }

    public bool TryGet(int cp, out Glyph g) => _glyphs.TryGetValue(cp, out g);

    /// <summary>Rasterises and packs the code points not yet in the atlas (whitespace and controls never are).</summary>
    public void Ensure(ReadOnlySpan<int> codepoints)
    {
        if (_plain != null) { EnsureHalos(codepoints); return; }
        List<int>? wanted = null;
        foreach (int cp in codepoints)
        {
            if (cp <= 32 || cp == 0xA0 || _glyphs.ContainsKey(cp) || _missing.Contains(cp)) continue;
            (wanted ??= new()).Add(cp);
        }
        if (wanted == null) return;
        if (_font.IsBuiltin) { AddBuiltin(wanted); return; }
        foreach (var group in wanted.Distinct().GroupBy(cp => _font.FaceIndexFor(cp)))
        {
            if (group.Key < 0) { foreach (var cp in group) _missing.Add(cp); continue; }
            Rasterise(_font.faces[group.Key], group.ToArray());
        }
        Texture.Apply();
    }

    unsafe void Rasterise(FontFile face, int[] cps)
    {
        GlyphInfo* info;
        int size = _font.RasterSize(face, PixelSize);
        fixed (byte* data = face.Data)
        fixed (int* list = cps)
            info = Raylib.LoadFontData(data, face.Data.Length, size, list, cps.Length, FontType.Default);
        if (info == null) { foreach (var cp in cps) _missing.Add(cp); return; }
        try
        {
            // Raylib measures glyph tops from the line top, with the baseline at the ascent truncated to whole pixels.
            int ascent = (int)(face.Ascender * (size / (float)(face.Ascender - face.Descender)));
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = info[i];
                int w = gi.Image.Width, h = gi.Image.Height;
                var bits = new byte[Math.Max(0, w * h)];
                if (gi.Image.Data != null && bits.Length > 0) new ReadOnlySpan<byte>(gi.Image.Data, bits.Length).CopyTo(bits);
                Place(cps[i], bits, w, h, gi.OffsetX, gi.OffsetY - ascent, 1f);
            }
        }
        finally { Raylib.UnloadFontData(info, cps.Length); }
    }

    void Place(int cp, byte[] bits, int w, int h, float offsetX, float top, float scale)
    {
        if (!_sheet.Place(this, cp, bits, w, h, out int x, out int y)) { _missing.Add(cp); return; }
        _coverage[cp] = bits;
        _glyphs[cp] = new Glyph { X = x, Y = y, W = w, H = h, OffsetX = offsetX * scale, Top = top * scale, Width = w * scale, Height = h * scale };
    }

    internal void Moved(int cp, int x, int y)
    {
        if (_glyphs.TryGetValue(cp, out var g)) _glyphs[cp] = g with { X = x, Y = y };
    }

    internal void Lost(int cp) { _glyphs.Remove(cp); _missing.Add(cp); }
}
