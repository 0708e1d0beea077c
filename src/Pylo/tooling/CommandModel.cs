using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Text;
using Opt = System.CommandLine.Option;

namespace Pylo;

/// <summary>What a run does: the verbs of the command line.</summary>
public enum RunMode { Play, Match, Replay, VerifyReplay, VerifyWorker, ExportReplay, FairnessCheck, Prefs, MakeIcon, TutorialPictures, TimeToTitle }

/// <summary>
/// The command line's model: one verb a run (the first word; none is <c>play</c>), each with its
/// arguments and the options it takes, parsed by System.CommandLine. The values themselves are read
/// and checked by <see cref="CommandLine.Options"/>' rows, so every verb words a bad value alike.
/// The run modes were once flags (<c>--verify-replay FILE</c>); those spellings still work for one
/// release, each with a line saying what it is now.
/// </summary>
public static class CommandModel
{
    /// <param name="OldFlag">The flag that was this mode before it was a verb.</param>
    /// <param name="Refusals">For options the verb does not take, why (when "goes with" would not say it).</param>
    internal sealed record Verb(string Name, RunMode Mode, string Help, string[] Arguments, string[] Options,
        string? OldFlag = null, IReadOnlyDictionary<string, string>? Refusals = null);

    static readonly string[] Window = ["--frames", "--screenshot", "--fps", "--developer", "--press-at", "--click-at", "--msaa", "--fixed-step"];
    static readonly string[] Display = [.. Window, "--headless", "--frame-rate"];
    static readonly string[] Services = ["--templates", "--tournament-env", "--stats-url", "--tournament-url", "--promo-url"];
    static readonly string[] MatchOnly = ["--template", "--mode", "--seed", "--autoplay", "--simulated", "--player"];

    static Dictionary<string, string> NeedsWindow(string why) => new() { ["--headless"] = "{0} " + why + "; it cannot be used with --headless" };

    internal static readonly Verb[] Verbs =
    {
        new("play", RunMode.Play, "the game in its window (the default: a line without a verb plays)", [], [.. Display, .. Services]),
        new("match", RunMode.Match, "straight into a match on the tournament stand-in (no title screen, no lobby); headless: one line at its result",
            [], [.. Display, .. Services, .. MatchOnly], "--match"),
        new("replay", RunMode.Replay, "watch the replay in FILE in the window at real speed", ["FILE"], [.. Window, .. Services], "--replay",
            NeedsWindow("watches in the window")),
        new("verify-replay", RunMode.VerifyReplay, "play the replay in FILE again headless and check its score (exit 0 verified, 1 mismatch, 2 not a replay)",
            ["FILE"], ["--frame-rate"], "--verify-replay"),
        new("verify-worker", RunMode.VerifyWorker, "verify replays one after another: one replay's JSON a line on standard input, one verdict a line on standard output",
            [], ["--frame-rate"], "--verify-worker"),
        new("export-replay", RunMode.ExportReplay, "write the replay of match MATCH_ID (as History shows it) to FILE and exit",
            ["MATCH_ID", "FILE"], ["--templates", "--tournament-env", "--tournament-url"], "--export-replay"),
        new("fairness-check", RunMode.FairnessCheck, "play one tap schedule twice as two players and compare them placement by placement",
            [], ["--seed", "--mode", "--taps", "--frame-rate"], "--fairness-check", new Dictionary<string, string>
            {
                ["--autoplay"] = "{0} takes --seed, --mode, --taps and --frame-rate",
                ["--template"] = "{0} takes --seed, --mode, --taps and --frame-rate",
            }),
        new("prefs", RunMode.Prefs, "read and write the secure preference store: " + PrefsCommand.Usage.Replace("usage: prefs ", "").Replace("\n       prefs ", " | "),
            ["ARGS"], []),
        new("make-icon", RunMode.MakeIcon, "draw the application icon into FILE (a PNG; an .ico or .icns by its name) and exit (needs a window)",
            ["FILE"], ["--msaa"], "--make-icon", NeedsWindow("draws with the window's renderer")),
        new("tutorial-pictures", RunMode.TutorialPictures, "render the tutorial pictures into DIR and exit (needs a window)",
            ["DIR"], ["--msaa"], "--tutorial-pictures", NeedsWindow("needs a window")),
        new("time-to-title", RunMode.TimeToTitle, "print the milliseconds to the first drawn frame of the title scene, then exit (needs a window)",
            [], ["--msaa", "--fps", .. Services], "--time-to-title", NeedsWindow("times the first drawn frame")),
    };

    static Verb Play => Verbs[0];

