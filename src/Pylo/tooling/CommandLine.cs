using System.Globalization;
using System.Numerics;
using System.Text;
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;

namespace Pylo;

/// <summary>
/// The executable's options. Each option is one row of <see cref="Options"/>: its name, the name
/// of its value (null for a flag), its help line and what it sets; add a row to add an option.
/// Values are given as "--name value" or "--name=value".
/// </summary>
public sealed class CommandLine
{
    sealed record Option(string Name, string? Value, string Help, Action<CommandLine, string> Apply);

    static readonly Option[] Options =
    {
        new("--frames", "N", "run N frames, then exit 0", (c, v) => c.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "FILE", "with --frames, write a PNG of the last frame to FILE", (c, v) => c.ScreenshotPath = v),
        new("--headless", null, "run without a window (no GPU, no sound device)", (c, _) => c.Headless = true),
        new("--showcase", null, "show the platform showcase instead of the game", (c, _) => c.Showcase = true),
        new("--fps", null, "show the frame-rate overlay", (c, _) => c.Fps = true),
        new("--developer", null, "the developer tools: F2 panels and the log console (also PYLO_DEVELOPER=1; not in production)", (c, _) => c.Developer = true),
        new("--press-at", "FRAME:KEY", "press KEY (a key name such as Escape) on frame FRAME; repeatable", (c, v) => c.AddPress(v)),
        new("--click-at", "FRAME:X,Y", "click at picture pixel X,Y on frame FRAME; repeatable", (c, v) => c.AddClick(v)),
        new("--tutorial-pictures", "DIR", "render the tutorial pictures into DIR and exit", (c, v) => c.TutorialPicturesDir = v),
        new("--match", null, "go straight into a match on the tournament stand-in", (c, _) => c.Match = true),
        new("--mode", "1|2", "with --match: the play mode, the number of lives (default 1)", (c, v) => c.Mode = v switch
        {
            "1" => Pylo_Enum.ePlayMode.Life1,
            "2" => Pylo_Enum.ePlayMode.Life2,
            _ => throw new UsageException($"--mode is 1 or 2, not '{v}'"),
        }),
        new("--seed", "N", "with --match: the match's random seed (default: the template's, else a random one)", (c, v) => c.Seed =
            long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
            : throw new UsageException($"--seed needs a whole number, not '{v}'")),
        new("--template", "ID", "with --match: the tournament template to play (default: the first)", (c, v) => c.TemplateId = v.Length > 0 ? v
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
        new("--simulated", null, "with --headless --match: a practice bot's match (no match reports, no practice bots of its own)", (c, _) => c.Simulated = true),
        new("--autoplay", null, "with --match: the tower plays itself; the tutorial and the result are pressed through", (c, _) => c.AutoPlay = true),
        new("--player", "human[:SKILL]", "with --match: a seeded human-like player plays (SKILL 0 to 1, default 0.5)", (c, v) => c.Human =
            HumanPlayer.Profile.Parse(v) ?? throw new UsageException($"--player is human or human:SKILL (SKILL from 0 to 1), not '{v}'")),
        new("--msaa", "0|4", "4x multisampling off (0) or on (4); default: off on software GL (also PYLO_MSAA)", (c, v) => c.Msaa =
            Multisampling.Parse(v) ?? throw new UsageException($"--msaa is 0 or 4, not '{v}'")),
        new("--make-icon", "FILE", "draw the application icon into FILE (a PNG; an .ico or .icns by its name) and exit (needs a window)", (c, v) => c.IconPath = v),
        new("--fixed-step", null, "advance every frame by 1/60 s whatever the real frame time (runs repeat frame for frame)", (c, _) => c.FixedStep = true),
        new("--time-to-title", null, "print the milliseconds to the first drawn frame of the title scene, then exit", (c, _) => c.TimeToTitle = true),
        new("--promo-url", "URL", "the promotion server's address (default http://127.0.0.1:1554)", (c, v) => c.PromoUrl =
            CorvelGames.PromotionSettings.Problem(v) is { } why ? throw new UsageException($"--promo-url: {why}") : v),
        new("--export-replay", "MATCH_ID FILE", "write the replay of match MATCH_ID (as History shows it) to FILE and exit", (c, v) => c.ExportReplay = v),
        new("--verify-replay", "FILE", "play the replay in FILE again headless and check its score (exit 0 verified, 1 mismatch, 2 not a replay)", (c, v) => c.VerifyReplay = v),
        new("--verify-worker", null, "verify replays one after another: one replay's JSON a line on standard input, one verdict a line on standard output", (c, _) => c.VerifyWorker = true),
        new("--replay", "FILE", "watch the replay in FILE in the window at real speed", (c, v) => c.ReplayFile = v),
        new("--fairness-check", null, "play one tap schedule twice as two players and compare them placement by placement (with --seed, --mode, --taps)", (c, _) => c.FairnessCheck = true),
        new("--taps", "FILE", "with --fairness-check: the tap schedule (a replay file, or one fixed step a line)", (c, v) => c.TapsFile = v),
        new("--frame-rate", "HZ", "headless: frames per second of the simulated display, 10 to 1000 (default 60; the verifier's 10)", (c, v) => c.FrameRate =
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int hz) && hz is >= MinFrameRate and <= MaxFrameRate ? hz
            : throw new UsageException($"--frame-rate is a whole number of frames per second from {MinFrameRate} to {MaxFrameRate}, not '{v}'")),
        new("--help", null, "print this help and exit", (c, _) => c.Help = true),
    };

