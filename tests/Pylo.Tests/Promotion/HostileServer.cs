/*
 * Runs a small Kestrel server inside the test process and replies from a dictionary keyed by
 * request path; a path not in it gets 404. StartAsync wraps text as JSON and hands over to
 * StartBytesAsync, which builds, starts and returns the server with Url filled in. Each request is
 * recorded in Paths first, then waits if its path is held, then is answered. Call Hold before the
 * request is sent, then Arrived and Release in that order; disposal releases whatever is still
 * held.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Pylo.Tests.Promotion;

/// <summary>A server on 127.0.0.1 that answers fixed bodies (or bytes) by path: the malformed replies the reference server never gives.</summary>
public sealed class HostileServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly ConcurrentQueue<string> _paths = new();
    /// <summary>
    /// For each held path, one signal set by the request handler and one set by the test.
    /// </summary>
    readonly ConcurrentDictionary<string, (TaskCompletionSource arrived, TaskCompletionSource release)> _held = new();

    HostileServer(WebApplication app) => _app = app;

    public string Url { get; private set; } = "";
    public IReadOnlyList<string> Paths => _paths.ToArray();

    /// <summary>
    /// Holds the answers to <paramref name="path"/> until <see cref="Release"/>: a slow server, driven by
    /// signals. An unknown path held answers 404 when released.
    /// </summary>
    public void Hold(string path) => _held[path] = (new(TaskCreationOptions.RunContinuationsAsynchronously), new(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>True once a request to a held path has come in.</summary>
    public bool Arrived(string path) => _held[path].arrived.Task.IsCompleted;

    /// <summary>
    /// The path must have been held, or the lookup throws. The entry stays, so later requests to it
    /// pass straight through.
    /// </summary>
    public void Release(string path) => _held[path].release.TrySetResult();

    public static Task<HostileServer> StartAsync(Dictionary<string, (int status, string body)> answers) =>
        StartBytesAsync(answers.ToDictionary(a => a.Key, a => (a.Value.status, System.Text.Encoding.UTF8.GetBytes(a.Value.body), "application/json")));

    public static async Task<HostileServer> StartBytesAsync(Dictionary<string, (int status, byte[] body, string type)> answers)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address is known only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new HostileServer(app);
        app.Run(async context =>
        {
            server._paths.Enqueue(context.Request.Path.Value ?? "");
            if (server._held.TryGetValue(context.Request.Path.Value ?? "", out var held))
            {
                held.arrived.TrySetResult();
                // If the client gives up, the wait is cancelled; the empty continuation swallows
                // that exception, and the next line ends the request without an answer.
                await held.release.Task.WaitAsync(context.RequestAborted).ContinueWith(_ => { });
                if (context.RequestAborted.IsCancellationRequested) return;
            }
            if (!answers.TryGetValue(context.Request.Path.Value ?? "", out var a)) { context.Response.StatusCode = 404; return; }
            context.Response.StatusCode = a.status;
            context.Response.ContentType = a.type;
            await context.Response.Body.WriteAsync(a.body);
        });
        await app.StartAsync();
        server.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Held handlers are let go first, otherwise the stop would wait for requests that nobody
        // will release.
        foreach (var h in _held.Values) h.release.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
