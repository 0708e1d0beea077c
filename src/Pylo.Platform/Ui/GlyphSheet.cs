using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

/// <summary>
/// The one texture a font's glyphs of every size are packed into (shelf packing), with a block
/// of white pixels that untextured graphics can draw with, so that labels and plain images share
/// a texture and reach the GPU in one batch. Growing repacks every glyph still in use and raises
/// <see cref="Generation"/>.
/// </summary>
internal sealed class GlyphSheet
{
    const int Pad = 1, MaxSize = 4096, WhiteSize = 4;
    readonly List<(GlyphAtlas owner, int cp, byte[] bits, int w, int h)> _placed = new();
    int _shelfX, _shelfY, _shelfH;

    public Texture Texture { get; }
    public int Generation { get; private set; }

    public GlyphSheet(string name, bool pointFilter)
    {
        Texture = new Texture(512, 512) { Name = name, Filter = pointFilter ? FilterMode.Point : FilterMode.Bilinear };
        Reset();
    }

    /// <summary>Texture coordinates (v down) of the middle of the white block.</summary>
    public System.Numerics.Vector2 WhiteUv => new((Pad + WhiteSize / 2f) / Texture.Width, (Pad + WhiteSize / 2f) / Texture.Height);

    void Reset()
    {
        _shelfX = Pad + WhiteSize + Pad; _shelfY = Pad; _shelfH = WhiteSize;
        var px = Texture.Pixels; int tw = Texture.Width;
        for (int y = Pad; y < Pad + WhiteSize; y++)
            for (int x = Pad; x < Pad + WhiteSize; x++) px[(y * tw + x) * 4] = px[(y * tw + x) * 4 + 1] = px[(y * tw + x) * 4 + 2] = px[(y * tw + x) * 4 + 3] = 255;
    }

    /// <summary>
    /// Packs a bitmap for <paramref name="owner"/>: coverage (one byte a pixel, drawn white) or, for
    /// <paramref name="bits"/> four times as long, RGBA pixels as they stand. False when even the largest sheet is full.
    /// </summary>
    public bool Place(GlyphAtlas owner, int cp, byte[] bits, int w, int h, out int x, out int y)
    {
        if (!TryPack(w, h, out x, out y))
        {
            Grow(w);
            if (!TryPack(w, h, out x, out y)) return false;
        }
        Blit(bits, w, h, x, y);
        _placed.Add((owner, cp, bits, w, h));
        return true;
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

    /// <summary>Doubles the sheet (up to the maximum) and repacks the glyphs of sizes still kept.</summary>
    void Grow(int w)
    {
        int width = Texture.Width, height = Texture.Height;
        if (height <= width && height < MaxSize) height *= 2; else if (width < MaxSize) width *= 2;
        while (w + 2 * Pad > width && width < MaxSize) width *= 2;
        Texture.Reinitialize(width, height, new byte[width * height * 4]);
        Generation++;
        Reset();
        var old = _placed.ToArray();
        _placed.Clear();
        foreach (var (owner, cp, bits, bw, bh) in old)
        {
            if (owner.Evicted) continue;
            if (TryPack(bw, bh, out int x, out int y)) { Blit(bits, bw, bh, x, y); _placed.Add((owner, cp, bits, bw, bh)); owner.Moved(cp, x, y); }
            else owner.Lost(cp);
        }
    }

    void Blit(byte[] bits, int w, int h, int x, int y)
    {
        var px = Texture.Pixels; int tw = Texture.Width;
        if (bits.Length == w * h * 4 && w * h > 0)
        {
            for (int j = 0; j < h; j++) bits.AsSpan(j * w * 4, w * 4).CopyTo(px.AsSpan(((y + j) * tw + x) * 4));
            return;
        }
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int o = ((y + j) * tw + x + i) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = bits[j * w + i];
            }
    }
}
