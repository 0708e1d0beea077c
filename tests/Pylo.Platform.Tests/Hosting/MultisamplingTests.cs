/*
 * Checks how multisampling is chosen: renderer names are sorted into software and hardware, the
 * environment setting is parsed, and real windows show which of them wins. An explicit constructor
 * argument beats the setting, and the setting beats the automatic choice, which is off on software
 * renderers. Tests that touch the setting go through WithSetting, which puts the old value back.
 */
using Pylo.Platform.Device;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>The multisampling choice; it reads the process's environment, so it runs with the window tests, serially.</summary>
[Collection("Window")]
public class MultisamplingTests
{
    /// <summary>
    /// "Mesa" in a name is not enough to mean software: the Intel entry carries it and must count
    /// as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M1", false)]
    public void Software_renderers_are_known_by_name(string renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Null means no choice was made and is not the same as 0, which asks for no samples. An unset
    /// and an empty variable both give null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", 0)]
    [InlineData("4", 4)]
    [InlineData(" 4 ", 4)]
    public void The_setting_gives_the_samples_or_nothing(string? value, int? samples) =>
        WithSetting(value, () => Assert.Equal(samples, Multisampling.FromEnvironment()));

    /// <summary>
    /// Being a number is not enough: 2 is refused as "on" is.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("on")]
    [InlineData("-4")]
    public void A_malformed_setting_is_refused_by_name(string value) =>
        WithSetting(value, () =>
        {
            var e = Assert.Throws<InvalidOperationException>(() => Multisampling.FromEnvironment());
            Assert.Contains(Multisampling.Setting, e.Message);
            Assert.Contains(value, e.Message);
        });

    [WindowFact]
    public void The_window_turns_multisampling_off_on_software_GL_unless_asked_for()
    {
        bool software;
        WithSetting(null, () =>
        {
            // The host is disposed when the lambda ends, so each window is closed before the next
            // case opens its own.
            using var host = new WindowHost("msaa auto", 180, 320);
            software = Multisampling.IsSoftwareRenderer(DeviceInfo.GraphicsDeviceName);
            Assert.Equal(!software, host.IsMultisampled);
            Assert.Equal(software, Multisampling.ProbeSoftware()); // the probe saw it coming
        });
        WithSetting("4", () =>
        {
            using var host = new WindowHost("msaa asked", 180, 320);
            Assert.True(host.IsMultisampled);
        });
        WithSetting("0", () =>
        {
            using var host = new WindowHost("msaa off", 180, 320);
            Assert.False(host.IsMultisampled);
        });
        WithSetting("0", () =>
        {
            using var host = new WindowHost("msaa by option", 180, 320, multisample: true);
            Assert.True(host.IsMultisampled); // the explicit argument (the command line) wins
        });
    }

    /// <summary>
    /// The variable belongs to the whole process, so it is restored even when an assertion in the
    /// body throws. A null value removes it.
    /// </summary>
    static void WithSetting(string? value, Action body)
    {
        var old = Environment.GetEnvironmentVariable(Multisampling.Setting);
        Environment.SetEnvironmentVariable(Multisampling.Setting, value);
        try { body(); }
        finally { Environment.SetEnvironmentVariable(Multisampling.Setting, old); }
    }
}
