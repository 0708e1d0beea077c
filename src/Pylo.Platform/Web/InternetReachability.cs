using System.Net.NetworkInformation;

namespace Pylo.Platform.Web;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Whether the internet may be reachable: on the desktop, whether any network interface other
/// than loopback is up. No packet is sent; a reachable answer does not promise that a server answers.
/// </summary>
public static class InternetReachability
{
    /// <summary>When set, answered instead of the interfaces' state (tests, a setting).</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Current => Override ?? (NetworkInterface.GetIsNetworkAvailable()
        ? NetworkReachability.ReachableViaLocalAreaNetwork
        : NetworkReachability.NotReachable);
}
