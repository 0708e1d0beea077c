using System.Net;
using System.Net.Sockets;

namespace Pylo.Testing;

/// <summary>
/// Keeps the tests' statistics reports and promotion requests off the default address, where a demo
/// server someone runs would store them: <see cref="Install"/> points PYLO_STATS_URL and PYLO_PROMO_URL
/// of this process (and so of every child it starts) at a loopback port of its own that refuses at once.
/// Tests that want a server set their own address on top.
/// </summary>
public static class TestAddresses
{
    static Socket? _held;

    /// <summary>An address no server answers: a port this process has bound and never listens on, so a connection is refused at once.</summary>
    public static string Refusing { get; } = Hold();

    /// <summary>Sets the two addresses for this process and its children; call from the test assembly's module initialiser.</summary>
    public static void Install()
    {
        Environment.SetEnvironmentVariable("PYLO_STATS_URL", Refusing);
        Environment.SetEnvironmentVariable("PYLO_PROMO_URL", Refusing);
    }

    static string Hold()
    {
        // Bound but not listening: nobody else can take the port while the process lives, and a
        // connection to it gets a reset rather than a wait.
        _held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return $"http://127.0.0.1:{((IPEndPoint)_held.LocalEndPoint!).Port}";
    }
}
