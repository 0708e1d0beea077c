using CorvelGames;
using Pylo.Servers.Store;
using StbImageWriteSharp;

namespace Pylo.Servers;

/// <summary>
/// The demo data: three promoted apps with icons painted here (one a 512 × 512 JPEG, so the game's
/// scaling is seen at work) and this app under its own package id and current version, so its
/// version check allows promotion. Seeding again replaces the same rows.
/// </summary>
public static class DemoSeed
{
    public sealed record DemoApp(string BundleId, string Name, string IconName, int IconChangeCount, float Hue, int Shape);

    public static readonly DemoApp[] Apps =
    [
        new("com.corvelgames.hexadrift", "Hexa Drift", "hexadrift.jpg", 1, 0.58f, 0),
        new("com.corvelgames.orbitgarden", "Orbit Garden", "orbitgarden.png", 2, 0.32f, 1),
        new("com.corvelgames.tinylantern", "Tiny Lantern", "tinylantern.png", 0, 0.08f, 2),
    ];

    /// <summary>The package id and version under which the demo registers the game.</summary>
    public const string GameBundleId = AppIdentity.BundleId, GameVersion = AppIdentity.Version;

    public static async Task SeedAsync(ServerStore store)
    {
        await store.UpsertAppAsync(new AppRow { BundleId = AppIdentity.BundleId, Name = "Pylo", Version = AppIdentity.Version, Link = "/app/" + AppIdentity.BundleId }, 0);
        int sort = 1;
        foreach (var a in Apps)
        {
            bool jpeg = a.IconName.EndsWith(".jpg", StringComparison.Ordinal);
            int size = jpeg ? 512 : 256;
            var pixels = IconPainter.Paint(size, a.Hue, a.Shape);
            await store.PutIconAsync(a.IconName, jpeg ? "image/jpeg" : "image/png", Encode(pixels, size, jpeg));
            await store.UpsertAppAsync(new AppRow
            {
                BundleId = a.BundleId, Name = a.Name, IconName = a.IconName, IconChangeCount = a.IconChangeCount,
                Link = "/app/" + a.BundleId, Version = "1.0.0", ImpressionWeight = 1,
            }, sort++);
        }
    }

    static byte[] Encode(byte[] rgba, int size, bool jpeg)
    {
        using var ms = new MemoryStream();
        var w = new ImageWriter();
        if (jpeg) w.WriteJpg(rgba, size, size, ColorComponents.RedGreenBlueAlpha, ms, 90);
        else w.WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}

/// <summary>Paints a square icon: a diagonal two-tone gradient and a light emblem (disc, ring or diamond).</summary>
public static class IconPainter
{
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
                float dx = (x - c) / size, dy = (y - c) / size, d = MathF.Sqrt(dx * dx + dy * dy);
                bool emblem = shape switch
                {
                    0 => d < 0.28f,
                    1 => d is > 0.2f and < 0.32f || d < 0.08f,
                    _ => MathF.Abs(dx) + MathF.Abs(dy) < 0.3f,
                };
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
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6) return p + (q - p) * 6 * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
        return p;
    }
}
