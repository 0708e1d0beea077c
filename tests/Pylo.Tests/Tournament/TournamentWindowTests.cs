using Pylo.Platform.Rendering;

namespace Pylo.Tests.Tournament;

/// <summary>
/// The README's play command in a real window, driven by scripted clicks on a fixed frame step:
/// title → lobby → match found → match → result → the platform's results. Each stage is the same
/// run stopped at a later frame, so every screenshot is of the same game.
/// </summary>
public class TournamentWindowTests
{
    static readonly string[] Script =
    {
        "--fixed-step",
        "--click-at", "30:270,620",  // the title's Play
        "--click-at", "60:440,187",  // the lobby's first Play
        "--click-at", "290:270,800", // the first block, far off the tower: the one life is lost
        "--click-at", "600:270,635", // the result's submit button
    };

    [WindowTheory]
    // frame, pixel, colour there (0-255), what it is
    [InlineData(45, 445, 65, "#FFD23F", "the lobby's environment badge")]
    [InlineData(100, 440, 187, "#1B2142", "the match-found panel over the lobby's Play")]
    [InlineData(250, 488, 58, "#FF4D6D", "the match's life icon")]
    [InlineData(560, 150, 635, "#4FD1C5", "the result's submit button")]
    [InlineData(640, 150, 695, "#4FD1C5", "the results' Play again")]
    public void The_loop_from_the_title_to_the_platform_results(int frames, int x, int y, string colour, string what)
    {
        var data = Path.Combine(Path.GetTempPath(), "pylo-loop-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(data, "shot.png");
        try
        {
            var seen = PyloProcess.RunIn(data, "prefs", "set", Pylo_Constant.KEY_TUTORIAL, "False", "--type", "bool");
            Assert.True(seen.ExitCode == 0, seen.Err);
            var run = PyloProcess.RunIn(data, [.. Script, "--frames", frames.ToString(), "--screenshot", png]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            var shot = ImageCodec.Decode(File.ReadAllBytes(png));
            var seenColour = shot.GetPixel(x, y);
            var want = Color.FromHex(colour);
            float d = MathF.Max(MathF.Abs(seenColour.R - want.R), MathF.Max(MathF.Abs(seenColour.G - want.G), MathF.Abs(seenColour.B - want.B)));
            Assert.True(d < 0.06f, $"frame {frames}: {what} at ({x},{y}) is {seenColour}, not {colour}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
