using System.Numerics;

namespace Pylo.Platform.Ui;

internal sealed partial class GlyphAtlas
{
    // For a decorated atlas: the plain glyphs it is made from, and how.
    readonly GlyphAtlas? _plain;
    readonly GlyphHalo _halo;
    // Coverage bitmaps of a plain atlas's glyphs, for the decorations made from them.
    readonly Dictionary<int, byte[]> _coverage = new();

    /// <summary>The decorations of <paramref name="plain"/>'s glyphs: one RGBA picture a glyph, made from its coverage.</summary>
    public GlyphAtlas(GlyphAtlas plain, GlyphHalo halo) : this(plain._font, plain._sheet, plain.PixelSize)
    {
        _plain = plain;
        _halo = halo;
    }

    void EnsureHalos(ReadOnlySpan<int> codepoints)
    {
        var plain = _plain!;
        plain.Ensure(codepoints);
        bool added = false;
        foreach (int cp in codepoints)
        {
            if (_glyphs.ContainsKey(cp) || _missing.Contains(cp) || !plain.TryGet(cp, out var g) || !plain._coverage.TryGetValue(cp, out var bits)) continue;
            if (g.W <= 0 || g.H <= 0) continue;
            // Offsets are in raster pixels; a scaled bitmap font's pixels are larger.
            float scale = g.Width / g.W;
            var rgba = Paint(bits, g.W, g.H, _halo, scale, out int x0, out int y0, out int w, out int h);
            if (!_sheet.Place(this, cp, rgba, w, h, out int x, out int y)) { _missing.Add(cp); continue; }
            _glyphs[cp] = new Glyph
            {
                X = x,
                Y = y,
                W = w,
                H = h,
                OffsetX = g.OffsetX + x0 * scale,
                Top = g.Top + y0 * scale,
                Width = w * scale,
                Height = h * scale,
            };
            added = true;
        }
        if (added) Texture.Apply();
    }

    /// <summary>
    /// The decoration beneath one glyph as RGBA pixels (not premultiplied), <paramref name="x0"/>,
    /// <paramref name="y0"/> its top left from the glyph's. Layers bottom first: the outline (the
    /// glyph and its shadow moved a width in eight directions, all in the outline colour), then the
    /// shadow, each blended over the ones below as drawing them one by one would.
    /// </summary>
    internal static byte[] Paint(byte[] coverage, int gw, int gh, GlyphHalo halo, float scale, out int x0, out int y0, out int w, out int h)
    {
        int Bitmap(int rasterPixels) => (int)MathF.Round(rasterPixels / scale, MidpointRounding.AwayFromZero);
        var outline = GlyphHalo.Unpack(halo.Outline); var shadow = GlyphHalo.Unpack(halo.Shadow);
        int a = Bitmap(halo.Axis), d = Bitmap(halo.Diagonal);
        var shadowAt = (X: Bitmap(halo.ShadowX), Y: Bitmap(halo.ShadowY));
        bool hasOutline = outline.W > 0 && (a > 0 || d > 0), hasShadow = shadow.W > 0;
        var directions = hasOutline
            ? new (int X, int Y)[] { (a, 0), (-a, 0), (0, a), (0, -a), (d, d), (-d, d), (d, -d), (-d, -d) }
            : Array.Empty<(int X, int Y)>();
        // Every copy of the glyph beneath it: its place and its alpha, in the outline colour or the shadow's.
        var copies = new List<(int X, int Y, float Alpha, bool Shadow)>();
        foreach (var o in directions)
        {
            if (hasShadow) copies.Add((shadowAt.X + o.X, shadowAt.Y + o.Y, outline.W * shadow.W, false));
            copies.Add((o.X, o.Y, outline.W, false));
        }
        if (hasShadow) copies.Add((shadowAt.X, shadowAt.Y, shadow.W, true));
        if (copies.Count == 0) { x0 = y0 = w = h = 0; return Array.Empty<byte>(); }
        x0 = copies.Min(c => c.X); y0 = copies.Min(c => c.Y);
        w = copies.Max(c => c.X) + gw - x0; h = copies.Max(c => c.Y) + gh - y0;
        var kept = new float[w * h];   // 1 - alpha of the outline layers so far
        var rgba = new byte[w * h * 4];
        Array.Fill(kept, 1f);
        foreach (var c in copies.Where(c => !c.Shadow))
            Stamp(coverage, gw, gh, c.X - x0, c.Y - y0, w, (i, k) => kept[i] *= 1 - c.Alpha * k);
        var shade = new float[w * h];
        if (hasShadow) Stamp(coverage, gw, gh, shadowAt.X - x0, shadowAt.Y - y0, w, (i, k) => shade[i] = shadow.W * k);
        var outlineRgb = new Vector3(outline.X, outline.Y, outline.Z); var shadowRgb = new Vector3(shadow.X, shadow.Y, shadow.Z);
        for (int i = 0; i < kept.Length; i++)
        {
            float ao = 1 - kept[i], s = shade[i];
            float alpha = ao * (1 - s) + s;
            // Fully clear pixels keep the outline's colour, so that filtering at the edges does not darken it.
            var rgb = alpha > 0 ? (outlineRgb * ao * (1 - s) + shadowRgb * s) / alpha : hasOutline ? outlineRgb : shadowRgb;
            rgba[i * 4] = Byte(rgb.X); rgba[i * 4 + 1] = Byte(rgb.Y); rgba[i * 4 + 2] = Byte(rgb.Z); rgba[i * 4 + 3] = Byte(alpha);
        }
        return rgba;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Calls <paramref name="at"/> for each covered pixel of the glyph placed at (<paramref name="x"/>, <paramref name="y"/>) in a picture <paramref name="w"/> wide.</summary>
    static void Stamp(byte[] coverage, int gw, int gh, int x, int y, int w, Action<int, float> at)
    {
        for (int j = 0; j < gh; j++)
            for (int i = 0; i < gw; i++)
            {
                byte k = coverage[j * gw + i];
                if (k != 0) at((y + j) * w + x + i, k / 255f);
            }
    }
}
