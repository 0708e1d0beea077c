/*
 * Runs a local HTTP server inside the test process. xUnit awaits InitializeAsync before the tests
 * that use the fixture and DisposeAsync after them. Handle reads the whole request, queues a Seen
 * record and only then answers by path, so a client that has its response can already find the
 * record. Server threads write the queue while tests read it, hence the concurrent collection.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Web;

/// <summary>A Kestrel server on 127.0.0.1 (any free port) with a few fixed answers; it records what it was sent.</summary>
public sealed class TestServer : IAsyncLifetime
{
    /// <summary>
    /// Path includes the query string, and header names are looked up without regard to case.
    /// ThreadId is the thread that ran the handler once the body had been read.
    /// </summary>
    public sealed record Seen(string Method, string Path, Dictionary<string, string> Headers, byte[] Body, int ThreadId);

    WebApplication? _app;
    /// <summary>
    /// Empty until InitializeAsync has finished. It has no trailing slash, so callers append
    /// "/path".
    /// </summary>
    public string BaseUrl { get; private set; } = "";
    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>A 3×2 picture whose pixel (x, y) is (40x, 100y, 7, 255).</summary>
    public static readonly byte[] Png = MakePng();

    static byte[] MakePng()
    {
        var rgba = new byte[3 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
            {
                // Four bytes a pixel, row by row: pixel (2, 1) starts at (1 * 3 + 2) * 4 = 20 and
                // holds 80, 100, 7, 255.
                int i = (y * 3 + x) * 4;
                rgba[i] = (byte)(40 * x); rgba[i + 1] = (byte)(100 * y); rgba[i + 2] = 7; rgba[i + 3] = 255;
            }
        return ImageCodec.EncodePng(rgba, 3, 2);
    }

    /// <summary>
    /// Throws unless exactly one request had this path and query, so tests that share the server
    /// need distinct queries.
    /// </summary>
    public Seen Single(string path) => Requests.Single(r => r.Path == path);

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port. The real one is known only after StartAsync,
        // which is why the address is read back from the server.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(Handle);
        await _app.StartAsync();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = addresses.Single().TrimEnd('/');
    }

    async Task Handle(HttpContext ctx)
    {
        using var body = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(body);
        var path = ctx.Request.Path.Value ?? "";
        Requests.Enqueue(new Seen(ctx.Request.Method, path + ctx.Request.QueryString,
            ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            body.ToArray(), Environment.CurrentManagedThreadId));
        var res = ctx.Response;
        // Switches on the path without its query, so "/slow?cancel" still reaches "/slow" while
        // being recorded under its full name.
        switch (path)
        {
            case "/fail":
                res.StatusCode = 500;
                res.ContentType = "application/json";
                await res.WriteAsync("{\"data\":\"\",\"error\":\"boom\"}");
                break;
            case "/image.png":
                res.ContentType = "image/png";
                await res.Body.WriteAsync(Png);
                break;
            case "/big":
                // n bytes, with a Content-Length unless "chunked" is asked for.
                int n = int.Parse(ctx.Request.Query["n"]!, System.Globalization.CultureInfo.InvariantCulture);
                // Without a declared length an HTTP/1.1 answer is sent chunked, and the client
                // learns the size only by reading.
                if (ctx.Request.Query["chunked"].Count == 0) res.ContentLength = n;
                // Sends blocks of at most 4096 bytes: n = 5000 goes out as 4096 and 904, and n = 0
                // writes nothing.
                for (int left = n; left > 0; left -= 4096) await res.Body.WriteAsync(new byte[Math.Min(4096, left)]);
                break;
            case "/huge.png":
                // A real PNG whose header declares 5000 × 5000.
                var huge = (byte[])Png.Clone();
                // In a PNG the width is at byte 16 and the height at byte 20, both big-endian,
                // after the signature and the IHDR chunk's length and type. The edit is made on a
                // clone, because Png is shared.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 5000);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 5000);
                res.ContentType = "image/png";
                await res.Body.WriteAsync(huge);
                break;
            case "/slow":
                // Ends early when the client disconnects. The empty continuation absorbs the
                // cancellation, so the handler finishes without an exception.
                await Task.Delay(TimeSpan.FromSeconds(30), ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case "/latin1":
                res.ContentType = "text/plain; charset=iso-8859-1";
                // 0xE9 is 'é' in ISO-8859-1 but an incomplete sequence in UTF-8, so a client that
                // ignores the charset gets different text.
                await res.Body.WriteAsync(new byte[] { 0x63, 0x61, 0x66, 0xE9 }); // "café"
                break;
            default:
                res.Headers["X-Reply"] = "yes";
                res.ContentType = "text/plain; charset=utf-8";
                await res.WriteAsync("echo:" + System.Text.Encoding.UTF8.GetString(body.ToArray()));
                break;
        }
    }

    public async Task DisposeAsync()
    {
        // The field is still null if start-up failed before the application was built.
        if (_app != null) await _app.DisposeAsync();
    }
}
