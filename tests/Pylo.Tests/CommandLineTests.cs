/*
 * Pins how a command line turns into options, a verb and its arguments. Most tests call
 * CommandLine.Parse in the test process and look at the result or at the UsageException it throws;
 * others read the usage text, and the last one runs the executable to check exit codes and which
 * stream gets what. Old flag spellings such as --match must choose the same verb as the new word
 * match, and differ only in the deprecation line they add.
 */
namespace Pylo.Tests;

public class CommandLineTests
{
    [Fact]
    public void Good_lines_set_the_options()
    {
        // A value may follow its option as the next argument, as here, or after '=' as in
        // --frames=5 below; both must read alike.
        var c = CommandLine.Parse(new[] { "--frames", "30", "--screenshot", "out.png" });
        Assert.Equal(30, c.Frames);
        Assert.Equal("out.png", c.ScreenshotPath);
        Assert.False(c.Headless);

        c = CommandLine.Parse(new[] { "--headless", "--frames=5" });
        Assert.True(c.Headless);
        Assert.Equal(5, c.Frames);

        // An empty line is valid, and an option that was not given stays null instead of becoming
        // 0.
        c = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(c.Frames);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
    }

    /// <summary>
    /// The first string is a fragment of the message, the rest are the arguments. Some rows pin how
    /// a word is read: "-3" after --frames is its value, not an unknown option, and "match" after
    /// --headless is refused because a verb must come first. Where a verb has an old flag, the
    /// message names the spelling that was typed, as with export-replay and --export-replay.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'plya'", "plya")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames=ten")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("unexpected argument 'match'", "--headless", "match")]
    [InlineData("unexpected argument 'extra'", "verify-replay", "a.json", "extra")]
    [InlineData("verify-replay needs FILE", "verify-replay")]
    [InlineData("make-icon needs FILE", "make-icon")]
    [InlineData("unknown option '--bogus'", "time-to-title", "--bogus")]
    [InlineData("export-replay needs MATCH_ID FILE", "export-replay", "12")]
    [InlineData("--export-replay needs MATCH_ID FILE", "--export-replay", "12")]
    [InlineData("--verify-replay needs a value (FILE)", "--verify-replay")]
    [InlineData("--verify-worker takes no value", "--verify-worker=1")]
    [InlineData("--seed goes with `Pylo match` or `Pylo fairness-check`", "--seed", "3")]
    [InlineData("--headless goes with `Pylo play` or `Pylo match`", "verify-replay", "a.json", "--headless")]
    [InlineData("replay watches in the window; it cannot be used with --headless", "replay", "a.json", "--headless")]
    [InlineData("--replay watches in the window; it cannot be used with --headless", "--replay", "a.json", "--headless")]
    [InlineData("--replay and --match exclude each other", "--replay", "a.json", "--match")]
    [InlineData("--match is the verb `Pylo match`; it cannot be used with match", "match", "--match")]
    [InlineData("fairness-check takes --seed, --mode, --taps and --frame-rate", "fairness-check", "--autoplay")]
    [InlineData("--simulated goes with --headless", "match", "--simulated")]
    [InlineData("--showcase left the game", "--showcase")]
    [InlineData("--frame-rate is a whole number of frames per second from 10 to 1000, not '5'", "verify-worker", "--frame-rate", "5")]
    public void Bad_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        // Throws accepts this exact exception type only, so a parse error that surfaces as, say, a
        // FormatException fails the row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Each line is split at spaces, so no argument here can contain one. A verb word stands first,
    /// but its old flag may stand after other options and may take its file after '='. No verb at
    /// all means Play. For prefs, the words after the verb stay in its arguments untouched, "--type
    /// int" included.
    /// </summary>
    public static TheoryData<string, RunMode, string[], string?> Verbs => new()
    {
        // line, the verb, its arguments, what the deprecation line names (null: none)
        { "", RunMode.Play, [], null },
        { "--frames 3", RunMode.Play, [], null },
        { "play --frames 3", RunMode.Play, [], null },
        { "match --headless --seed 7", RunMode.Match, [], null },
        { "--headless --match --seed 7", RunMode.Match, [], "--match is now `Pylo match`" },
        { "verify-replay r.json --frame-rate 50", RunMode.VerifyReplay, ["r.json"], null },
        { "--verify-replay r.json --frame-rate 50", RunMode.VerifyReplay, ["r.json"], "--verify-replay is now `Pylo verify-replay FILE`" },
        { "--frame-rate=50 --verify-replay=r.json", RunMode.VerifyReplay, ["r.json"], "--verify-replay is now" },
        { "verify-worker", RunMode.VerifyWorker, [], null },
        { "--verify-worker", RunMode.VerifyWorker, [], "--verify-worker is now `Pylo verify-worker`" },
        { "export-replay 12 out.json", RunMode.ExportReplay, ["12", "out.json"], null },
        { "--export-replay 12 out.json", RunMode.ExportReplay, ["12", "out.json"], "--export-replay is now `Pylo export-replay MATCH_ID FILE`" },
        { "replay r.json --frames 9", RunMode.Replay, ["r.json"], null },
        { "--frames 9 --replay r.json", RunMode.Replay, ["r.json"], "--replay is now `Pylo replay FILE`" },
        { "fairness-check --seed 3 --taps t.txt", RunMode.FairnessCheck, [], null },
        { "--fairness-check --seed 3 --taps t.txt", RunMode.FairnessCheck, [], "--fairness-check is now" },
        { "prefs get KEY --type int", RunMode.Prefs, ["get", "KEY", "--type", "int"], null },
        { "make-icon icon.png", RunMode.MakeIcon, ["icon.png"], null },
        { "--make-icon icon.png", RunMode.MakeIcon, ["icon.png"], "--make-icon is now `Pylo make-icon FILE`" },
        { "tutorial-pictures pics", RunMode.TutorialPictures, ["pics"], null },
        { "--tutorial-pictures pics", RunMode.TutorialPictures, ["pics"], "--tutorial-pictures is now" },
        { "time-to-title", RunMode.TimeToTitle, [], null },
        { "--time-to-title", RunMode.TimeToTitle, [], "--time-to-title is now `Pylo time-to-title`" },
    };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void Old_and_new_spellings_pick_the_same_verb(string line, RunMode verb, string[] arguments, string? deprecation)
    {
        // Dropping empty entries turns the line "" into no arguments; a plain Split would pass one
        // empty argument instead.
        var c = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(verb, c.Verb);
        Assert.Equal(arguments, c.Arguments);
        // A new spelling must leave no notice at all, an old one exactly one, however many other
        // options the line has.
        if (deprecation == null) Assert.Empty(c.Deprecations);
        else Assert.Contains(deprecation, Assert.Single(c.Deprecations));
        if (deprecation != null) Assert.EndsWith("; the old spelling goes in the next release", c.Deprecations[0]);
    }

