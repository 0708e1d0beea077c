using Pylo.Platform.Rendering;

namespace Pylo.Tests.Match;

// It first plays the same match headless, in this process, to learn when the block passes the tower.
public class MatchWindowTests
{
    const int Seed = 7;

    [WindowFact]
    public void Scripted_clicks_place_blocks_and_the_picture_shows_the_tower()
    {
        int centred = FirstFrameOverTheTower();
        // Each next block spawns the frame after a placement and takes 60 frames (1 s) to reach the centre.
        int[] clicks = { centred, centred + 61, centred + 122 };

        var data = Path.Combine(Path.GetTempPath(), "pylo-match-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(data, "match.png");
        try
        {
            var seen = PyloProcess.RunIn(data, "prefs", "set", Pylo_Constant.KEY_TUTORIAL, "False", "--type", "bool");
            Assert.True(seen.ExitCode == 0, seen.Err);
            var args = new List<string> { "match", "--seed", Seed.ToString(), "--fixed-step", "--frames", (clicks[^1] + 90).ToString() };
            foreach (var f in clicks) { args.Add("--click-at"); args.Add($"{f}:270,640"); }
            args.Add("--screenshot"); args.Add(png);
            var run = PyloProcess.RunIn(data, args.ToArray());
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            var shot = ImageCodec.Decode(File.ReadAllBytes(png));
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            // Down the picture's middle the tower stands out from the sky beside it.
            int differing = 0, rows = 0;
            for (int y = 420; y < 940; y += 20, rows++)
                if (Distance(shot.GetPixel(270, y), shot.GetPixel(8, y)) > 0.08f) differing++;
            Assert.True(differing > rows * 3 / 4, $"the tower differs from the sky in {differing} of {rows} rows");

            // The three placements were scored: the best stack count was saved as 3.
            var best = PyloProcess.RunIn(data, "prefs", "get", Pylo_Constant.KEY_BEST_STACK, "--type", "int");
            Assert.True(best.ExitCode == 0, best.Err);
            Assert.Equal("3", best.Out.Trim());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The same launch headless, frame for frame: the first frame the first block is over the tower's centre.</summary>
    static int FirstFrameOverTheTower() => GameTest.Exclusively(() =>
    {
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        using var host = new HeadlessHost();
        GameTournament.Attach(host);
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        Pylo.Blueprints.GameBlueprints.RegisterAll();
        MatchLaunch.Request(Seed, Pylo_Enum.ePlayMode.Life1, autoPlay: false);
        Scenes.Load(nameof(BF_Enum.eGameScene.Entry));
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<GameManager>()?.go is { } go && go.Transform.Position.X >= -0.03f, 2000));
        return host.Clock.FrameCount + 1; // a click on frame N is seen in frame N's input
    });

    static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
