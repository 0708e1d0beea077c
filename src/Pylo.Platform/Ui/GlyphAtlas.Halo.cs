namespace Pylo.Platform.Ui;

internal sealed partial class GlyphAtlas
{
    // For a decorated atlas: the plain glyphs it is made from, and how.
    readonly GlyphAtlas? _plain;
    readonly GlyphHalo _halo;
    // Coverage bitmaps of a plain atlas's glyphs, for the decorations made from them.
    readonly Dictionary<int, byte[]> _coverage = new();

    /// <summary>The glyphs of <paramref name="plain"/> over their decoration: one picture a glyph (see <see cref="Paint"/>), made from its coverage.</summary>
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
                X = x, Y = y, W = w, H = h,
                OffsetX = g.OffsetX + x0 * scale, Top = g.Top + y0 * scale, Width = w * scale, Height = h * scale,
            };
            added = true;
        }
        if (added) Texture.Apply();
    }

    /// <summary>
    /// A glyph over its decoration as one picture, <paramref name="x0"/>, <paramref name="y0"/> its top
    /// left from the glyph's. The decoration's layers, bottom first: the outline (the glyph and its
    /// shadow moved a width in eight directions, in the outline colour), then the shadow, each blended
    /// over the ones below as drawing them one by one would. Its pixels are not colours but what the
    /// decoration shader mixes them from: red the glyph's coverage, green the decoration's alpha, blue
    /// the shadow's share of the decoration's colour (the rest is the outline's); alpha all of it.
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
        // Every copy of the glyph in the outline: its place and its alpha.
        var copies = new List<(int X, int Y, float Alpha)>();
        foreach (var o in directions)
        {
            if (hasShadow) copies.Add((shadowAt.X + o.X, shadowAt.Y + o.Y, outline.W * shadow.W));
            copies.Add((o.X, o.Y, outline.W));
        }
        var places = copies.Select(c => (c.X, c.Y)).Append((X: 0, Y: 0)).Append(hasShadow ? shadowAt : (X: 0, Y: 0)).ToList();
        x0 = places.Min(c => c.X); y0 = places.Min(c => c.Y);
        w = places.Max(c => c.X) + gw - x0; h = places.Max(c => c.Y) + gh - y0;
        var kept = new float[w * h];   // 1 - alpha of the outline's copies so far
        Array.Fill(kept, 1f);
        foreach (var c in copies)
            Stamp(coverage, gw, gh, c.X - x0, c.Y - y0, w, (i, k) => kept[i] *= 1 - c.Alpha * k);
        var shade = new float[w * h];
        if (hasShadow) Stamp(coverage, gw, gh, shadowAt.X - x0, shadowAt.Y - y0, w, (i, k) => shade[i] = shadow.W * k);
        var fill = new float[w * h];
        Stamp(coverage, gw, gh, -x0, -y0, w, (i, k) => fill[i] = k);
        var texels = new byte[w * h * 4];
        for (int i = 0; i < kept.Length; i++)
        {
            float ao = 1 - kept[i], s = shade[i], f = fill[i];
            float alpha = ao * (1 - s) + s;
            texels[i * 4] = Byte(f);
            texels[i * 4 + 1] = Byte(alpha);
            texels[i * 4 + 2] = Byte(alpha > 0 ? s / alpha : 0);
            texels[i * 4 + 3] = Byte(f + alpha * (1 - f));
        }
        return texels;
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
