namespace Pylo.Platform.Device;

/// <summary>Opens addresses in the system's browser (the "open a link" service).</summary>
public static class Browser
{
    /// <summary>The opener used; tests and tools may replace it.</summary>
    public static UrlOpener Opener { get; set; } = UrlOpener.ForThisMachine();

    /// <summary>Opens an http or https address; false when it is refused or nothing could open it.</summary>
    public static bool OpenUrl(string? url) => Opener.Open(url);
}
