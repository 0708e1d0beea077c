using CorvelGames.Analytics;
using Pylo.Blueprints;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Tournament;

namespace Pylo;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 failed while running, 2 bad command line or settings.</summary>
    public static int Main(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            // A wrong value needs its one line; a word that is no option needs the list of options.
            if (e.ShowUsage) Console.Error.Write(CommandLine.Usage);
            else Console.Error.WriteLine("Pylo --help lists the options.");
            return 2;
        }
        foreach (var line in options.Deprecations) Console.Error.WriteLine(line);
        if (options.Version) { Console.WriteLine($"Pylo {CorvelGames.AppIdentity.Version}"); return 0; }
        if (options.Help) { Console.Write(CommandModel.Usage(options.HelpOfVerb ? options.Verb : null)); return 0; }
        switch (options.Verb)
        {
            case RunMode.Prefs: return RunPrefs(options.Arguments);
            // A replay's match plays on a stand-in of its own: the player's history is left alone.
            case RunMode.VerifyReplay:
                return ReplayVerifier.RunVerify(options.VerifyReplay!, options.FrameRate is int hz ? 1f / hz : null, Console.Out, Console.Error);
            case RunMode.VerifyWorker:
                return Pylo.VerifyWorker.Run(Console.In, Console.Out, options.FrameRate is int whz ? 1f / whz : null);
            case RunMode.FairnessCheck: return FairnessCheck.Run(options, Console.Out, Console.Error);
        }
        StartupProfile.Begin(options.Headless ? "headless" : "window");
        GameLog.Start();
        try { return Run(options); }
        finally { GameLog.Stop(); }
    }

    static int Run(CommandLine options)
    {
        if (!ConfigurePrefs()) return 2;
        if (TournamentSettingsOf(options) is not { } tournament) return 2;
        // The window's game starts the stand-in while its window opens; every other run first.
        bool windowGame = !options.Headless && options.Verb is RunMode.Play or RunMode.Match or RunMode.Replay or RunMode.TimeToTitle;
        TournamentPlatform? platform = null;
        if (!windowGame && (platform = ConfigureTournament(tournament, options)) == null) return 2;
        try { CorvelGames.PromotionSettings.ServerUrl = CorvelGames.PromotionSettings.Resolve(options.PromoUrl); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return 2;
        }
        try { Multisampling.FromEnvironment(); }
        catch (InvalidOperationException e) { Console.Error.WriteLine($"Pylo: {e.Message}"); return 2; }
        BF_App.ViewFpsOverride = options.Fps;
        // A practice bot's match is nobody's: it reports nothing.
        Analytics.Enabled = !options.Simulated;
        MatchLaunch.Human = options.Human;
        if (options.TutorialPicturesDir is { } pictures && StartChecks.FolderProblem(pictures) is { } bad)
        {
            Console.Error.WriteLine($"Pylo: --tutorial-pictures '{pictures}' {bad}");
            return 2;
        }
        if (options.Verb == RunMode.ExportReplay)
        {
            try { return ReplayCommands.Export(platform!, options.ExportReplay!, options.ExportFile!, Console.Out, Console.Error); }
            finally { platform?.Dispose(); }
        }
        if (!options.Headless && StartChecks.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Pylo: {noDisplay}; use --headless to run without a window");
            return 1;
        }
        switch (options.Verb)
        {
            case RunMode.TutorialPictures: return TutorialPictures.Make(options.TutorialPicturesDir!);
            case RunMode.MakeIcon: return IconPicture.Make(options.IconPath!);
        }
        try { return options.Headless ? RunHeadless(options, platform) : RunWindow(options, windowGame ? tournament : null); }
        catch (StopSignals.Stopped s)
        {
            Console.Error.WriteLine($"Pylo: stopped by {s.Signal} before the match's result");
            return s.ExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(GameLog.Crashed(e));
            return 1;
        }
        finally
        {
            // The last reports get a moment to leave.
            Analytics.WaitForReports(TimeSpan.FromSeconds(3));
            StopSignals.Shutdown();
        }
    }

    /// <summary>The statistics server's address and the stand-in's settings, checked; null (after the message) when one is malformed.</summary>
    static TournamentSettings? TournamentSettingsOf(CommandLine options)
    {
        try
        {
            var stats = options.StatsUrl ?? Environment.GetEnvironmentVariable("PYLO_STATS_URL");
            if (!string.IsNullOrEmpty(stats)) Analytics.BaseUrl = UrlSetting.Parse(options.StatsUrl != null ? "--stats-url" : "PYLO_STATS_URL", stats);
            var settings = TournamentSettings.FromEnvironment();
            if (options.TournamentEnv != null) settings = settings.WithEnvironment(options.TournamentEnv);
            if (options.TemplatesFile != null) settings = settings.WithTemplates(options.TemplatesFile);
            DeveloperTools.Enabled = DeveloperTools.Resolve(options.Developer, Environment.GetEnvironmentVariable(DeveloperTools.EnvironmentVariable), settings.Environment);
            // A scripted player's score is a tool's: the sandbox keeps it, the production platform never sees it.
            if (settings.Environment == TournamentEnvironment.Production && (options.AutoPlay || options.Human != null || options.Script != null))
                throw new UsageException("--autoplay, --player, --press-at and --click-at play in the sandbox only, not in the production tournament environment");
            DeveloperTools.ScriptedInput = options.Script != null;
            var service = options.TournamentUrl ?? Environment.GetEnvironmentVariable(TournamentSettings.ServiceUrlVariable);
            if (!string.IsNullOrEmpty(service))
            {
                string name = options.TournamentUrl != null ? "--tournament-url" : TournamentSettings.ServiceUrlVariable;
                string url = UrlSetting.Parse(name, service);
                // Only a run that plays is the service's client: an export, the icon or the tutorial pictures register nobody.
                bool plays = options.ExportReplay == null && options.IconPath == null && options.TutorialPicturesDir == null;
                if (plays) settings = settings with { ServiceUrl = url, Secrets = new PrefsSecrets() };
                // The service chooses a match's seed (the second player plays the first's).
                if (options.Seed != null && options.Match)
                    throw new UsageException($"--seed: the tournament service chooses the seeds of its matches; leave it out with {name}");
            }
            return settings;
        }
        catch (Exception e) when (e is UsageException or TournamentSettingsException)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts the stand-in: its templates (a malformed file names the entry and the field), its store,
    /// and the template asked for; null (after the message) when one is wrong. Needs no host, so the
    /// window's run does it while the window opens, then hands it to the host.
    /// </summary>
    static TournamentPlatform? ConfigureTournament(TournamentSettings settings, CommandLine options)
    {
        TournamentPlatform? platform = null;
        try
        {
            platform = GameTournament.Configured(settings);
            // The export names a missing store itself.
            if (platform.StoreProblem is { } problem && options.ExportReplay == null) Console.Error.WriteLine($"Pylo: {problem}");
            // A run that names a match or a template waits for the ones a service serves; a plain start does not.
            if (options.Match || options.TemplateId != null) platform.AwaitTemplates();
            if (options.Match && platform.Templates.Count == 0)
                throw new UsageException($"the tournament has no match templates to enter ({platform.BackendProblem ?? "none served"})");
            if (options.TemplateId is { } id && platform.Templates.All(t => t.Id != id))
                throw new UsageException($"--template: no match template '{id}' (there are: {string.Join(", ", platform.Templates.Select(t => t.Id))})");
            return platform;
        }
        catch (Exception e) when (e is UsageException or TournamentSettingsException)
        {
            platform?.Dispose();
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return null;
        }
    }

    static int RunPrefs(IReadOnlyList<string> rest) =>
        ConfigurePrefs(forGame: false) ? PrefsCommand.Run(rest, Console.Out, Console.Error) : 2;

    /// <summary>
    /// The secure store over the platform's preference file, keyed by the environment's settings.
    /// The game plays on a store in memory when the file cannot be opened; the prefs command refuses.
    /// </summary>
    static bool ConfigurePrefs(bool forGame = true)
    {
        PrefsSettings settings;
        try { settings = PrefsSettings.FromEnvironment(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return false;
        }
        // The data folder holds the preference file and every other durable file (the device id).
        if (settings.DataDirectory != null) Application.PersistentDataPath = Path.GetFullPath(settings.DataDirectory);
        BF_PrefsStore.TellOnStandardError = forGame;
        BF_PrefsStore.Configure(settings, PlatformPrefsBackend.OpenInBackground(settings.DataDirectory, inMemoryWhenUnusable: forGame));
        return true;
    }

    static void LoadFirstScene(CommandLine options)
    {
        GameBlueprints.RegisterAll();
        if (options.Match) MatchLaunch.Request(options.Seed, options.Mode, options.AutoPlay, options.TemplateId);
        Scenes.Load(nameof(BF_Enum.eGameScene.Entry));
    }

    /// <summary>
    /// Starts the slow pure-CPU preparations (rendering the synthesised sounds, finding and
    /// reading the UI font) on worker threads, so they overlap the window's creation.
    /// </summary>
    static void WarmUp()
    {
        _ = SoundRig.RenderInBackground();
        _ = Task.Run(() => Pylo.Platform.Ui.FontLibrary.Default);
    }

    static int RunWindow(CommandLine options, TournamentSettings? tournament)
    {
        WarmUp();
        var configured = tournament == null ? Task.FromResult<TournamentPlatform?>(null) : Task.Run(() => ConfigureTournament(tournament, options));
        // A replay that cannot be watched exits with its line before the window opens on a splash.
        string? replayScratch = null;
        Replay? watchedReplay = null;
        if (options.ReplayFile is { } watched)
        {
            if (tournament != null && configured.Result == null) return 2;
            var spectator = configured.Result ?? new TournamentPlatform();
            try
            {
                var replay = watchedReplay = ReplayCommands.Load(watched);
                replayScratch = SpectatorVolumes.Keep(spectator, () => ReplayCommands.Spectate(spectator, replay));
            }
            catch (ReplayFormatException e) { configured.Result?.Dispose(); Console.Error.WriteLine($"Pylo: {watched}: {e.Message}"); return 2; }
        }
        // A player's window comes back where it was; a run of counted frames keeps the default, so it repeats.
        string? placement = options.Frames == null && !options.TimeToTitle ? Path.Combine(Application.PersistentDataPath, "window.json") : null;
        using var host = new WindowHost("Pylo", multisample: options.Msaa is int samples ? samples > 0 : null, placementFile: placement);
        // A packaged game has its icon beside it (drawn at packaging); a build from source has none.
        host.SetIcon(Path.Combine(AppContext.BaseDirectory, "pylo.png"));
        if (tournament != null && configured.Result == null) return 2;
        var platform = GameTournament.Attach(host, configured.Result ?? new TournamentPlatform(TournamentSettings.Default.ForGame()));
        host.InputSource = options.Script;
        if (watchedReplay != null) ReplayCommands.Watch(host, watchedReplay);
        if (options.FixedStep)
        {
            host.FixedFrameDelta = 1f / 60f;
            // A set number of fixed steps (scripted runs, pictures) need not wait for the clock.
            host.Paced = options.Frames == null;
        }
        if (replayScratch == null)
        {
            platform.PracticeBot = PracticeBot.Play;
            platform.ReplayVerifier = ReplayCommands.VerifyInBackground;
            // Left-over checks wait until the title is up: their processes would slow the start.
            host.Scheduler.After(5f, scaled: false, () => platform.VerifyUnchecked());
        }
        using var signals = StopSignals.QuitOn(host);
        LoadFirstScene(options);
        if (options.TimeToTitle) ReportFirstTitleFrame(host);
        int frames = options.Frames ?? int.MaxValue;
        var shot = options.ScreenshotPath;
        if (shot != null)
        {
            shot = Path.GetFullPath(shot);
            if (File.Exists(shot)) File.Delete(shot);
            if (frames == 1) host.RequestScreenshot(shot);
        }
        int code;
        // A match left without a score is recorded as aborted, before the window's objects go.
        try
        {
            if (shot == null || frames == 1 || options.FixedStep)
                code = host.Run(frames, frame => { if (shot != null && frame == frames - 1) host.RequestScreenshot(shot); });
            else code = RunToPicture(host, frames, shot);
        }
        finally
        {
            platform.Shutdown();
            if (replayScratch != null) try { Directory.Delete(replayScratch, true); } catch (IOException) { }
        }
        if (shot != null && !File.Exists(shot) && !host.QuitRequested)
        {
            Console.Error.WriteLine($"Pylo: the window closed before frame {frames}; no screenshot was written");
            return 1;
        }
        return code;
    }

    /// <summary>The longest a picture of a run in real time waits for downloads and decodes in flight.</summary>
    internal static readonly TimeSpan PictureSettleLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A picture of a run in real time: its last frame waits until the downloads and decodes in flight
    /// have landed, so what it shows does not depend on how fast the network or the machine answered.
    /// A fixed-step run is left to its count of frames, so it repeats frame for frame.
    /// </summary>
    static int RunToPicture(WindowHost host, int frames, string shot)
    {
        host.Run(frames - 1);
        if (!host.QuitRequested && !host.RunUntilSettled(PictureSettleLimit))
            Log.Warning($"The screenshot is taken with work still in flight after {PictureSettleLimit.TotalSeconds:0} s more.");
        host.RequestScreenshot(shot);
        return host.Run(1);
    }

    /// <summary>For the start-up benchmark: the first frame drawn with the title screen showing ends the run.</summary>
    static void ReportFirstTitleFrame(EngineHost host)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        host.FrameEnded += () =>
        {
            if (host.QuitRequested || !BF_UiManager.HasInstance || BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) == null) return;
            Console.WriteLine($"first-title-frame {(DateTime.Now - started).TotalMilliseconds:0}");
            Console.Out.Flush();
            host.Quit(0);
        };
    }

    static int RunHeadless(CommandLine options, TournamentPlatform? platform)
    {
        SoundRig.SilentHeadless = true; // nothing plays them: no synthesis
        // The host owns the stand-in: disposing it records what was in progress and closes the store.
        using var host = new HeadlessHost(options.FrameRate is int hz ? 1f / hz : 1f / 60f);
        platform = platform != null ? GameTournament.Attach(host, platform) : GameTournament.Attach(host);
        if (!options.Simulated) platform.PracticeBot = PracticeBot.Play;
        return RunHeadless(options, host);
    }

    static int RunHeadless(CommandLine options, HeadlessHost host)
    {
        using var signals = StopSignals.QuitOn(host);
        if (options.Match && options.Frames == null)
        {
            signals.EndMatchOnQuit();
            // A whole match without a window: one line at the result.
            if (options.Script != null) host.InputSource = options.Script;
            Console.WriteLine(HeadlessMatch.Play(host, options.Seed, options.Mode, options.AutoPlay, options.TemplateId));
            // The match was played, but a score the stand-in could not keep is a failed run.
            if (host.GetSystem<TournamentPlatform>().LastResult is { Saved: false })
            {
                Console.Error.WriteLine("Pylo: the match's score could not be saved in the tournament history");
                return 1;
            }
            return 0;
        }
        if (options.Script != null) host.InputSource = options.Script;
        LoadFirstScene(options);
        if (options.Frames is int n) host.Step(n);
        else while (!host.QuitRequested) host.Step();
        return host.ExitCode;
    }
}
