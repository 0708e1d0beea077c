namespace Pylo.Platform.Device;

/// <summary>The answer to an advertising-id request: the id (empty when none), whether tracking is allowed, and an error text.</summary>
public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string error);

/// <summary>The advertising identifier of mobile platforms, which a desktop does not have.</summary>
public static class AdvertisingId
{
    public const string NotSupported = "not supported on this device";

    /// <summary>
    /// Asks for the advertising id. The desktop refuses: the result is false and
    /// <paramref name="callback"/> is answered at once, exactly once, with an empty id, tracking
    /// disabled and <see cref="NotSupported"/>. A caller should take one of the two signals, not both.
    /// </summary>
    public static bool Request(AdvertisingIdCallback? callback)
    {
        callback?.Invoke("", false, NotSupported);
        return false;
    }
}