    /// <summary>
    /// The parser's symbols, built at their first use: a line of a verb alone (the game's usual
    /// start) needs none of them, and building them costs the start a few hundredths of a second.
    /// </summary>
    static class Parser
    {
        internal static readonly Dictionary<string, Opt> Symbols = CommandLine.Options.ToDictionary(o => o.Name, o => o.Value == null
            ? (Opt)new Option<bool>(o.Name) { Description = o.Help, Arity = ArgumentArity.Zero }
            // Every value of a repeated option is read in turn (the last one wins where one counts).
            : new Option<string[]>(o.Name) { Description = o.Help, HelpName = o.Value, Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false });

        internal static readonly Dictionary<string, Argument[]> VerbArguments = new();

        internal static readonly RootCommand Root = Build();

        internal static readonly HelpOption HelpSymbol = Root.Options.OfType<HelpOption>().Single();

        // No response files ("@FILE" is a file name here) and no bundled short flags.
        internal static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };
    }

    static RootCommand Build()
    {
        var root = new RootCommand("Pylo, a tower-stacking arcade game");
        foreach (var verb in Verbs)
        {
            var command = new Command(verb.Name, verb.Help) { TreatUnmatchedTokensAsErrors = true };
            var arguments = verb.Mode == RunMode.Prefs
                ? new Argument[] { new Argument<string[]>("ARGS") { Arity = ArgumentArity.ZeroOrMore } }
                : verb.Arguments.Select(a => (Argument)new Argument<string>(a)).ToArray();
            foreach (var a in arguments) command.Add(a);
            Parser.VerbArguments[verb.Name] = arguments;
            foreach (var name in verb.Options) command.Add(Parser.Symbols[name]);
            root.Add(command);
        }
        return root;
    }

    /// <summary>Parses and checks a command line; throws <see cref="UsageException"/> for a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new List<string>(args);
        var deprecations = new List<string>();
        Verb verb;
        string spelling;
        if (line.Count > 0 && Verbs.FirstOrDefault(v => v.Name == line[0]) is { } named)
        {
            verb = named;
            spelling = named.Name;
            line.RemoveAt(0);
        }
        else
        {
            if (line is ["--version"]) return new CommandLine { Version = true };
            if (line.Contains("--help") || line.Contains("-h")) return new CommandLine { Help = true };
            (verb, spelling) = TakeOldSpelling(line, deprecations) ?? (Play, Play.Name);
        }
        var c = new CommandLine { Verb = verb.Mode, Deprecations = deprecations };
        // The preference command reads its own words (its --type among them).
        if (verb.Mode == RunMode.Prefs)
        {
            if (line is ["--help" or "-h"]) { c.Help = c.HelpOfVerb = true; return c; }
            c.Arguments = line;
            return c;
        }
        // A verb alone (a line without any word is play) is all the parser would find.
        if (line.Count == 0 && verb.Arguments.Length == 0) { c.Check(); return c; }
        Read(c, verb, spelling, line);
        c.Check();
        return c;
    }

    /// <summary>The verb's arguments and options, read by the parser into <paramref name="c"/>.</summary>
    /// <remarks>A method of its own, so that a line that needs no parser does not even load its library.</remarks>
    static void Read(CommandLine c, Verb verb, string spelling, List<string> line)
    {
        foreach (var arg in line)
        {
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 && CommandLine.Options.Any(o => o.Name == arg[..eq] && o.Value == null))
                throw new UsageException($"{arg[..eq]} takes no value");
        }
        var result = Parser.Root.Parse([verb.Name, .. line], Parser.Configuration);
        if (result.GetResult(Parser.HelpSymbol) != null) { c.Help = c.HelpOfVerb = true; return; }
        if (result.UnmatchedTokens.Count > 0) throw Unmatched(verb, spelling, result.UnmatchedTokens[0]);
        if (result.Errors.Count > 0) throw Refused(verb, spelling, result.Errors[0]);
        c.Arguments = Parser.VerbArguments[verb.Name].Select(a => result.GetValue<string>(a.Name) ?? "").ToArray();
        // Applied in the table's order: a value's check never depends on another option.
        foreach (var option in CommandLine.Options)
        {
            if (!verb.Options.Contains(option.Name) || result.GetResult(Parser.Symbols[option.Name]) is not { Implicit: false } given) continue;
            if (option.Value == null) option.Apply(c, "");
            else foreach (var token in given.Tokens) option.Apply(c, token.Value);
        }
    }

    /// <summary>
    /// Finds an old mode flag (with its values) in a line without a verb and takes it out; null when
    /// there is none. Two modes in one line are refused, as they always were.
    /// </summary>
    static (Verb, string)? TakeOldSpelling(List<string> line, List<string> deprecations)
    {
        (Verb verb, string flag)? found = null;
        var taken = new List<string>();
        for (int i = 0; i < line.Count; i++)
        {
            string arg = line[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "--showcase")
                throw new UsageException("--showcase left the game: the platform showcase is a program of its own, `dotnet run --project samples/Pylo.Showcase`");
            if (Verbs.FirstOrDefault(v => v.OldFlag == name) is not { } verb) continue;
            if (found is { } first) throw new UsageException($"{first.flag} and {name} exclude each other");
            found = (verb, name);
            line.RemoveAt(i);
            if (inline != null)
            {
                if (verb.Arguments.Length == 0) throw new UsageException($"{name} takes no value");
                taken.Add(inline);
            }
            while (taken.Count < verb.Arguments.Length)
            {
                if (i >= line.Count)
                    throw new UsageException(verb.Arguments.Length == 1 ? $"{name} needs a value ({verb.Arguments[0]})" : $"{name} needs {string.Join(' ', verb.Arguments)}");
                taken.Add(line[i]);
                line.RemoveAt(i);
            }
            i--;
        }
        if (found is not { } mode) return null;
        line.InsertRange(0, taken);
        deprecations.Add($"Pylo: {mode.flag} is now `Pylo {Synopsis(mode.verb)}`; the old spelling goes in the next release");
        return (mode.verb, mode.flag);
    }

    static UsageException Unmatched(Verb verb, string spelling, string token)
    {
        string name = token.StartsWith("--", StringComparison.Ordinal) && token.IndexOf('=') is > 2 and var eq ? token[..eq] : token;
        if (verb.Refusals?.GetValueOrDefault(name) is { } why) return new UsageException(string.Format(why, spelling));
        var takers = Verbs.Where(v => v.Options.Contains(name)).Select(v => $"`Pylo {v.Name}`").ToList();
        if (takers.Count > 0) return new UsageException($"{name} goes with {string.Join(" or ", takers)}");
        if (Verbs.FirstOrDefault(v => v.OldFlag == name) is { } mode)
            return new UsageException($"{name} is the verb `Pylo {Synopsis(mode)}`; it cannot be used with {spelling}");
        return new UsageException(token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'", showUsage: true);
    }

    static UsageException Refused(Verb verb, string spelling, ParseError error) => error.SymbolResult switch
    {
        OptionResult { Option: var o } => new UsageException($"{o.Name} needs a value ({o.HelpName})"),
        _ when verb.Arguments.Length > 0 => new UsageException($"{spelling} needs {string.Join(' ', verb.Arguments)}"),
        _ => new UsageException(error.Message),
    };

    static string Synopsis(Verb verb) => verb.Arguments.Length == 0 ? verb.Name : $"{verb.Name} {string.Join(' ', verb.Arguments)}";

    static string Left(CommandLine.Option o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";

    const string HelpRow = "--help", VersionRow = "--version";

    /// <summary>The usage of one verb, or (null) of them all: the verbs, then every option with the verbs that take it.</summary>
    public static string Usage(RunMode? mode)
    {
        var sb = new StringBuilder();
        if (mode is { } m && Verbs.First(v => v.Mode == m) is var verb)
        {
            sb.Append($"usage: Pylo {Synopsis(verb)}{(verb.Options.Length > 0 ? " [options]" : "")}\n\n{verb.Help}\n");
            if (verb.Mode == RunMode.Prefs) return sb.Append('\n').Append(PrefsCommand.Usage).Append('\n').ToString();
            var own = CommandLine.Options.Where(o => verb.Options.Contains(o.Name)).ToList();
            int w = own.Select(Left).Append(HelpRow).Max(s => s.Length) + 2;
            sb.Append("\noptions:\n");
            foreach (var o in own) sb.Append("  ").Append(Left(o).PadRight(w)).Append(o.Help).Append('\n');
            return sb.Append("  ").Append(HelpRow.PadRight(w)).Append("print this help and exit\n").ToString();
        }
        sb.Append("usage: Pylo [VERB ARGUMENTS] [options]   (no verb: play)\n\nverbs:\n");
        int vw = Verbs.Max(v => Synopsis(v).Length) + 2;
        foreach (var v in Verbs) sb.Append("  ").Append(Synopsis(v).PadRight(vw)).Append(v.Help).Append('\n');
        // One description column for all, two spaces past the longest option.
        int width = CommandLine.Options.Select(Left).Append(VersionRow).Max(s => s.Length) + 2;
        sb.Append("\noptions (each with the verbs that take it):\n");
        foreach (var o in CommandLine.Options)
        {
            var takers = Verbs.Where(v => v.Options.Contains(o.Name)).Select(v => v.Name);
            sb.Append("  ").Append(Left(o).PadRight(width)).Append(o.Help).Append(" [").AppendJoin(", ", takers).Append("]\n");
        }
        sb.Append("  ").Append(HelpRow.PadRight(width)).Append("print this help and exit (Pylo VERB --help: the verb's own)\n");
        sb.Append("  ").Append(VersionRow.PadRight(width)).Append("print the version and exit\n");
        sb.Append("\nThe old spellings of the verbs (").AppendJoin(", ", Verbs.Where(v => v.OldFlag != null).Select(v => v.OldFlag))
          .Append(") still work in this release, each with a line on what it is now.\n");
        return sb.ToString();
    }
}
