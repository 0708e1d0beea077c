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
                BundleId = a.BundleId,
                Name = a.Name,
                IconName = a.IconName,
                IconChangeCount = a.IconChangeCount,
                Link = "/app/" + a.BundleId,
                Version = "1.0.0",
                ImpressionWeight = 1,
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
