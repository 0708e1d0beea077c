using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

public class LanguageWindowTests
{
    // The title screen's tagline: 1000×80 reference units centred 450 below the top of the
    // 1080×1920 canvas, so 500×40 pixels centred at (270, 225) in the 540×960 picture.
    const int Left = 20, Right = 520, Top = 205, Bottom = 245;

    static Texture TitleScreen(string locale)
    {
        var png = Path.Combine(Path.GetTempPath(), $"pylo-lang-{Guid.NewGuid():N}.png");
        try
        {
            var env = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = locale };
            var run = PyloProcess.RunWith(env, null, "--frames", "60", "--screenshot", png);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            return ImageCodec.Decode(File.ReadAllBytes(png));
        }
        finally { if (File.Exists(png)) File.Delete(png); }
    }

    /// <summary>The tagline's ink: pixels clearly lighter than the sky behind them.</summary>
    static HashSet<(int, int)> Ink(Texture shot)
    {
        var background = shot.GetPixel(Left, Top);
        var ink = new HashSet<(int, int)>();
        for (int y = Top; y < Bottom; y++)
            for (int x = Left; x < Right; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R + c.G + c.B - (background.R + background.G + background.B) > 0.6f) ink.Add((x, y));
            }
        return ink;
    }

    [WindowFact]
    public void A_korean_system_with_a_hangul_font_shows_korean_text()
    {
        Skip.IfNot(FontLibrary.Default.HasGlyph(0xD55C), "no Hangul font installed (fonts-nanum or Noto CJK)");

        var ink = Ink(TitleScreen("ko_KR.UTF-8"));
        Assert.True(ink.Count > 150, $"the Korean tagline shows only {ink.Count} ink pixels");

        // Korean, not the English fallback: the ink is about as wide as the Korean tagline at the
        // label's 26 pixels (52 reference units at half scale), well short of the English one.
        var font = FontLibrary.Default;
        float Width(string text) => text.EnumerateRunes().Sum(r => font.Advance(r.Value, 26));
        float korean = Width("한 번에 한 블록씩."), english = Width("One block at a time.");
        int inkWidth = ink.Max(p => p.Item1) - ink.Min(p => p.Item1) + 1;
        Assert.True(MathF.Abs(inkWidth - korean) < MathF.Abs(inkWidth - english),
            $"the tagline's ink is {inkWidth} px wide: Korean would be {korean:0}, English {english:0}");
    }
}
