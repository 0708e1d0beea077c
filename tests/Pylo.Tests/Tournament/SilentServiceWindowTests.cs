/*
 * Runs the game's time-to-title command against a local listener that accepts connections and
 * sends nothing, and checks that the title still comes. The accept loop signals the first
 * connection, which proves that the game did ask. The log and both output streams must then hold
 * no report of a missing answer.
 */
using System.Net;
using System.Net.Sockets;

namespace Pylo.Tests.Tournament;

public class SilentServiceWindowTests
{
    [WindowFact]
    public void A_service_that_takes_the_connection_but_never_answers_does_not_hold_the_title_back()
    {
        // Port 0 lets the system pick a free port, read back from LocalEndpoint for the address
        // below.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<Socket>();
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holding the sockets keeps the connections open without a reply. TrySetResult tolerates a
        // second connection, where SetResult would throw. The loop ends when Stop makes the
        // pending accept fail.
        _ = Task.Run(async () => { while (true) { var s = await silent.AcceptSocketAsync(); lock (held) held.Add(s); asked.TrySetResult(); } });
        var data = Path.Combine(Path.GetTempPath(), "pylo-silent-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            var (code, stdout, stderr) = PyloProcess.RunWith(
                new Dictionary<string, string?> { ["PYLO_TOURNAMENT_URL"] = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}" }, data, "time-to-title");
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Matches(@"first-title-frame \d+", stdout);
            // The game asked the service, and the title came while the service held that unanswered: nothing had timed out yet.
            Assert.True(asked.Task.Wait(TimeSpan.FromSeconds(10)), "the service was never asked");
            var log = string.Concat(Directory.EnumerateFiles(data, "pylo.log*", SearchOption.AllDirectories).Select(File.ReadAllText));
            Assert.DoesNotContain("did not answer", log + stdout + stderr);
        }
        finally
        {
            silent.Stop();
            lock (held) foreach (var s in held) s.Close(0);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
