using Pylo.Blueprints;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Showcase;

namespace Pylo;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 failed while running, 2 bad command line or settings.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "prefs") return RunPrefs(args[1..]);
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.Write(CommandLine.Usage); return 0; }
        if (!options.Showcase && !ConfigurePrefs()) return 2;
        try { Multisampling.FromEnvironment(); }
        catch (InvalidOperationException e) { Console.Error.WriteLine($"Pylo: {e.Message}"); return 2; }
        BF_App.ViewFpsOverride = options.Fps;
        MatchLaunch.Human = options.Human;
        if (options.TutorialPicturesDir != null) return TutorialPictures.Make(options.TutorialPicturesDir);
        if (options.IconPath != null) return IconPicture.Make(options.IconPath);
        try { return options.Headless ? RunHeadless(options) : RunWindow(options); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return 1;
        }
    }

    static int RunPrefs(string[] rest) =>
        ConfigurePrefs() ? PrefsCommand.Run(rest, Console.Out, Console.Error) : 2;

    /// <summary>The secure store over the platform's preference file, keyed by the environment's settings.</summary>
    static bool ConfigurePrefs()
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
        BF_PrefsStore.Configure(settings, PlatformPrefsBackend.OpenInBackground(settings.DataDirectory));
        return true;
    }

    static void LoadFirstScene(CommandLine options)
    {
        if (options.Showcase)
        {
            ShowcaseBuilder.Register();
            Scenes.Load(ShowcaseBuilder.SceneName);
            return;
        }
        GameBlueprints.RegisterAll();
        if (options.Match) MatchLaunch.Request(options.Seed, options.Mode, options.AutoPlay);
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

    static int RunWindow(CommandLine options)
    {
        if (!options.Showcase) WarmUp();
        using var host = new WindowHost("Pylo", multisample: options.Msaa is int samples ? samples > 0 : null);
        host.InputSource = options.Script;
        if (options.FixedStep) host.FixedFrameDelta = 1f / 60f;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.Post(() => host.Quit(0)); };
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
        int code = host.Run(frames, frame => { if (shot != null && frame == frames - 1) host.RequestScreenshot(shot); });
        if (shot != null && !File.Exists(shot) && !host.QuitRequested)
        {
            Console.Error.WriteLine($"Pylo: the window closed before frame {frames}; no screenshot was written");
            return 1;
        }
        return code;
    }

    /// <summary>For the start-up benchmark: the first frame drawn while "Title" is loaded ends the run.</summary>
    static void ReportFirstTitleFrame(EngineHost host)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        host.FrameEnded += () =>
        {
            if (host.QuitRequested || Scenes.Active.Name != nameof(BF_Enum.eGameScene.Title)) return;
            Console.WriteLine($"first-title-frame {(DateTime.Now - started).TotalMilliseconds:0}");
            Console.Out.Flush();
            host.Quit(0);
        };
    }

    static int RunHeadless(CommandLine options)
    {
        SoundRig.SilentHeadless = true; // nothing plays them: no synthesis
        using var host = new HeadlessHost();
        if (options.Match && options.Frames == null)
        {
            // A whole match without a window: one line at the result.
            if (options.Script != null) host.InputSource = options.Script;
            long seed = options.Seed ?? Random.Shared.NextInt64(1, 1_000_000);
            Console.WriteLine(HeadlessMatch.Play(host, seed, options.Mode, options.AutoPlay));
            return 0;
        }
        if (options.Script != null) host.InputSource = options.Script;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.Post(() => host.Quit(0)); };
        LoadFirstScene(options);
        if (options.Frames is int n) host.Step(n);
        else while (!host.QuitRequested) host.Step();
        return host.ExitCode;
    }
}
