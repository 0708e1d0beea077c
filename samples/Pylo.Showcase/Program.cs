using System.Globalization;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Showcase;

/// <summary>
/// <c>dotnet run --project samples/Pylo.Showcase [-- --frames N [--screenshot FILE]]</c>: the
/// showcase scene in a window, until it closes or for N frames (then a PNG of the last one).
/// Exit codes as the game's: 0 done, 1 no picture, 2 a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int? frames = null;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when value != null:
                    shot = Path.GetFullPath(value);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Pylo.Showcase: unexpected '{args[i]}'; usage: Pylo.Showcase [--frames N [--screenshot FILE]]");
                    return 2;
            }
        }
        if (shot != null && frames == null)
        {
            Console.Error.WriteLine("Pylo.Showcase: --screenshot needs --frames N (the screenshot is of the last frame)");
            return 2;
        }
        using var host = new WindowHost("Pylo showcase");
        ShowcaseBuilder.Register();
        Scenes.Load(ShowcaseBuilder.SceneName);
        int count = frames ?? int.MaxValue;
        if (shot != null && File.Exists(shot)) File.Delete(shot);
        if (shot != null && count == 1) host.RequestScreenshot(shot);
        int code = host.Run(count, frame => { if (shot != null && frame == count - 1) host.RequestScreenshot(shot); });
        if (shot != null && !File.Exists(shot))
        {
            Console.Error.WriteLine($"Pylo.Showcase: the window closed before frame {count}; no screenshot was written");
            return 1;
        }
        return code;
    }
}
