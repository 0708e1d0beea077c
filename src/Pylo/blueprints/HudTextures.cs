namespace Pylo.Blueprints;

/// <summary>The HUD's pictures, drawn once per process in code: white shapes with smooth edges, tinted by the images.</summary>
public static class HudTextures
{
    static readonly Lazy<Texture> _circle = new(() => Shape(128, 128, (x, y, w, h) =>
        64f - MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)), "hud_circle"));

    // (x² + y² − 1)³ − x²y³ ≤ 0 is a heart; the distance is estimated from the implicit function's gradient.
    static readonly Lazy<Texture> _heart = new(() => Shape(128, 128, (x, y, w, h) =>
    {
        float u = (x - 64) / 46f, v = -(y - 70) / 46f;
        float a = u * u + v * v - 1;
        float f = a * a * a - u * u * v * v * v;
        float gx = 6 * u * a * a - 2 * u * v * v * v, gy = 6 * v * a * a - 3 * u * u * v * v;
        float g = MathF.Sqrt(gx * gx + gy * gy) + 1e-3f;
        return -f / g * 46f;
    }, "hud_heart"));

    // Red towards the picture's edges, clear in the middle: the low-time frame.
    static readonly Lazy<Texture> _edgeGlow = new(() =>
    {
        const int W = 54, H = 96;
        var tex = new Texture(W, H) { Name = "hud_edge_glow" };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float d = MathF.Min(MathF.Min(x + 0.5f, W - x - 0.5f) / W, MathF.Min(y + 0.5f, H - y - 0.5f) / W);
                float a = MathF.Pow(Math.Clamp(1 - d / 0.16f, 0, 1), 2.2f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return tex;
    });

    /// <summary>The rounded square of the shared look (one per host).</summary>
    public static Texture Rounded => LookKit.Rounded;
    public static Texture Circle => _circle.Value;
    public static Texture Heart => _heart.Value;
    public static Texture EdgeGlow => _edgeGlow.Value;

    /// <summary>White with alpha from a signed distance (pixels, positive inside), one pixel of smoothing.</summary>
    static Texture Shape(int w, int h, Func<float, float, float, float, float> inside, string name)
    {
        var tex = new Texture(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(inside(x + 0.5f, y + 0.5f, w, h) + 0.5f, 0, 1)));
        tex.Apply();
        return tex;
    }
}
