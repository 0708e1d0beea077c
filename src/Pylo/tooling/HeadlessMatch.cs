using System.Globalization;
using Pylo.Blueprints;
using Pylo.Platform.Input;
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
    /// On the current host: registrations, the application start-up, the play mode, and (after one
    /// frame) a match on the stand-in's first template on <paramref name="seed"/>, which loads the in-game scene.
    /// </summary>
    public static void Begin(long seed, Pylo_Enum.ePlayMode mode)
    {
        RegisterAll();
        var app = BF_App.Instance; // made and started up on first request
        EngineObject.DontDestroyOnLoad(app.GameObject);
        BF_DataManager.Instance.gameMode = mode;
        app.StartRoutine(ToInGame(seed));
    }

    // The persistent objects mark themselves to survive at their first frame; the match waits for it.
    static IEnumerator ToInGame(long seed)
    {
        yield return null;
        TournamentPlatform.Current.LaunchMatch(SkillzGameController.Instance, null, seed);
    }

    /// <summary>The in-game screen once the scene main has initialised it, else null.</summary>
    public static InGame_Ui? Screen =>
        EngineObject.FindObjectOfType<InGame_SceneMain>() is { inGameUi: { } ui } ? ui : null;

    /// <summary>
    /// Plays a match on a fresh headless host; the line reads "seed=… score=… placements=… perfect=… falls=… seconds=…".
    /// </summary>
    /// <remarks>The game's services are process-wide singletons bound to the first host: one run per process (tests reset them between runs).</remarks>
    public static string Run(long? seed, Pylo_Enum.ePlayMode mode = Pylo_Enum.ePlayMode.Life1)
    {
        using var host = new HeadlessHost();
        GameTournament.Attach(host);
        return Play(host, seed, mode);
    }

    /// <summary>
    /// Plays a match on <paramref name="host"/> (the current host) the way the game launches one:
    /// the entry scene, the start-up, a match on the tournament stand-in's template (the first when
    /// null), with the developer auto play (which also presses through the tutorial and the result),
    /// until its score is submitted; returns the result line.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match did not reach its submitted score, or waits for input that will never come.</exception>
    /// <param name="clock">The clock of the waits for a tournament service (its entry, its check of the replay); null: the system's.</param>
    public static string Play(HeadlessHost host, long? seed, Pylo_Enum.ePlayMode mode, bool autoPlay = true, string? templateId = null, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        GameBlueprints.RegisterAll();
        MatchLaunch.Request(seed, mode, autoPlay, templateId);
        bool submitted = false;
        TournamentPlatform.Current.ScoreSubmitted += _ => submitted = true;
        Scenes.Load(nameof(BF_Enum.eGameScene.Entry));
        var platform = TournamentPlatform.Current;
        // A tournament service answers over the network: its entry comes after a number of frames no one can say.
        var giveUp = clock.GetUtcNow().AddSeconds(EnterWaitSeconds);
        for (int frame = 0; Screen == null && platform.EnterProblem == null; frame++)
        {
            if (frame >= 600 && (platform.IsMatchInProgress || clock.GetUtcNow() > giveUp)) break;
            host.Step();
            if (frame >= 600) Thread.Sleep(1);
        }
        if (platform.EnterProblem is { } refused) throw new InvalidOperationException($"The match did not start: {refused}.");
        if (Screen == null) throw new InvalidOperationException("The in-game scene did not start.");
        var ui = Screen!;
        var tower = ui._inGameManager;
        var data = ui.data;
        long matchSeed = TournamentPlatform.Current.MatchSeed ?? 0;

        // The tower reports its placements to the screen only; counting them here keeps the screen as it is.
        int perfect = 0, falls = 0, stacked = data.totalStackCount, lives = data.currentLife;
        // Only played time counts against the budget: a paused match is not a slow one.
        int budget = (int)((Pylo_Constant.PLAY_TIME + 60f) / host.FrameDelta), played = 0;
        while (!submitted)
        {
            if (played > budget) throw new InvalidOperationException("The match did not reach its submitted score.");
            // The auto play and the human-like player press on by themselves; otherwise only scripted input can.
            if (!autoPlay && MatchLaunch.Human == null && IsWaitingForInput(host, ui))
                throw new InvalidOperationException(
                    $"The headless match waits at {(ui.GetStatus() == eInGameStatus.Tutorial ? "the tutorial" : "the pause popup")} " +
                    "for a press that will never come: add --autoplay, or --click-at / --press-at for that frame.");
            host.Step();
            if (Time.TimeScale > 0) played++;
            if (data.totalStackCount > stacked && tower.perfectStack) perfect++;
            stacked = data.totalStackCount;
            // A fall spends one life; time running out empties the lives without a fall.
            bool timeUp = ui.GetStatus() >= eInGameStatus.GameOver && !ui.gameOverFromPause;
            if (data.currentLife < lives && !timeUp) falls++;
            lives = data.currentLife;
        }
        int seconds = (int)(Pylo_Constant.PLAY_TIME - data.remainTime);
        var line = string.Format(CultureInfo.InvariantCulture, "seed={0} score={1} placements={2} perfect={3} falls={4} seconds={5}",
            matchSeed, data.totalScore, data.totalStackCount, perfect, falls, seconds);
        return platform.Settings.ServiceUrl == null ? line : line + ServiceStanding(host, platform, clock);
    }

    /// <summary>How often a connected match's line asks whether the replay has been checked.</summary>
    static readonly TimeSpan CheckInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>Seconds a match waits for its entry: a tournament service's answer, retried once, within its time-outs.</summary>
    const int EnterWaitSeconds = 45;

    /// <summary>Seconds a connected match's line waits for the service to check its replay.</summary>
    const int CheckWaitSeconds = 60;

    /// <summary>
    /// The match as the tournament service stands it, once it has checked the replay (or a minute
    /// went by): " check=… opponent=waiting|paired|settled", with the opponent's name, their
    /// verified score and the result when there are.
    /// </summary>
    static string ServiceStanding(HeadlessHost host, TournamentPlatform platform, TimeProvider clock)
    {
        var result = platform.LastResult;
        if (result?.Match.Id is not { } id) return " check=none";
        if (!result.Submitted) return $" check={(result.Saved ? "pending" : "unsaved")}";
        EntryStanding? standing = null;
        var giveUp = clock.GetUtcNow().AddSeconds(CheckWaitSeconds);
        while (true)
        {
            bool answered = false;
            platform.Standing(id, s => { standing = s; answered = true; });
            while (!answered) { host.Step(); if (!answered) Thread.Sleep(1); }
            if (standing is not { State: EntryState.Submitted or EntryState.Open or EntryState.Paired } || clock.GetUtcNow() > giveUp) break;
            Task.Delay(CheckInterval, clock).Wait(); // the service's worker plays the replay again: about a second
        }
        if (standing == null) return " check=unknown";
        var sb = new System.Text.StringBuilder($" check={Word(standing.State)}");
        var rival = standing.Opponents.FirstOrDefault();
        bool settled = standing.State == EntryState.Settled;
        sb.Append(rival == null ? (result.Match.Players.Count > 1 || TemplatePlayers(platform, result.Match) > 1 ? " opponent=waiting" : " opponent=none")
            : settled ? " opponent=settled" : " opponent=paired");
        if (rival != null)
        {
            sb.Append(CultureInfo.InvariantCulture, $" opponent-name=\"{rival.Player.DisplayName}\" opponent-state={Word(rival.State)}");
            if (rival.Score is { } their) sb.Append(CultureInfo.InvariantCulture, $" opponent-score={their}");
        }
        if (standing.Result is { } outcome) sb.Append(CultureInfo.InvariantCulture, $" result={outcome.ToString().ToLowerInvariant()}");
        return sb.ToString();
    }

    static int TemplatePlayers(TournamentPlatform platform, TournamentMatch match) =>
        platform.Templates.FirstOrDefault(t => t.Id == match.TemplateId)?.Players ?? 1;

    static string Word(EntryState s) => s.ToString().ToLowerInvariant();

    /// <summary>True when the match stands at the tutorial or paused and no scripted press is still to come.</summary>
    static bool IsWaitingForInput(HeadlessHost host, InGame_Ui ui)
    {
        bool stopped = ui.GetStatus() == eInGameStatus.Tutorial || Time.TimeScale == 0f;
        if (!stopped) return false;
        return host.InputSource is not ScriptedInput script || !script.HasPendingAfter(host.Clock.FrameCount);
    }
}
