/*
 * Exercises WebRequests against a live TestServer while a HeadlessHost supplies the frames. A
 * transfer runs in the background and its answer is handed over when the host steps, so most tests
 * start a request, let Drive step the host until the handle is done, and then check the result.
 * Results fall into separate groups: success, HTTP error, network error, and answers that arrived
 * but were too large or could not be decoded. What was really sent is read from the server's
 * records.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Web;

namespace Pylo.Platform.Tests.Web;

/// <summary>
/// xUnit creates one server for the whole class, so its recorded requests build up across tests.
/// That is why the addresses carry distinguishing queries.
/// </summary>
public class WebRequestTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>Runs frames until the request is done (real time passes between frames for the transfer).</summary>
    static WebResult Drive(HeadlessHost host, WebRequestHandle h)
    {
        // Result is read only once IsDone is true, which is what the null-forgiving operator below
        // relies on.
        Waits.StepUntil(() => host.Step(), () => h.IsDone, "the request never completed");
        return h.Result!;
    }

    static KeyValuePair<string, string> H(string name, string value) => new(name, value);

    [Fact]
    public void Put_sends_headers_and_body_and_reads_status_body_and_headers()
    {
        using var host = new HeadlessHost();
        // 'ë' takes two bytes in UTF-8, so both the echoed text and the recorded bytes would show
        // a wrong encoding.
        var body = Encoding.UTF8.GetBytes("{\"matchID\":7,\"name\":\"Zoë\"}");
        var h = WebRequests.Put(server.BaseUrl + "/echo?x=1", body, "text/plain",
            [H("Content-Type", "application/json"), H("cp-bid", "com.example.pylo"), H("cp-env", "s")]);
        var r = Drive(host, h);

        Assert.True(r.IsSuccess);
        Assert.False(r.IsHttpError || r.IsNetworkError);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("echo:{\"matchID\":7,\"name\":\"Zoë\"}", r.Text);
        // Asked for in lower case although the server sends "X-Reply": header lookup ignores case.
        Assert.Equal("yes", r.GetHeader("x-reply"));
        Assert.StartsWith("text/plain", r.Headers["Content-Type"]);

        var seen = server.Single("/echo?x=1");
        Assert.Equal("PUT", seen.Method);
        Assert.Equal(body, seen.Body);
        Assert.Equal("application/json", seen.Headers["Content-Type"]); // the header replaces the call's content type
        Assert.Equal("com.example.pylo", seen.Headers["cp-bid"]);
        Assert.Equal("s", seen.Headers["cp-env"]);
    }

    [Fact]
    public void Get_carries_body_headers_without_a_body()
    {
        using var host = new HeadlessHost();
        // Content-Type describes a body, yet it has to be sent on a GET that has none. The bare
        // "echo:" shows that the body was empty.
        var r = Drive(host, WebRequests.Get(server.BaseUrl + "/echo?get", [H("Content-Type", "application/json"), H("cp-pfm", "2")]));
        Assert.Equal("echo:", r.Text);
        var seen = server.Single("/echo?get");
        Assert.Equal(("GET", "application/json", "2"), (seen.Method, seen.Headers["Content-Type"], seen.Headers["cp-pfm"]));
    }

    [Fact]
    public void Error_status_is_an_http_error_with_its_body_read()
    {
        using var host = new HeadlessHost();
        var r = Drive(host, WebRequests.Put(server.BaseUrl + "/fail", "{}", "application/json"));
        Assert.True(r.IsHttpError);
        // An answer with status 500 did arrive, so it counts as neither a network error nor a
        // success, and its body stays readable.
        Assert.False(r.IsNetworkError || r.IsSuccess);
        Assert.Equal(500, r.StatusCode);
        Assert.Equal("{\"data\":\"\",\"error\":\"boom\"}", r.Text);
        Assert.Contains("500", r.Error);
    }

    [Fact]
    public void Text_is_decoded_in_the_answers_charset()
    {
        using var host = new HeadlessHost();
        Assert.Equal("café", Drive(host, WebRequests.Get(server.BaseUrl + "/latin1")).Text);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass a cap of 1000 and 1001 do not. Both sizes are tried
    /// with a declared length and chunked, where the excess shows only while reading. The last case
    /// is far over its cap.
    /// </summary>
    [Theory]
    [InlineData("n=1000", 1000, WebErrorKind.None)]
    [InlineData("n=1001", 1000, WebErrorKind.TooLarge)]
    [InlineData("n=1000&chunked", 1000, WebErrorKind.None)]
    [InlineData("n=1001&chunked", 1000, WebErrorKind.TooLarge)]
    [InlineData("n=5000000&chunked", 65536, WebErrorKind.TooLarge)]
    public void A_body_past_the_requests_cap_is_not_kept(string query, int maxBytes, WebErrorKind kind)
    {
        using var host = new HeadlessHost();
        var r = Drive(host, WebRequests.Get(server.BaseUrl + "/big?" + query, maxBytes: maxBytes));
        Assert.Equal(kind, r.ErrorKind);
        // The status had already arrived, so it is kept and this is not a network error; only the
        // body is dropped, leaving zero bytes.
        Assert.Equal(200, r.StatusCode);
        Assert.False(r.IsNetworkError);
        Assert.Equal(kind == WebErrorKind.None ? maxBytes : 0, r.Bytes.Length);
    }

    /// <summary>
    /// Binds port 0 to get a free port from the system, then stops listening, so a connection to
    /// the returned port is refused.
    /// </summary>
    static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The first argument is either the name of a case in the switch or, when no name matches, the
    /// address itself. Only absolute http addresses get as far as a transfer; other schemes, bare
    /// paths and plain text are invalid requests.
    /// </summary>
    [Theory]
    [InlineData("refused", WebErrorKind.Connection)]
    [InlineData("timeout", WebErrorKind.Timeout)]
    [InlineData("ftp://127.0.0.1/x", WebErrorKind.InvalidRequest)]
    [InlineData("file:///etc/passwd", WebErrorKind.InvalidRequest)]
    [InlineData("/etc/passwd", WebErrorKind.InvalidRequest)]
    [InlineData("javascript:alert(1)", WebErrorKind.InvalidRequest)]
    [InlineData("not an address", WebErrorKind.InvalidRequest)]
    [InlineData("", WebErrorKind.InvalidRequest)]
    [InlineData("header injection", WebErrorKind.InvalidRequest)]
    [InlineData("bad header name", WebErrorKind.InvalidRequest)]
    public void Requests_without_an_answer_are_network_errors(string what, WebErrorKind kind)
    {
        using var host = new HeadlessHost();
        var h = what switch
        {
            "refused" => WebRequests.Get($"http://127.0.0.1:{ClosedPort()}/x"),
            "timeout" => WebRequests.Get(server.BaseUrl + "/slow", timeoutSeconds: 0.3f),
            "header injection" => WebRequests.Get(server.BaseUrl + "/echo?inj", [H("cp-ver", "1\r\nX-Evil: 1")]),
            "bad header name" => WebRequests.Get(server.BaseUrl + "/echo?name", [H("bad name:", "1")]),
            _ => WebRequests.Get(what),
        };
        Assert.False(h.IsDone); // even a request refused at once is answered on a frame
        var r = Drive(host, h);
        Assert.Equal(kind, r.ErrorKind);
        Assert.True(r.IsNetworkError);
        Assert.False(r.IsHttpError || r.IsSuccess);
        // No response was received, so there is no status to report and it stays 0.
        Assert.Equal(0, r.StatusCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
        // The two requests with bad headers must be refused before anything is sent, so the server
        // has no record of them.
        Assert.DoesNotContain(server.Requests, s => s.Path is "/echo?inj" or "/echo?name");
    }

    /// <summary>
    /// Waits for a handle inside a routine, then notes the result and the thread on which the
    /// routine was resumed.
    /// </summary>
    sealed class Waiter : Component
    {
        public WebResult? Got;
        public int Thread;
        public IEnumerator Await(WebRequestHandle h)
        {
            yield return h;
            Got = h.Result;
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Answer_is_handed_over_on_the_main_thread_at_a_frame()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        int callbackThread = 0, calls = 0;
        var h = WebRequests.Get(server.BaseUrl + "/echo?thread").OnComplete(_ => { calls++; callbackThread = Environment.CurrentManagedThreadId; });
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Await(h));

        // HasArrived turns true when the transfer ends, whereas IsDone needs a frame. Spinning
        // here without stepping the host keeps the two states apart.
        Assert.True(SpinWait.SpinUntil(() => h.HasArrived, TimeSpan.FromSeconds(20)));
        // Leaves time for a callback wrongly run from the transfer's thread to show up in the
        // checks below.
        Thread.Sleep(20);
        Assert.False(h.IsDone); // arrived on the transfer's thread, but nothing is handed over between frames
        Assert.Equal(0, calls);

        host.Step();
        Assert.True(h.IsDone);
        // One step hands the answer over: the callback has run exactly once, on the thread that
        // called Step.
        Assert.Equal((1, main), (calls, callbackThread));
        Assert.NotEqual(main, server.Single("/echo?thread").ThreadId);
        // The routine is checked only after this second step, so it may resume on either frame.
        host.Step();
        Assert.Same(h.Result, waiter.Got);
        Assert.Equal(main, waiter.Thread);

        int late = 0;
        h.OnComplete(_ => late++); // added after the answer: runs at once
        Assert.Equal(1, late);
    }

    [Fact]
    public void Cancel_ends_the_request_at_once_and_skips_its_callbacks()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var h = WebRequests.Get(server.BaseUrl + "/slow?cancel").OnComplete(_ => calls++);
        // Waits until the server has the request, so that Cancel hits a transfer under way and not
        // one still to be sent.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Any(r => r.Path == "/slow?cancel"), TimeSpan.FromSeconds(20)));
        h.Cancel();
        // Cancel completes the handle without a frame, unlike an ordinary answer or a refused
        // request.
        Assert.True(h.IsDone);
        Assert.True(h.Result!.IsCancelled && h.Result.IsNetworkError);
        Assert.True(SpinWait.SpinUntil(() => h.HasArrived, TimeSpan.FromSeconds(20))); // the transfer stopped too
        // Steps on after the transfer has ended, to show that its late outcome neither runs the
        // callback nor replaces the cancelled result.
        host.Step(3);
        Assert.Equal(0, calls);
        Assert.True(h.Result.IsCancelled);
    }

    [Fact]
    public void Image_answers_are_decoded_and_anything_else_is_an_error_result()
    {
        using var host = new HeadlessHost();
        var ok = Drive(host, WebRequests.GetImage(server.BaseUrl + "/image.png"));
        Assert.True(ok.IsSuccess);
        Assert.Equal((3, 2), (ok.Texture!.Width, ok.Texture.Height));
        // Pixel (2, 1) of the server's picture is (40 * 2, 100 * 1, 7, 255). It differs along both
        // axes, so a flipped or swapped image would fail.
        Assert.Equal(Color.FromBytes(80, 100, 7, 255), ok.Texture.GetPixel(2, 1));

        var text = Drive(host, WebRequests.GetImage(server.BaseUrl + "/echo?img"));
        Assert.Equal((WebErrorKind.Decode, 200), (text.ErrorKind, text.StatusCode));
        // A decode failure is a group of its own: the exchange worked with status 200, so none of
        // the three flags is set, and callers must look at ErrorKind.
        Assert.False(text.IsSuccess || text.IsNetworkError || text.IsHttpError);
        Assert.Null(text.Texture);

        var huge = Drive(host, WebRequests.GetImage(server.BaseUrl + "/huge.png"));
        Assert.Equal(WebErrorKind.Decode, huge.ErrorKind); // refused from its header, never decoded
        Assert.Contains("5000x5000", huge.Error);

        // The body here is JSON and no picture either, but the error status takes precedence over
        // decoding.
        var failed = Drive(host, WebRequests.GetImage(server.BaseUrl + "/fail"));
        Assert.True(failed.IsHttpError);
        Assert.Null(failed.Texture);
    }
}
