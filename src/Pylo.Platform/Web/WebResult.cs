using System.Text;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Web;

/// <summary>Why a request did not succeed.</summary>
public enum WebErrorKind
{
    None,
    /// <summary>No connection: refused, no route, name not found, TLS or transport failure.</summary>
    Connection,
    /// <summary>No complete answer within the request's time-out.</summary>
    Timeout,
    /// <summary>Not sent: the address is not an absolute http or https address, or a header is malformed.</summary>
    InvalidRequest,
    /// <summary>Stopped by <see cref="WebRequestHandle.Cancel"/>.</summary>
    Cancelled,
    /// <summary>The server answered with a status of 400 or more; the body was still read.</summary>
    Http,
    /// <summary>An image request got a successful answer whose body is not a PNG or JPEG picture (or one past the size limit).</summary>
    Decode,
    /// <summary>The answer's body is longer than the request allows; it was not read to its end and is not kept.</summary>
    TooLarge,
}

/// <summary>The answer to one web request, handed over on the main thread.</summary>
public sealed class WebResult
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    string? _text;

    public required string Url { get; init; }
    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }
    /// <summary>The answer body (empty when none).</summary>
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    /// <summary>Answer headers (also the body's, such as Content-Type), names without regard to case; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;
    public WebErrorKind ErrorKind { get; init; }
    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; init; }
    /// <summary>The decoded picture of an image request that succeeded.</summary>
    public Texture? Texture { get; init; }
    internal Encoding TextEncoding { get; init; } = Encoding.UTF8;

    /// <summary>The body as text, in the answer's charset (UTF-8 when it names none).</summary>
    public string Text => _text ??= TextEncoding.GetString(Bytes);

    public bool IsSuccess => ErrorKind == WebErrorKind.None;

    /// <summary>
    /// No answer came from a server: connection failure, time-out, a request that could not be
    /// sent (bad address or header) or a cancelled one.
    /// </summary>
    public bool IsNetworkError => ErrorKind is WebErrorKind.Connection or WebErrorKind.Timeout
        or WebErrorKind.InvalidRequest or WebErrorKind.Cancelled;

    /// <summary>The server answered with a status of 400 or more; <see cref="Bytes"/> and <see cref="Text"/> hold its body.</summary>
    public bool IsHttpError => ErrorKind == WebErrorKind.Http;

    public bool IsCancelled => ErrorKind == WebErrorKind.Cancelled;

    /// <summary>An answer header's value, or null.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    internal static WebResult Failed(string url, WebErrorKind kind, string error) =>
        new() { Url = url, ErrorKind = kind, Error = error };

    public override string ToString() => IsSuccess ? $"{StatusCode} {Url}" : $"{ErrorKind} {Url}: {Error}";
}
