using Pylo.Platform.Rendering;
using Raylib_cs;

namespace Pylo.Platform.Ui;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised on the CPU as they are first asked for
/// and packed into one texture (white, coverage in alpha). The texture reaches the GPU only when
/// drawn. When the texture has to grow, every glyph moves: <see cref="Generation"/> changes and
/// meshes built before must be rebuilt.
/// </summary>
internal sealed partial class GlyphAtlas
{
    /// <summary>A packed glyph: atlas pixels, and its placement in raster pixels from the pen on the baseline (top down-positive).</summary>
    internal struct Glyph
    {
        public int X, Y, W, H;
        public float OffsetX, Top, Width, Height;
    }

    const int Pad = 1, MaxSize = 4096;
    readonly UiFont _font;
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly Dictionary<int, (byte[] bits, int w, int h)> _bitmaps = new();
    readonly HashSet<int> _missing = new();
    int _shelfX = Pad, _shelfY = Pad, _shelfH;

    public int PixelSize { get; }
    public Texture Texture { get; private set; }
    public int Generation { get; private set; }
    internal long lastUse;

    public GlyphAtlas(UiFont font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        int side = pixelSize <= 24 ? 256 : pixelSize <= 64 ? 512 : 1024;
        Texture = new Texture(side, side) { Name = $"Glyphs {font.Name} {pixelSize}px" };
        // Glyphs are drawn at the size they were rasterised, except the scaled-up built-in font.
        Texture.Filter = font.IsBuiltin ? FilterMode.Point : FilterMode.Bilinear;
    }

    public bool TryGet(int cp, out Glyph g) => _glyphs.TryGetValue(cp, out g);

    /// <summary>Rasterises and packs the code points not yet in the atlas (whitespace and controls never are).</summary>
    public void Ensure(ReadOnlySpan<int> codepoints)
    {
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

    /// <summary>Packs a bitmap (one coverage byte per pixel) and records the glyph; grows and repacks when full.</summary>
    void Place(int cp, byte[] bits, int w, int h, float offsetX, float top, float scale)
    {
        _bitmaps[cp] = (bits, w, h);
        if (!TryPack(w, h, out int x, out int y))
        {
            Grow(w, h);
            if (!TryPack(w, h, out x, out y)) { _missing.Add(cp); _bitmaps.Remove(cp); return; }
        }
        Blit(bits, w, h, x, y);
        _glyphs[cp] = new Glyph { X = x, Y = y, W = w, H = h, OffsetX = offsetX * scale, Top = top * scale, Width = w * scale, Height = h * scale };
    }

    bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Pad > Texture.Width) return false;
        if (_shelfX + w + Pad > Texture.Width) { _shelfY += _shelfH + Pad; _shelfX = Pad; _shelfH = 0; }
        if (_shelfY + h + Pad > Texture.Height) return false;
        x = _shelfX; y = _shelfY;
        _shelfX += w + Pad;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    void Grow(int w, int h)
    {
        int width = Texture.Width, height = Texture.Height;
        do
        {
            if (height <= width && height < MaxSize) height *= 2; else if (width < MaxSize) width *= 2; else break;
        } while (w + 2 * Pad > width);
        if (width == Texture.Width && height == Texture.Height) return;
        Texture.Reinitialize(width, height, new byte[width * height * 4]);
        Generation++;
        _shelfX = _shelfY = Pad; _shelfH = 0;
        var old = _glyphs.ToArray();
        _glyphs.Clear();
        foreach (var (cp, g) in old)
        {
            var (bits, bw, bh) = _bitmaps[cp];
            if (!TryPack(bw, bh, out int x, out int y)) { _missing.Add(cp); continue; }
            Blit(bits, bw, bh, x, y);
            _glyphs[cp] = g with { X = x, Y = y };
        }
    }

    void Blit(byte[] bits, int w, int h, int x, int y)
    {
        var px = Texture.Pixels; int tw = Texture.Width;
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
        {
            int o = ((y + j) * tw + x + i) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = bits[j * w + i];
        }
    }
}
