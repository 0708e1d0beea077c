using System.Diagnostics;
using Pylo.Platform.Device;

namespace Pylo.Platform.Tests.Device;

public class BrowserTests
{
    sealed class Recorder
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Result = true;
        public bool Launch(ProcessStartInfo psi) { Started.Add(psi); return Result; }
    }

    [Theory]
    [InlineData("https://example.com/games?id=7&ref=menu", "https://example.com/games?id=7&ref=menu")]
    [InlineData("http://127.0.0.1:1554/promo", "http://127.0.0.1:1554/promo")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("https://example.com/a;rm%20-rf$(x)`y`", "https://example.com/a;rm%20-rf$(x)%60y%60")] // shell syntax stays inert data
    public void Accepted_addresses_reach_the_opener_as_one_argument(string url, string expected)
    {
        foreach (var (os, program) in new[] { (DesktopOs.Linux, "xdg-open"), (DesktopOs.MacOS, "open") })
        {
            var r = new Recorder();
            Assert.True(new UrlOpener(r.Launch, os).Open(url));
            var psi = Assert.Single(r.Started);
            Assert.Equal(program, psi.FileName);
            Assert.Equal(new[] { expected }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
            Assert.False(psi.UseShellExecute);
        }
        var w = new Recorder();
        Assert.True(new UrlOpener(w.Launch, DesktopOs.Windows).Open(url));
        var shell = Assert.Single(w.Started);
        Assert.Equal((expected, true, 0), (shell.FileName, shell.UseShellExecute, shell.ArgumentList.Count));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("www.example.com")]
    [InlineData("ftp://example.com/x")]
    [InlineData("http:example.com")]
    [InlineData("http:\\\\example.com")]
    [InlineData("https://")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("https://example.com/\u0007")]
    [InlineData(" https://example.com")]
    [InlineData("https://user:pass@example.com/")]
    [InlineData("https://[::1/")]
    public void Other_addresses_are_refused_with_a_warning(string? url)
    {
        var r = new Recorder();
        var warned = false;
        void Sink(LogLevel level, string m) { if (level == LogLevel.Warning && m.StartsWith("Refused to open", StringComparison.Ordinal)) warned = true; }
        Log.Written += Sink;
        try { Assert.False(new UrlOpener(r.Launch, DesktopOs.Linux).Open(url)); }
        finally { Log.Written -= Sink; }
        Assert.Empty(r.Started);
        Assert.True(warned);
    }

    [Fact]
    public void A_launcher_that_fails_or_a_system_without_one_reports_false()
    {
        var r = new Recorder { Result = false };
        Assert.False(new UrlOpener(r.Launch, DesktopOs.Linux).Open("https://example.com"));
        Assert.Single(r.Started);
        var none = new Recorder();
        Assert.False(new UrlOpener(none.Launch, DesktopOs.Other).Open("https://example.com"));
        Assert.Empty(none.Started);
    }
}