    [Fact]
    public void A_verb_reads_its_options_as_the_old_flags_did()
    {
        // The same settings in both spellings, with the old flag in the middle and --mode=2 in
        // place of --mode 2. The seed of -4 shows that a value may start with a dash, and
        // --press-at is given twice because it may repeat.
        foreach (var line in new[] { "match --headless --seed -4 --mode 2 --template points-cup --player human:0.7 --press-at 3:Space --press-at 9:Escape",
                                     "--headless --seed -4 --match --mode=2 --template points-cup --player human:0.7 --press-at 3:Space --press-at 9:Escape" })
        {
            var c = CommandLine.Parse(line.Split(' '));
            Assert.True(c.Match && c.Headless);
            Assert.Equal(-4, c.Seed);
            Assert.Equal(Pylo_Enum.ePlayMode.Life2, c.Mode);
            Assert.Equal("points-cup", c.TemplateId);
            // The number after "human:" becomes the skill, so human:0.7 gives 0.7.
            Assert.Equal(0.7f, c.Human!.Skill);
            Assert.NotNull(c.Script);
        }
        var v = CommandLine.Parse(["verify-replay", "@r.json", "--frame-rate", "100"]);
        // The leading '@' is kept: parsing hands the file argument on as it was written.
        Assert.Equal(("@r.json", 100), (v.VerifyReplay, v.FrameRate));
        // The last of a repeated value wins, as before.
        Assert.Equal(7, CommandLine.Parse(["--frames", "3", "--frames", "7"]).Frames);
        // The two words after the verb are told apart by order, first the match and then the file;
        // the match stays text here.
        var e = CommandLine.Parse(["export-replay", "12", "out.json", "--templates", "t.json"]);
        Assert.Equal(("12", "out.json", "t.json"), (e.ExportReplay, e.ExportFile, e.TemplatesFile));
    }

