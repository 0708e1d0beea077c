namespace CorvelGames;

/// <summary>Icon pictures: checked before decoding, scaled, stored as PNG, read back.</summary>
public partial class PromotionAppButton
{
    /// <summary>Largest icon body decoded, in bytes.</summary>
    public const int MaxIconBytes = 4 * 1024 * 1024;

    /// <summary>Largest declared width or height decoded, in pixels (a 2048 × 2048 picture decodes to 16 MB).</summary>
    public const int MaxIconSide = 2048;

    /// <summary>
    /// Reads a cached icon: the decoder reads the picture's data (not its name) and sets its size.
    /// Null for a file that is not a picture (short, corrupt, or past the limits). Runs off the
    /// frame's thread, so it logs nothing.
    /// </summary>
    public static Texture? LoadTextureFromFile(string fullPath)
    {
        if (new FileInfo(fullPath).Length is < 24 or > MaxIconBytes) return null;
        var picture = DecodePicture(File.ReadAllBytes(fullPath), out _);
        if (picture == null) return null;
        picture.Filter = FilterMode.Bilinear;
        picture.Name = Path.GetFileName(fullPath);
        picture.Apply();
        return picture;
    }

    /// <summary>Writes the PNG encoding of <paramref name="texture"/> to the path, replacing any file there.</summary>
    public static void SaveTextureToFile(string fullPath, Texture texture)
    {
        // Written beside and moved over, so a reader never meets half a file; a name of its own, as
        // two slots showing one app write the same icon at the same time.
        var partial = $"{fullPath}.{Guid.NewGuid():N}.part";
        File.WriteAllBytes(partial, ImageCodec.EncodePng(texture));
        File.Move(partial, fullPath, overwrite: true);
    }

    /// <summary>A PNG or JPEG picture, or null (and why) for anything else or one past the limits.</summary>
    public static Texture? DecodePicture(byte[] bytes, out string why)
    {
        why = "";
        if (bytes.Length > MaxIconBytes) { why = $"{bytes.Length} bytes is more than {MaxIconBytes}"; return null; }
        // The size its header declares, in full (not the low 16 bits the cache's reader takes), before any pixel.
        if (ImageCodec.ReadSize(bytes) is not { } size) { why = "not a PNG or JPEG picture"; return null; }
        if (size.width > MaxIconSide || size.height > MaxIconSide)
        { why = $"{size.width}x{size.height} is larger than {MaxIconSide}x{MaxIconSide}"; return null; }
        var picture = ImageCodec.TryDecode(bytes, "icon", MaxIconSide);
        if (picture == null) why = "not a PNG or JPEG picture";
        return picture;
    }

    /// <summary>
    /// Bilinear resampling to the target size: target pixel (x, y) samples the source at
    /// (x / targetWidth, y / targetHeight), with no half-pixel offset, so pixel (0, 0) takes the
    /// source's corner. Source texels are sampled at their centres and clamped at the edges.
    /// </summary>
    public static Texture ScaleTexture(Texture source, int targetWidth, int targetHeight)
    {
        var target = new Texture(targetWidth, targetHeight) { Filter = FilterMode.Bilinear, Name = source.Name };
        var src = source.Pixels;
        var dst = target.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int i = 0; i < targetWidth * targetHeight; i++)
        {
            int x = i % targetWidth, y = i / targetWidth;
            float sx = (float)x / targetWidth * sw - 0.5f, sy = (float)y / targetHeight * sh - 0.5f;
            int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
            float fx = sx - x0, fy = sy - y0;
            int xa = Math.Clamp(x0, 0, sw - 1), xb = Math.Clamp(x0 + 1, 0, sw - 1);
            int ya = Math.Clamp(y0, 0, sh - 1), yb = Math.Clamp(y0 + 1, 0, sh - 1);
            for (int c = 0; c < 4; c++)
            {
                float top = Lerp(src[(ya * sw + xa) * 4 + c], src[(ya * sw + xb) * 4 + c], fx);
                float bottom = Lerp(src[(yb * sw + xa) * 4 + c], src[(yb * sw + xb) * 4 + c], fx);
                dst[i * 4 + c] = (byte)Math.Clamp(MathF.Round(Lerp(top, bottom, fy)), 0, 255);
            }
        }
        target.Apply();
        return target;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Makes the corners outside a rounded square of <paramref name="radius"/> pixels transparent (smooth edge).</summary>
    public static void RoundCorners(Texture texture, float radius)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float dx = MathF.Max(MathF.Max(radius - cx, cx - (w - radius)), 0), dy = MathF.Max(MathF.Max(radius - cy, cy - (h - radius)), 0);
                if (dx == 0 && dy == 0) continue;
                float coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int a = (y * w + x) * 4 + 3;
                px[a] = (byte)(px[a] * coverage);
            }
        texture.Apply();
    }
}
