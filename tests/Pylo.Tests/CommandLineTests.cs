namespace Pylo.Tests;

public class CommandLineTests
{
    [Fact]
    public void Good_lines_set_the_options()
    {
        var c = CommandLine.Parse(new[] { "--frames", "30", "--screenshot", "out.png" });
        Assert.Equal(30, c.Frames);
        Assert.Equal("out.png", c.ScreenshotPath);
        Assert.False(c.Headless);

        c = CommandLine.Parse(new[] { "--headless", "--frames=5" });
        Assert.True(c.Headless);
        Assert.Equal(5, c.Frames);

        c = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(c.Frames);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames=ten")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    public void Bad_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var name in new[] { "--frames N", "--screenshot FILE", "--headless", "--help" })
            Assert.Contains(name, CommandLine.Usage);
    }

    [Fact]
    public void Usage_descriptions_start_in_one_column_apart_from_their_options()
    {
        var rows = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        var starts = rows.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  \S+(?: \S+)*  +").Length).ToList();
        Assert.True(starts.All(s => s > 0), "an option runs into its description");
        Assert.Single(starts.Distinct());
    }
}
