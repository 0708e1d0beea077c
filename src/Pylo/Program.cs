using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Showcase;

namespace Pylo;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 failed while running, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.Write(CommandLine.Usage); return 0; }
        try { return options.Headless ? RunHeadless(options) : RunWindow(options); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Pylo: {e.Message}");
            return 1;
        }
    }

    static void LoadFirstScene()
    {
        ShowcaseBuilder.Register();
        Scenes.Load(ShowcaseBuilder.SceneName);
    }

    static int RunWindow(CommandLine options)
    {
        using var host = new WindowHost("Pylo");
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.Post(() => host.Quit(0)); };
        LoadFirstScene();
        int frames = options.Frames ?? int.MaxValue;
        var shot = options.ScreenshotPath;
        if (shot != null)
        {
            shot = Path.GetFullPath(shot);
            if (File.Exists(shot)) File.Delete(shot);
            if (frames == 1) host.RequestScreenshot(shot);
        }
        int code = host.Run(frames, frame => { if (shot != null && frame == frames - 1) host.RequestScreenshot(shot); });
        if (shot != null && !File.Exists(shot))
        {
            Console.Error.WriteLine($"Pylo: the window closed before frame {frames}; no screenshot was written");
            return 1;
        }
        return code;
    }

    static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.Post(() => host.Quit(0)); };
        LoadFirstScene();
        if (options.Frames is int n) host.Step(n);
        else while (!host.QuitRequested) host.Step();
        return host.ExitCode;
    }
}
