using Pylo.Platform.Rendering;
using Pylo.Servers;

namespace Pylo.Tests.Promotion;

/// <summary>The title screen of the real executable against the demo server.</summary>
public class TitlePromotionWindowTests
{
    // The panel's two icons: centres 156 px apart at y 831, their names at y 923 (540 × 960 picture).
    const int IconY = 831, NameY = 923;

    [WindowFact]
    public async Task From_the_tenth_match_the_title_shows_two_named_icons_and_a_second_start_fetches_none_again()
    {
        await using var server = await ReferenceServer.DemoAsync();
        var root = Directory.CreateTempSubdirectory("pylo-title-promo-").FullName;
        var data = Path.Combine(root, "data");
        var env = new Dictionary<string, string?>
        {
            ["PYLO_PROMO_URL"] = server.BaseAddress,
            ["XDG_CACHE_HOME"] = Path.Combine(root, "cache"),
            ["XDG_STATE_HOME"] = Path.Combine(root, "state"),
        };
        string GameLog() => File.Exists(Path.Combine(root, "state", "Pylo", "pylo.log")) ? File.ReadAllText(Path.Combine(root, "state", "Pylo", "pylo.log")) : "(no log)";
        try
        {
            var count = PyloProcess.RunWith(env, data, "prefs", "set", Pylo_Constant.KEY_PLAY_COUNT, "10", "--type", "int");
            Assert.True(count.ExitCode == 0, count.Err);
            Texture Title(string name)
            {
                var png = Path.Combine(root, name);
                var run = PyloProcess.RunWith(env, data, "--frames", "240", "--screenshot", png);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
                return ImageCodec.Decode(File.ReadAllBytes(png));
            }

            string[] Icons() => server.Requests.Where(r => r.Path.StartsWith("/icons/", StringComparison.Ordinal)).Select(r => r.Path).ToArray();
            // The picture waits for the downloads in flight, so a slow answer does not make the panel miss it.
            var shot = Title("first.png");
            Assert.True(Icons().Distinct().Count() == 2, $"icons fetched: {string.Join(", ", Icons())}; the game's log:\n{GameLog()}");
            for (int i = 0; i < 2; i++)
            {
                int x = 192 + i * 156;
                // The demo icons are saturated pictures, the placeholder a dull blue-grey.
                var c = shot.GetPixel(x - 45, IconY - 45);
                float saturation = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
                Assert.True(saturation > 0.3f, $"icon {i} shows {c}, not a downloaded icon");
                int bright = 0;
                for (int y = NameY - 12; y < NameY + 12; y++)
                    for (int lx = x - 70; lx < x + 70; lx++)
                        if (shot.GetPixel(lx, y).R > 0.8f) bright++;
                Assert.True(bright > 40, $"the name under icon {i} is not drawn ({bright} bright pixels)");
            }

            // The slots draw at random from the demo's three apps: only an icon not yet cached is fetched.
            Title("second.png");
            Assert.Equal(Icons().Length, Icons().Distinct().Count());
            Assert.Equal(2, server.RequestsTo("/api/app/versioncheck").Count);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
