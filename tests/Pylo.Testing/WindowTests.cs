using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pylo.Testing;

/// <summary>
/// Whether a window can open here (an X display), and whether window tests must run: with
/// PYLO_REQUIRE_WINDOW_TESTS=1 (set by CI) a missing display fails them instead of skipping them,
/// so a machine without one cannot pass by running none.
/// </summary>
public static class WindowTests
{
    public const string RequireVariable = "PYLO_REQUIRE_WINDOW_TESTS";
    public const string NoDisplay = "no display (run under xvfb-run)";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) is "1" or "true";

    /// <summary>The skip reason for a window test here, or null when it runs (or must fail).</summary>
    internal static string? SkipReason => HasDisplay || Required ? null : NoDisplay;

    /// <summary>A test case that fails with the reason when window tests must run and cannot; else null.</summary>
    internal static IXunitTestCase[]? Refused(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method) =>
        HasDisplay || !Required
            ? null
            : [new ExecutionErrorTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
                $"window test without a display, and {RequireVariable}=1 asks for every window test to run: start the tests under xvfb-run")];
}

/// <summary>A test that opens a window: skipped without a display, failed there when window tests are required.</summary>
[XunitTestCaseDiscoverer("Pylo.Testing.WindowFactDiscoverer", "Pylo.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute() => Skip = WindowTests.SkipReason;
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Pylo.Testing.WindowTheoryDiscoverer", "Pylo.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : SkippableTheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTests.SkipReason;
}

public sealed class WindowFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    readonly SkippableFactDiscoverer _inner = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        WindowTests.Refused(sink, options, method) ?? _inner.Discover(options, method, attribute);
}

public sealed class WindowTheoryDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    readonly SkippableTheoryDiscoverer _inner = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        WindowTests.Refused(sink, options, method) ?? _inner.Discover(options, method, attribute);
}
