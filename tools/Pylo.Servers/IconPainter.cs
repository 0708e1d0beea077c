/*
 * Computes a square icon pixel by pixel and returns it as RGBA bytes, row by row from the top,
 * ready for an image encoder. Paint derives two gradient colours through Hsl and lightens the
 * pixels that fall inside the emblem.
 */
using CorvelGames;
using Pylo.Servers.Store;
using StbImageWriteSharp;

namespace Pylo.Servers;

/// <summary>Paints a square icon: a diagonal two-tone gradient and a light emblem (disc, ring or diamond).</summary>
public static class IconPainter
{
    /// <summary>
    /// Size must be at least 2, since the gradient divides by size - 1; hue runs from 0 to 1.
    /// </summary>
    public static byte[] Paint(int size, float hue, int shape)
    {
        var px = new byte[size * size * 4];
        var (r0, g0, b0) = Hsl(hue, 0.65f, 0.55f);
        var (r1, g1, b1) = Hsl((hue + 0.08f) % 1f, 0.7f, 0.32f);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float t = (x + y) / (2f * (size - 1));
                float r = r0 + (r1 - r0) * t, g = g0 + (g1 - g0) * t, b = b0 + (b1 - b0) * t;
                // Offsets are fractions of the size, so the emblem keeps its proportions at 256
                // and 512 alike.
                float dx = (x - c) / size, dy = (y - c) / size, d = MathF.Sqrt(dx * dx + dy * dy);
                bool emblem = shape switch
                {
                    0 => d < 0.28f,
                    1 => d is > 0.2f and < 0.32f || d < 0.08f,
                    _ => MathF.Abs(dx) + MathF.Abs(dy) < 0.3f,
                };
                // Mixes in three quarters white: a channel of 0.4 becomes 0.85.
                if (emblem) { r = r * 0.25f + 0.75f; g = g * 0.25f + 0.75f; b = b * 0.25f + 0.75f; }
                int i = (y * size + x) * 4;
                px[i] = (byte)(r * 255); px[i + 1] = (byte)(g * 255); px[i + 2] = (byte)(b * 255); px[i + 3] = 255;
            }
        return px;
    }

    static (float, float, float) Hsl(float h, float s, float l)
    {
        float q = l < 0.5f ? l * (1 + s) : l + s - l * s, p = 2 * l - q;
        return (Hue(p, q, h + 1f / 3), Hue(p, q, h), Hue(p, q, h - 1f / 3));
    }

    static float Hue(float p, float q, float t)
    {
        // Hsl shifts the hue a third either way, so it is wrapped back into 0 to 1: -0.25 becomes
        // 0.75.
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6) return p + (q - p) * 6 * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
        return p;
    }
}
