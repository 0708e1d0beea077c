using System.Text;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Web;

/// <summary>
/// HTTP requests over one shared connection pool. Every call returns at once with a
/// <see cref="WebRequestHandle"/>; the transfer runs in the background and the answer is handed
/// back on the main thread of the calling host (<see cref="EngineHost.Post"/>), never earlier than
/// the next frame start. Only absolute http and https addresses are sent; anything else is
/// answered with an <see cref="WebErrorKind.InvalidRequest"/> result. Headers are sent in the order
/// given; body headers such as Content-Type are put on the body (an empty one for a GET).
/// </summary>
/// <example>
/// <code>
/// var h = WebRequests.Put(url, JsonRecords.ToUtf8Bytes(body), "application/json", headers);
/// yield return h;                        // inside a routine
/// if (h.Result!.IsNetworkError) Log.Info(h.Result.Error!);
/// </code>
/// </example>
public static partial class WebRequests
{
    static float _defaultTimeout = 10f;

    /// <summary>
    /// Seconds a request may take, connection to last body byte, when the call gives none or a
    /// value that is not positive (10). Longer than a day counts as a day, except <see cref="NoTimeout"/>.
    /// </summary>
    public static float DefaultTimeoutSeconds
    {
        get => _defaultTimeout;
        set => _defaultTimeout = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A time-out must be positive.");
    }

    /// <summary>Largest answer body kept, in bytes, when a request names no smaller limit; a larger one is a <see cref="WebErrorKind.TooLarge"/> result.</summary>
    public const int MaxResponseBytes = 64 * 1024 * 1024;

    /// <summary>A time-out that means none: the request waits for its answer as long as the process runs (or until cancelled).</summary>
    public const float NoTimeout = float.PositiveInfinity;

    public static WebRequestHandle Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null,
        int maxBytes = MaxResponseBytes) =>
        Send(HttpMethod.Get, url, null, null, headers, timeoutSeconds, image: false, maxBytes);

    /// <summary>GET whose answer body is decoded (PNG or JPEG) into <see cref="WebResult.Texture"/>; an undecodable body is a <see cref="WebErrorKind.Decode"/> result.</summary>
    public static WebRequestHandle GetImage(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        Send(HttpMethod.Get, url, null, null, headers, timeoutSeconds, image: true);

    public static WebRequestHandle Put(string url, byte[] body, string contentType = "application/octet-stream",
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null, int maxBytes = MaxResponseBytes) =>
        Send(HttpMethod.Put, url, body, contentType, headers, timeoutSeconds, image: false, maxBytes);

    /// <summary>PUT of <paramref name="body"/> as UTF-8 text.</summary>
    public static WebRequestHandle Put(string url, string body, string contentType = "text/plain; charset=utf-8",
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        Put(url, Encoding.UTF8.GetBytes(body), contentType, headers, timeoutSeconds);

    public static WebRequestHandle Post(string url, byte[] body, string contentType = "application/octet-stream",
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        Send(HttpMethod.Post, url, body, contentType, headers, timeoutSeconds, image: false);

    /// <summary>POST of <paramref name="body"/> as UTF-8 text.</summary>
    public static WebRequestHandle Post(string url, string body, string contentType = "text/plain; charset=utf-8",
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType, headers, timeoutSeconds);

    /// <summary>
    /// Sends a request with any method; <paramref name="body"/> null for none. <paramref name="timeoutSeconds"/>
    /// null or not positive takes <see cref="DefaultTimeoutSeconds"/>, <see cref="NoTimeout"/> sets none;
    /// an answer body longer than <paramref name="maxBytes"/> is not read (<see cref="WebErrorKind.TooLarge"/>).
    /// Nothing of the transfer runs on the calling thread, not even the connection's set-up.
    /// </summary>
    public static WebRequestHandle Send(HttpMethod method, string url, byte[]? body, string? contentType,
        IEnumerable<KeyValuePair<string, string>>? headers, float? timeoutSeconds, bool image, int maxBytes = MaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(method);
        var host = EngineHost.Current;
        var handle = new WebRequestHandle(url ?? "");
        host.WorkStarted();
        var request = Build(method, url, body, contentType, headers, out var invalid);
        if (request == null)
        {
            handle.Arrive(WebResult.Failed(handle.Url, WebErrorKind.InvalidRequest, invalid!), host);
            return handle;
        }
        float seconds = timeoutSeconds is > 0 ? timeoutSeconds.Value : DefaultTimeoutSeconds;
        TimeSpan? timeout = float.IsPositiveInfinity(seconds) ? null : TimeSpan.FromSeconds(Math.Min(seconds, 86_400f));
        var limit = Math.Clamp(maxBytes, 0, MaxResponseBytes);
        _ = Task.Run(() => Transfer(handle, request, host, timeout, image, limit));
        return handle;
    }
}
