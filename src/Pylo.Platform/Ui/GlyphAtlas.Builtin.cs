using Raylib_cs;

namespace Pylo.Platform.Ui;

internal sealed partial class GlyphAtlas
{
    /// <summary>Raylib's built-in font exists only once a window is open; without one its glyphs stay blank.</summary>
    unsafe void AddBuiltin(List<int> wanted)
    {
        if (!Raylib.IsWindowReady()) { foreach (var cp in wanted) _missing.Add(cp); return; }
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = (byte*)image.Data;
            float scale = PixelSize / (float)font.BaseSize;
            foreach (int cp in wanted)
            {
                int index = Raylib.GetGlyphIndex(font, cp);
                var info = font.Glyphs[index];
                if (info.Value != cp) { _missing.Add(cp); continue; }
                var rec = font.Recs[index];
                int w = (int)rec.Width, h = (int)rec.Height;
                var bits = new byte[w * h];
                for (int j = 0; j < h; j++)
                    for (int i = 0; i < w; i++)
                        bits[j * w + i] = rgba[(((int)rec.Y + j) * image.Width + (int)rec.X + i) * 4 + 3];
                // The built-in font's baseline sits 8 of its 10 pixels below the line top.
                Place(cp, bits, w, h, info.OffsetX, info.OffsetY - font.BaseSize * 0.8f, scale);
            }
        }
        finally { Raylib.UnloadImage(image); }
        Texture.Apply();
    }
}
