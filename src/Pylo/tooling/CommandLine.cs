using System.Globalization;
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;

namespace Pylo;

/// <summary>
/// What the command line asks for: the verb (<see cref="Verb"/>) and its options, checked. The model
/// (verbs, their arguments and options, the old flag spellings) is <see cref="CommandModel"/>; each
/// option is one row of <see cref="Options"/>: its name, the name of its value (null for a flag),
/// its help line and what it sets. Values are given as "--name value" or "--name=value".
/// </summary>
public sealed class CommandLine
{
    internal sealed record Option(string Name, string? Value, string Help, Action<CommandLine, string> Apply);

    internal static readonly Option[] Options =
    {
        new("--frames", "N", "run N frames, then exit 0", (c, v) => c.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "FILE", "with --frames, write a PNG of the last frame to FILE (without --fixed-step, once downloads in flight have landed)", (c, v) => c.ScreenshotPath = v),
        new("--headless", null, "run without a window (no GPU, no sound device)", (c, _) => c.Headless = true),
        new("--fps", null, "show the frame-rate overlay", (c, _) => c.Fps = true),
        new("--developer", null, "the developer tools: F2 panels and the log console (also PYLO_DEVELOPER=1; not in production)", (c, _) => c.Developer = true),
        new("--press-at", "FRAME:KEY", "press KEY (a key name such as Escape) on frame FRAME; repeatable", (c, v) => c.AddPress(v)),
        new("--click-at", "FRAME:X,Y", "click at picture pixel X,Y on frame FRAME; repeatable", (c, v) => c.AddClick(v)),
        new("--mode", "1|2", "the play mode, the number of lives (default 1)", (c, v) => c.Mode = v switch
        {
            "1" => Pylo_Enum.ePlayMode.Life1,
            "2" => Pylo_Enum.ePlayMode.Life2,
            _ => throw new UsageException($"--mode is 1 or 2, not '{v}'"),
        }),
        new("--seed", "N", "the match's random seed (default: the template's, else a random one)", (c, v) => c.Seed =
            long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
            : throw new UsageException($"--seed needs a whole number, not '{v}'")),
        new("--template", "ID", "the tournament template to play (default: the first)", (c, v) => c.TemplateId = v.Length > 0 ? v
            : throw new UsageException("--template needs a template id")),
        new("--templates", "FILE", "the tournament's match templates (a JSON file; setting PYLO_TOURNAMENT_TEMPLATES)", (c, v) => c.TemplatesFile = v),
        new("--tournament-env", "sandbox|production", "the tournament environment (setting PYLO_TOURNAMENT_ENV)", (c, v) => c.TournamentEnv = v switch
        {
            "sandbox" or "production" => v,
            _ => throw new UsageException($"--tournament-env is sandbox or production, not '{v}'"),
        }),
        new("--stats-url", "URL", "the statistics server's address (setting PYLO_STATS_URL)", (c, v) => c.StatsUrl = UrlSetting.Parse("--stats-url", v)),
        new("--tournament-url", "URL", "the tournament service's address: matches are entered there (setting PYLO_TOURNAMENT_URL; default: the stand-in, offline)",
            (c, v) => c.TournamentUrl = UrlSetting.Parse("--tournament-url", v)),
        new("--simulated", null, "with --headless: a practice bot's match (no match reports, no practice bots of its own)", (c, _) => c.Simulated = true),
        new("--autoplay", null, "the tower plays itself; the tutorial and the result are pressed through", (c, _) => c.AutoPlay = true),
        new("--player", "human[:SKILL]", "a seeded human-like player plays (SKILL 0 to 1, default 0.5)", (c, v) => c.Human =
            HumanPlayer.Profile.Parse(v) ?? throw new UsageException($"--player is human or human:SKILL (SKILL from 0 to 1), not '{v}'")),
        new("--msaa", "0|4", "4x multisampling off (0) or on (4); default: off on software GL (also PYLO_MSAA)", (c, v) => c.Msaa =
            Multisampling.Parse(v) ?? throw new UsageException($"--msaa is 0 or 4, not '{v}'")),
        new("--fixed-step", null, "advance every frame by 1/60 s whatever the real frame time (runs repeat frame for frame)", (c, _) => c.FixedStep = true),
        new("--promo-url", "URL", "the promotion server's address (default http://127.0.0.1:1554)", (c, v) => c.PromoUrl =
            CorvelGames.PromotionSettings.Problem(v) is { } why ? throw new UsageException($"--promo-url: {why}") : v),
        new("--taps", "FILE", "the tap schedule (a replay file, or one fixed step a line)", (c, v) => c.TapsFile = v),
        new("--frame-rate", "HZ", "headless: frames per second of the simulated display, 10 to 1000 (default 60; the verifier's 10)", (c, v) => c.FrameRate =
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int hz) && hz is >= MinFrameRate and <= MaxFrameRate ? hz
            : throw new UsageException($"--frame-rate is a whole number of frames per second from {MinFrameRate} to {MaxFrameRate}, not '{v}'")),
    };

    /// <summary>
    /// The simulated display's range, in frames per second. A restart after a fall waits on the frame's
    /// time, so a frame longer than a tenth of a second starts the next run later than a real display
    /// would, past what a replay's check allows; past a thousand a run only takes longer.
    /// </summary>
    public const int MinFrameRate = 10, MaxFrameRate = 1000;

    /// <summary>The run mode the line asks for (no verb: <see cref="RunMode.Play"/>).</summary>
    public RunMode Verb { get; internal set; }
    /// <summary>The verb's own arguments, in order (a file, a match id, or the prefs command's words).</summary>
    public IReadOnlyList<string> Arguments { get; internal set; } = Array.Empty<string>();
    /// <summary>One line for each old flag spelling the line used: what it is now.</summary>
    public IReadOnlyList<string> Deprecations { get; internal set; } = Array.Empty<string>();
    /// <summary>--help: the usage of <see cref="Verb"/>, or of every verb when the line named none.</summary>
    public bool Help { get; internal set; }
    public bool HelpOfVerb { get; internal set; }
    public bool Version { get; internal set; }

    /// <summary>Frames to run before exiting; null: until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public bool TimeToTitle => Verb == RunMode.TimeToTitle;
    public bool FixedStep { get; private set; }
    public bool Match => Verb == RunMode.Match;
    public Pylo_Enum.ePlayMode Mode { get; private set; } = Pylo_Enum.ePlayMode.Life1;
    public long? Seed { get; private set; }
    public bool AutoPlay { get; private set; }
    /// <summary>A practice bot's simulated match: nothing reported, no bots of its own.</summary>
    public bool Simulated { get; private set; }
    public string? TemplateId { get; private set; }
    public string? TemplatesFile { get; private set; }
    public string? TournamentEnv { get; private set; }
    public string? StatsUrl { get; private set; }
    /// <summary>The tournament service's address given on the command line; null: the setting, else the offline stand-in.</summary>
    public string? TournamentUrl { get; private set; }
    /// <summary>The human-like player asked for with --player, or null.</summary>
    public HumanPlayer.Profile? Human { get; private set; }
    /// <summary>export-replay: the match id (the file is <see cref="ExportFile"/>).</summary>
    public string? ExportReplay => ArgumentOf(RunMode.ExportReplay, 0);
    public string? ExportFile => ArgumentOf(RunMode.ExportReplay, 1);
    public string? VerifyReplay => ArgumentOf(RunMode.VerifyReplay, 0);
    public bool VerifyWorker => Verb == RunMode.VerifyWorker;
    public string? ReplayFile => ArgumentOf(RunMode.Replay, 0);
    public bool FairnessCheck => Verb == RunMode.FairnessCheck;
    public string? TapsFile { get; private set; }
    public int? FrameRate { get; private set; }
    /// <summary>Samples asked for with --msaa (0 or 4); null: the setting or the automatic choice.</summary>
    public int? Msaa { get; private set; }
    public bool Fps { get; private set; }
    public bool Developer { get; private set; }
    public string? TutorialPicturesDir => ArgumentOf(RunMode.TutorialPictures, 0);
    /// <summary>The promotion server's address given on the command line; null: the setting or its default.</summary>
    public string? PromoUrl { get; private set; }
    public string? IconPath => ArgumentOf(RunMode.MakeIcon, 0);
    /// <summary>Scripted key presses and clicks fed on top of the device's input; null when none was given.</summary>
    public ScriptedInput? Script { get; private set; }

    string? ArgumentOf(RunMode verb, int index) => Verb == verb && index < Arguments.Count ? Arguments[index] : null;

    /// <summary>Parses and checks the arguments; throws <see cref="UsageException"/> for a bad line.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args) => CommandModel.Parse(args);

    /// <summary>The rules between a verb's options that its model cannot say.</summary>
    internal void Check()
    {
        if (Help || Version) return;
        if (ScreenshotPath != null && Frames == null)
            throw new UsageException("--screenshot needs --frames N (the screenshot is of the last frame)");
        if (ScreenshotPath != null && Headless)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (ScreenshotPath is "") throw new UsageException("--screenshot needs a file name");
        if (Simulated && !Headless) throw new UsageException("--simulated goes with --headless (Pylo match --headless --simulated)");
        if (Human != null && AutoPlay) throw new UsageException("--player and --autoplay exclude each other");
    }

    void AddPress(string value)
    {
        var (frame, rest) = FramePrefix("--press-at", value);
        // One named key: Enum.TryParse alone would also take numbers, "None" and "A,B" (an OR of keys).
        var key = KeyNames.FirstOrDefault(n => string.Equals(n, rest, StringComparison.OrdinalIgnoreCase));
        if (key == null)
            throw new UsageException($"--press-at: unknown key '{rest}'; the keys are {string.Join(", ", KeyNames)}");
        Script = (Script ?? new ScriptedInput()).Key(frame, Enum.Parse<Key>(key));
    }

    static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    void AddClick(string value)
    {
        var (frame, rest) = FramePrefix("--click-at", value);
        var xy = rest.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new UsageException($"--click-at needs FRAME:X,Y, not '{value}'");
        Script = (Script ?? new ScriptedInput()).Click(frame, new Vector2(x, y));
    }

    static (int frame, string rest) FramePrefix(string option, string value)
    {
        int colon = value.IndexOf(':');
        if (colon < 0) throw new UsageException($"{option} needs FRAME:..., not '{value}'");
        return (PositiveInt(option, value[..colon]), value[(colon + 1)..]);
    }

    static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new UsageException($"{option} needs a positive whole number, not '{value}'");

    /// <summary>The usage text of every verb.</summary>
    public static string Usage => CommandModel.Usage(null);
}
