/*
 * Turns the arguments of one web request into an HTTP message, sends it over the shared client and
 * reports how it ended as a WebResult. Build runs on the caller's thread and either yields a
 * message or says why it cannot be sent. Transfer then runs on the thread pool: it sends the
 * message, has ReadBody collect the body up to a byte limit and Answer turn it into the result.
 * Failures become results too, and handle.Arrive passes each one to the host's main thread.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Pylo.Platform.Hosting;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Web;

public static partial class WebRequests
{
    // One client for the process: it pools connections and never ties up sockets per request.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2), // picks up DNS changes
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = 10,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own time-out
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    /// <summary>
    /// Returns null with the reason in invalid, or a message with invalid null, which the caller
    /// must hand on to be disposed.
    /// </summary>
    static HttpRequestMessage? Build(HttpMethod method, string? url, byte[]? body, string? contentType,
        IEnumerable<KeyValuePair<string, string>>? headers, out string? invalid)
    {
        invalid = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            invalid = $"'{url}' is not an http or https address.";
            return null;
        }
        var request = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType) && !request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType))
                invalid = $"Content type '{contentType}' is not valid.";
        }
        foreach (var (name, value) in headers ?? [])
        {
            // The first failure ends the loop and keeps its message; a refused content type means
            // no header is tried.
            if (invalid != null) break;
            // Values are added without validation below, so line breaks and NUL must be turned
            // away here.
            if (value == null || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
                invalid = $"Header '{name}' has a value that cannot be sent.";
            else if (!AddHeader(request, name, value))
                invalid = $"'{name}' is not a header name that can be set.";
        }
        if (invalid == null) return request;
        request.Dispose();
        return null;
    }

    static bool AddHeader(HttpRequestMessage request, string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) return true;
            // Not a request header: a body header (Content-Type...), which replaces the body's own.
            request.Content ??= new ByteArrayContent(Array.Empty<byte>());
            // TryAddWithoutValidation adds to the values already there. Removing first lets a
            // Content-Type among the headers win over the contentType argument.
            request.Content.Headers.Remove(name);
            return request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        catch (FormatException) { return false; } // a name with characters a header cannot have
    }

    /// <summary>
    /// Owns the request and disposes it on success and failure alike.
    /// </summary>
    static async Task Transfer(WebRequestHandle handle, HttpRequestMessage request, EngineHost host, TimeSpan? timeout, bool image, int maxBytes)
    {
        WebResult result;
        // Fires on the handle's cancel or on the time-out; the handle's own token later tells
        // which.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(handle.CancellationToken);
        if (timeout is { } t) timer.CancelAfter(t);
        try
        {
            // Returns once the headers are in, so ReadBody can stop at maxBytes before the body is
            // buffered. The same token covers the body, so the time-out spans both.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            var bytes = await ReadBody(response, maxBytes, timer.Token).ConfigureAwait(false);
            result = bytes == null
                ? new WebResult
                {
                    Url = handle.Url,
                    StatusCode = (int)response.StatusCode,
                    ErrorKind = WebErrorKind.TooLarge,
                    Error = $"The answer is longer than {maxBytes} bytes."
                }
                : Answer(handle.Url, response, bytes, image);
        }
        catch (OperationCanceledException) when (handle.CancelRequested)
        {
            result = WebResult.Failed(handle.Url, WebErrorKind.Cancelled, "The request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            result = WebResult.Failed(handle.Url, WebErrorKind.Timeout, $"No answer within {timeout?.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            result = WebResult.Failed(handle.Url, WebErrorKind.Connection, Describe(e));
        }
        catch (Exception e) // any other failure must still end the request, or its waiters hang
        {
            // A connection lost while the body is read can end here, as an IOException.
            result = WebResult.Failed(handle.Url, WebErrorKind.Connection, e.Message);
        }
        finally { request.Dispose(); }
        handle.Arrive(result, host);
    }

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/> (read no further than that).</summary>
    static async Task<byte[]?> ReadBody(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        // The length is null when the server names none; the comparison is then false and the loop
        // below does the counting.
        if (response.Content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing: with a limit of 100 and 90 bytes held, 20 more give null,
            // while 10 more still fit.
            if (body.Length + read > maxBytes) return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>
    /// An answer of status 400 or above keeps its bytes and headers, so the caller can read the
    /// server's error body.
    /// </summary>
    static WebResult Answer(string url, HttpResponseMessage response, byte[] bytes, bool image)
    {
        int status = (int)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Repeated values are joined into one text, and the indexer lets a body header replace a
        // response header of the same name instead of throwing.
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        var encoding = TextEncoding(response.Content.Headers.ContentType);
        Texture? texture = null;
        var (kind, error) = status >= 400 ? (WebErrorKind.Http, $"HTTP {status} {response.ReasonPhrase}".TrimEnd()) : (WebErrorKind.None, null);
        if (image && kind == WebErrorKind.None)
        {
            // The name passed is the path's last segment without the query: /a/b.png?v=2 gives
            // b.png. When decoding fails the texture stays null but the bytes are kept.
            try { texture = ImageCodec.Decode(bytes, Path.GetFileName(new Uri(url).AbsolutePath), ImageCodec.DefaultMaxSide); }
            catch (InvalidDataException e) { (kind, error) = (WebErrorKind.Decode, e.Message); }
        }
        return new WebResult
        {
            Url = url,
            StatusCode = status,
            Bytes = bytes,
            Headers = headers,
            TextEncoding = encoding,
            Texture = texture,
            ErrorKind = kind,
            Error = error
        };
    }

    /// <summary>
    /// Falls back to UTF-8 when the charset is missing or unknown to .NET; quotes around the name
    /// are stripped first.
    /// </summary>
    static Encoding TextEncoding(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    /// <summary>The exception's message with the socket-level cause, e.g. "Connection refused (127.0.0.1:9)".</summary>
    static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException?.Message;
        // The cause is added only when the message does not already contain it, so it is not told
        // twice.
        return inner == null || e.Message.Contains(inner) ? e.Message : $"{e.Message} ({inner})";
    }
}
