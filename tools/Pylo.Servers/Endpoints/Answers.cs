using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.OpenApi;
using Pylo.Servers.Wire;

namespace Pylo.Servers.Endpoints;

static class Answers
{
    /// <summary>A handler of the whole context whose result is written (a bare context lambda would be taken as a request delegate, its result dropped).</summary>
    public static Delegate Handler(Func<HttpContext, Task<IResult>> handle) => handle;

    /// <summary>The OpenAPI description of a game endpoint: its cp- headers, a JSON body, the JSON answers.</summary>
    public static RouteHandlerBuilder Describe(this RouteHandlerBuilder route, string summary, bool body = true, Type? answer = null)
    {
        route.WithSummary(summary)
            .Produces(StatusCodes.Status200OK, answer ?? typeof(TextAnswer), "application/json")
            .Produces<TextAnswer>(StatusCodes.Status400BadRequest, "application/json");
        if (body) route.Produces<TextAnswer>(StatusCodes.Status413PayloadTooLarge, "application/json");
        return route.AddOpenApiOperationTransformer((op, _, _) =>
        {
            op.Description = "Headers: cp-bid (package id), cp-pfm (platform number), cp-ver (version), cp-env (\"p\" or \"s\").";
            // Described here, not as Accepts metadata: that would make routing refuse another type with 415 before the endpoint's own 400.
            if (body)
                op.RequestBody = new OpenApiRequestBody
                {
                    Required = true,
                    Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.Object } } },
                };
            return Task.CompletedTask;
        });
    }

    public static IResult Json<T>(T value, int status = 200) =>
        Results.Text(JsonSerializer.Serialize(value, WireJson.Options), "application/json; charset=utf-8", statusCode: status);

    public static IResult Ok(string data) => Json(new TextAnswer { data = data, error = "" });

    public static IResult Error(int status, string error) => Json(new TextAnswer { data = "", error = error }, status);

    /// <summary>The whole request body, or null (and <paramref name="error"/>) past <see cref="ServerApp.MaxBodyBytes"/>.</summary>
    public static async Task<(byte[]? body, IResult? error)> ReadBodyAsync(HttpRequest request)
    {
        if (request.ContentLength > ServerApp.MaxBodyBytes) return (null, TooLarge(request));
        using var buffer = new MemoryStream(request.ContentLength is long length ? (int)length : 0);
        // Every report passes here: the chunk is borrowed, not made per request.
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(8192);
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk)) > 0)
            {
                if (buffer.Length + n > ServerApp.MaxBodyBytes) return (null, TooLarge(request));
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return (null, TooLarge(request)); }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chunk); }
        var body = new ReadBody(buffer.ToArray());
        request.HttpContext.Features.Set(body);
        return (body.Bytes, null);
    }

    // The rest of the body is never read, so the connection cannot carry another request: say so, or the client's next one dies on it.
    static IResult TooLarge(HttpRequest request)
    {
        request.HttpContext.Response.Headers.Connection = "close";
        return Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {ServerApp.MaxBodyBytes} bytes");
    }
}

/// <summary>
/// A request body as the endpoint read it, kept with the request for the request log (which then
/// need not buffer the body and read it again) and decoded once for whoever wants its text.
/// </summary>
sealed class ReadBody(byte[] bytes)
{
    string? _text;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);
}
