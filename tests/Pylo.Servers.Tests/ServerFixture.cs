namespace Pylo.Servers.Tests;

/// <summary>A demo server on a fresh SQLite file, on 127.0.0.1 and a free port.</summary>
public sealed class DemoServer : IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;
    public string Url => Server.BaseAddress;

    public async Task InitializeAsync() => Server = await ServerApp.StartAsync(demo: true);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
