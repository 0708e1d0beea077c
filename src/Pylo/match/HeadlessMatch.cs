using System.Globalization;
using Pylo.Blueprints;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// Plays one whole match without a window: the application start-up, the in-game scene on a seeded
/// tournament match, the tower on auto play, until the result. The same seed and mode give the same line.
/// </summary>
public static class HeadlessMatch
{
    /// <summary>Registers every template and scene the in-game scene needs.</summary>
    public static void RegisterAll()
    {
        GameBlueprints.RegisterAll();
    }

    /// <summary>
    /// On the current host: registrations, the application start-up, a tournament match on
    /// <paramref name="seed"/>, the play mode, and the switch to the in-game scene (asked for after one frame).
    /// </summary>
    public static void Begin(long seed, Pylo_Enum.ePlayMode mode)
    {
        RegisterAll();
        TournamentPlatform.BeginMatch(seed);
        var app = BF_App.Instance; // made and started up on first request
        EngineObject.DontDestroyOnLoad(app.GameObject);
        BF_DataManager.Instance.gameMode = mode;
        app.StartRoutine(ToInGame());
    }

    // The persistent objects mark themselves to survive at their first frame; the switch waits for it.
    static IEnumerator ToInGame()
    {
        yield return null;
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
    }

    /// <summary>The in-game screen once the scene main has initialised it, else null.</summary>
    public static InGame_Ui? Screen =>
        EngineObject.FindObjectOfType<InGame_SceneMain>() is { inGameUi: { } ui } ? ui : null;

    /// <summary>
    /// Plays a match on a fresh headless host; the line reads "seed=… score=… placements=… perfect=… falls=… seconds=…".
    /// </summary>
    /// <remarks>The game's services are process-wide singletons bound to the first host: one run per process (tests reset them between runs).</remarks>
    public static string Run(long seed, Pylo_Enum.ePlayMode mode = Pylo_Enum.ePlayMode.Life1)
    {
        using var host = new HeadlessHost();
        return Play(host, seed, mode);
    }

    /// <summary>
    /// Plays a match on <paramref name="host"/> (the current host) the way the game launches one:
    /// the entry scene, the start-up, then "InGame" on the seeded match, with the developer auto
    /// play (which also presses through the tutorial), and returns the result line.
    /// </summary>
    public static string Play(HeadlessHost host, long seed, Pylo_Enum.ePlayMode mode, bool autoPlay = true)
    {
        GameBlueprints.RegisterAll();
        MatchLaunch.Request(seed, mode, autoPlay);
        Scenes.Load(nameof(BF_Enum.eGameScene.Entry));
        if (!host.StepUntil(() => Screen != null, 600)) throw new InvalidOperationException("The in-game scene did not start.");
        var ui = Screen!;
        var tower = ui._inGameManager;
        var data = ui.data;

        // The tower reports its placements to the screen only; counting them here keeps the screen as it is.
        int perfect = 0, falls = 0, stacked = data.totalStackCount, lives = data.currentLife;
        int limit = (int)((Pylo_Constant.PLAY_TIME + 60f) / host.FrameDelta);
        for (int frame = 0; ui.GetStatus() != eInGameStatus.Result; frame++)
        {
            if (frame > limit) throw new InvalidOperationException("The match did not reach its result.");
            host.Step();
            if (data.totalStackCount > stacked && tower.perfectStack) perfect++;
            stacked = data.totalStackCount;
            // A fall spends one life; time running out empties the lives without a fall.
            bool timeUp = ui.GetStatus() >= eInGameStatus.GameOver && !ui.gameOverFromPause;
            if (data.currentLife < lives && !timeUp) falls++;
            lives = data.currentLife;
        }
        int seconds = (int)(Pylo_Constant.PLAY_TIME - data.remainTime);
        return string.Format(CultureInfo.InvariantCulture, "seed={0} score={1} placements={2} perfect={3} falls={4} seconds={5}",
            seed, data.totalScore, data.totalStackCount, perfect, falls, seconds);
    }
}
