using Pylo.Platform.Rendering;

namespace Pylo.Tests.Ui;

public class LaunchWindowTests
{
    // The exit popup's OK button: (190, −170) reference units from the centre of a 1080-wide
    // canvas drawn into the 540×960 picture, so half that in pixels, y down.
    const int OkX = 270 + 95, OkY = 480 + 85;

    [WindowFact]
    public void Escape_opens_the_exit_popup_and_its_ok_quits_with_code_zero()
    {
        var png = Path.Combine(Path.GetTempPath(), $"pylo-exit-{Guid.NewGuid():N}.png");
        try
        {
            var run = PyloProcess.Run("--frames", "90", "--press-at", "60:Escape", "--screenshot", png);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            var shot = ImageCodec.Decode(File.ReadAllBytes(png));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            var accent = Color.FromHex("#4FD1C5");
            var ok = shot.GetPixel(OkX - 60, OkY - 20);
            Assert.True(Distance(ok, accent) < 0.05f, $"OK button {ok}");
            var panel = shot.GetPixel(270, 420);
            Assert.True(Distance(panel, Color.FromHex("#1B2142")) < 0.05f, $"panel {panel}");
            // The title's sky under the veil is darker than the sky itself.
            var veiled = shot.GetPixel(20, 20);
            Assert.True(veiled.R + veiled.G + veiled.B < 0.75f, $"veil {veiled}");

            // Far more frames than the test's time-out allows: an exit 0 means OK quit the game.
            var quit = PyloProcess.Run("--frames", "1000000", "--press-at", "60:Escape", "--click-at", $"90:{OkX},{OkY}");
            Assert.True(quit.ExitCode == 0, $"exit {quit.ExitCode}: {quit.Err}");
        }
        finally { if (File.Exists(png)) File.Delete(png); }
    }

    static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