    /// <summary>
    /// The simulated display's range, in frames per second. A restart after a fall waits on the frame's
    /// time, so a frame longer than a tenth of a second starts the next run later than a real display
    /// would, past what a replay's check allows; past a thousand a run only takes longer.
    /// </summary>
    public const int MinFrameRate = 10, MaxFrameRate = 1000;

    /// <summary>Frames to run before exiting; null: until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public bool TimeToTitle { get; private set; }
    public bool FixedStep { get; private set; }
    public bool Match { get; private set; }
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
    public bool Help { get; private set; }
    /// <summary>--export-replay: the match id (the file is <see cref="ExportFile"/>).</summary>
    public string? ExportReplay { get; private set; }
    public string? ExportFile { get; private set; }
    public string? VerifyReplay { get; private set; }
    public bool VerifyWorker { get; private set; }
    public string? ReplayFile { get; private set; }
    public bool FairnessCheck { get; private set; }
    public string? TapsFile { get; private set; }
    public int? FrameRate { get; private set; }
    /// <summary>Samples asked for with --msaa (0 or 4); null: the setting or the automatic choice.</summary>
    public int? Msaa { get; private set; }
    public bool Showcase { get; private set; }
    public bool Fps { get; private set; }
    public bool Developer { get; private set; }
    public string? TutorialPicturesDir { get; private set; }
    /// <summary>The promotion server's address given on the command line; null: the setting or its default.</summary>
    public string? PromoUrl { get; private set; }
    public string? IconPath { get; private set; }
    /// <summary>Scripted key presses and clicks fed on top of the device's input; null when none was given.</summary>
    public ScriptedInput? Script { get; private set; }

    /// <summary>Parses and checks the arguments; throws <see cref="UsageException"/> for a bad line.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            var opt = Options.FirstOrDefault(o => o.Name == name)
                ?? throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'", showUsage: true);
            string value = "";
            if (opt.Value != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new UsageException($"{opt.Name} needs a value ({opt.Value})");
            }
            else if (inline != null) throw new UsageException($"{opt.Name} takes no value");
            opt.Apply(c, value);
            if (opt.Name == "--export-replay")
                c.ExportFile = i + 1 < args.Count ? args[++i] : throw new UsageException("--export-replay needs MATCH_ID FILE");
        }
        c.Check();
        return c;
    }

    void Check()
    {
        if (Help) return;
        if (ScreenshotPath != null && Frames == null)
            throw new UsageException("--screenshot needs --frames N (the screenshot is of the last frame)");
        if (ScreenshotPath != null && Headless)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (ScreenshotPath is "") throw new UsageException("--screenshot needs a file name");
        if (TapsFile != null && !FairnessCheck) throw new UsageException("--taps goes with --fairness-check");
        if (ReplayFile != null && (Match || Headless)) throw new UsageException("--replay watches in the window; it cannot be used with --match or --headless");
        bool seeded = Match || FairnessCheck;
        if (FairnessCheck && (AutoPlay || TemplateId != null)) throw new UsageException("--fairness-check takes --seed, --mode and --taps");
        if (!seeded && (Seed != null || AutoPlay || Mode != Pylo_Enum.ePlayMode.Life1 || TemplateId != null))
            throw new UsageException("--mode, --seed, --template and --autoplay go with --match");
        if (Human != null && !Match) throw new UsageException("--player goes with --match");
        if (Simulated && !(Match && Headless)) throw new UsageException("--simulated goes with --headless --match");
        if (Human != null && AutoPlay) throw new UsageException("--player and --autoplay exclude each other");
        if (Match && Showcase) throw new UsageException("--match and --showcase exclude each other");
        if (Headless && TutorialPicturesDir != null)
            throw new UsageException("--tutorial-pictures needs a window; it cannot be used with --headless");
        if (Headless && TimeToTitle)
            throw new UsageException("--time-to-title times the first drawn frame; it cannot be used with --headless");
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

    /// <summary>The usage text.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder("usage: Pylo [options]\n\noptions:\n");
            static string Left(Option o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            // One description column for all, two spaces past the longest option.
            int width = Options.Max(o => Left(o).Length) + 2;
            foreach (var o in Options)
                sb.Append("  ").Append(Left(o).PadRight(width)).Append(o.Help).Append('\n');
            return sb.ToString();
        }
    }
}
