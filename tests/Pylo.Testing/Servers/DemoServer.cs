/*
 * Runs one demo server for a whole test class: xunit awaits InitializeAsync before the tests and
 * DisposeAsync after them, so Server and Url are usable only in between.
 */
using Pylo.Servers;

namespace Pylo.Testing;

/// <summary>A demo server for a test class (<c>IClassFixture&lt;DemoServer&gt;</c>).</summary>
public sealed class DemoServer : Xunit.IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;
    public string Url => Server.BaseAddress;

    public async Task InitializeAsync() => Server = await ReferenceServer.DemoAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
