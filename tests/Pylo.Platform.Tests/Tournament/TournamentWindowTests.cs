using Pylo.Platform.Hosting;
using Pylo.Platform.Rendering;
using Pylo.Platform.Tests.Storage;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Tournament;

[Collection("Window")]
public class TournamentWindowTests
{
    /// <summary>
    /// Draws each screen in a real window over a bright picture and checks the veil dims it;
    /// with PYLO_KEEP_SHOTS set the PNGs stay for a look.
    /// </summary>
    [WindowFact]
    public void Screens_draw_over_the_game_in_a_window()
    {
        using var folder = new TempFolder();
        using var host = new WindowHost("tournament test", 540, 960, multisample: false);
        var platform = host.GetSystem<TournamentPlatform>();
        // The game beneath: a white full-screen canvas.
        var game = new Pylo.Platform.Objects.GameObject("game", new Pylo.Platform.Ui.RectTransform()).AddComponent<Pylo.Platform.Ui.Canvas>();
        var white = Pylo.Platform.Objects.GameObject.Create<Pylo.Platform.Ui.RectTransform>("white", game.Transform).AddComponent<Pylo.Platform.Ui.Image>();
        white.RectTransform.SetStretch();

        platform.Configure(new TournamentSettings { DataFolder = folder.Path, FailSubmits = 3 });
        platform.PracticeBot = (_, _) => Task.FromResult(9876); // head-to-head is against a bot that has played
        var listener = new Listener();
        var shots = new List<(string name, string path)>();
        string keep = Environment.GetEnvironmentVariable("PYLO_KEEP_SHOTS") ?? "";
        string Shot(string name)
        {
            var path = Path.Combine(keep.Length > 0 && Directory.Exists(keep) ? keep : Path.GetTempPath(), $"pylo-tournament-{name}.png");
            host.RequestScreenshot(path);
            host.Run(2);
            shots.Add((name, path));
            return path;
        }

        platform.Launch(listener);
        host.Run(2);
        Shot("lobby");
        platform.Play(platform.Templates[1]);
        host.Run(2);
        Shot("matchfound");
        host.FixedFrameDelta = 0.1f;
        host.Run(12); // the match begins after a second of real time
        Assert.Single(listener.Begun);
        platform.LaunchMatch(listener, "points-cup", 42); // the first is left without a score
        platform.ReportFinalScore(12345, 95);
        host.Run(45); // every attempt fails: the score stays saved
        Shot("results");
        platform.Interface!.ShowHistory();
        host.Run(2);
        Shot("history");

        foreach (var (name, path) in shots)
        {
            var shot = ImageCodec.Decode(File.ReadAllBytes(path));
            // A corner outside the panel shows the white game through the dark veil.
            var corner = shot.GetPixel(4, 4);
            Assert.True(corner.R < 0.35f, $"{name}: corner {corner}");
            if (keep.Length == 0) File.Delete(path); else Console.WriteLine(path);
        }
    }
}