    /// <summary>
    /// A null verb stands for the general help. The old flag --match gets that one too; only a verb
    /// word leads to help of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, null)]
    [InlineData(new[] { "--match", "--help" }, null)]
    [InlineData(new[] { "match", "--help" }, RunMode.Match)]
    [InlineData(new[] { "verify-replay", "-h" }, RunMode.VerifyReplay)]
    [InlineData(new[] { "prefs", "--help" }, RunMode.Prefs)]
    public void Help_is_of_the_verb_named(string[] args, RunMode? verb)
    {
        // Asking for help lifts the demand for arguments: verify-replay alone is refused for its
        // missing FILE, yet with -h it parses.
        var c = CommandLine.Parse(args);
        Assert.True(c.Help);
        // Verb has a value even for general help, so HelpOfVerb has to be asked before it is
        // compared.
        Assert.Equal(verb, c.HelpOfVerb ? c.Verb : null);
        Assert.True(CommandLine.Parse(["--version"]).Version);
    }

    [Fact]
    public void A_verbs_usage_lists_its_own_options_only()
    {
        var usage = CommandModel.Usage(RunMode.VerifyReplay);
        Assert.StartsWith("usage: Pylo verify-replay FILE [options]", usage);
        Assert.Contains("--frame-rate HZ", usage);
        Assert.DoesNotContain("--seed", usage);
        // Finding --seed in the usage of match shows that its absence above comes from filtering
        // by verb, not from the option being unknown everywhere.
        Assert.Contains("--seed N", CommandModel.Usage(RunMode.Match));
        // The line break and two spaces before the name, and the space after it, make each verb
        // match only as the start of a row of its own, not as a word inside a description.
        foreach (var verb in new[] { "play", "match", "replay FILE", "verify-replay FILE", "verify-worker", "export-replay MATCH_ID FILE",
                                     "fairness-check", "prefs", "make-icon FILE", "tutorial-pictures DIR", "time-to-title" })
            Assert.Contains("\n  " + verb + " ", CommandLine.Usage);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // The names are looked for together with their value words, so changing N or FILE in the
        // usage text fails here too.
        foreach (var name in new[] { "--frames N", "--screenshot FILE", "--headless", "--help", "--version" })
            Assert.Contains(name, CommandLine.Usage);
    }

    [Fact]
    public void Usage_descriptions_start_in_one_column_apart_from_their_options()
    {
        var rows = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        // Matches the indent, the option's words with single spaces between them, and the gap of
        // two or more spaces; the length is therefore the column where the description starts. "
        // --frames N" and a gap of two give 14. A row without such a gap does not match and gives
        // 0, which the next assertion reports.
        var starts = rows.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  \S+(?: \S+)*  +").Length).ToList();
        Assert.True(starts.All(s => s > 0), "an option runs into its description");
        // One distinct value means one shared column. With no rows the check above would pass, but
        // Single fails on an empty list.
        Assert.Single(starts.Distinct());
    }

    [Fact]
    public void The_executable_says_what_an_old_spelling_is_now_and_runs_it()
    {
        // The file does not exist, so the run gets past parsing and into the verb before it fails,
        // which shows that the old spelling is still carried out.
        var missing = Path.Combine(Path.GetTempPath(), $"pylo-none-{Guid.NewGuid():N}.json");
        var old = PyloProcess.Run("--verify-replay", missing);
        var lines = old.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, old.ExitCode);
        Assert.Equal("Pylo: --verify-replay is now `Pylo verify-replay FILE`; the old spelling goes in the next release", lines[0]);
        Assert.StartsWith($"Pylo: {missing}: cannot read it", lines[1]);
        var verb = PyloProcess.Run("verify-replay", missing);
        // The new spelling must give the same exit code and the same error, and nothing else: its
        // whole error output equals the second line of the old run.
        Assert.Equal((2, lines[1]), (verb.ExitCode, verb.Err.Trim()));

        var version = PyloProcess.Run("--version");
        // Version and help were asked for, so they go to standard output with exit code 0;
        // refusals go to standard error with 2.
        Assert.Equal((0, $"Pylo {CorvelGames.AppIdentity.Version}"), (version.ExitCode, version.Out.Trim()));
        var help = PyloProcess.Run("match", "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith("usage: Pylo match [options]", help.Out);
        var wrong = PyloProcess.Run("replay", "a.json", "--seed", "3");
        // A known option with the wrong verb gets one line of reason and a pointer to --help,
        // whereas the unknown option below is followed by the usage text.
        Assert.Equal((2, "Pylo: --seed goes with `Pylo match` or `Pylo fairness-check`\nPylo --help lists the options."), (wrong.ExitCode, wrong.Err.Trim()));
        var unknown = PyloProcess.Run("match", "--bogus");
        Assert.Equal(2, unknown.ExitCode);
        Assert.StartsWith("Pylo: unknown option '--bogus'\nusage: Pylo", unknown.Err);
    }
}
