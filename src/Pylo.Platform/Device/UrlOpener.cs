using System.Diagnostics;
using System.Text;

namespace Pylo.Platform.Device;

/// <summary>The desktop system whose way of opening an address is used.</summary>
public enum DesktopOs { Linux, MacOS, Windows, Other }

/// <summary>
/// Opens web addresses in the system's browser. Only absolute http and https addresses with a
/// host are accepted, without white space, control characters or user credentials; the
/// validated address goes to the opener as one argument (xdg-open, open) or as the file of a
/// shell execute (Windows), never through a command string.
/// </summary>
public sealed class UrlOpener
{
    readonly Func<ProcessStartInfo, bool> _launch;

    /// <param name="launch">Starts the process; true when it started. Tests pass a recorder.</param>
    /// <param name="os">Which system's opener to use.</param>
    public UrlOpener(Func<ProcessStartInfo, bool> launch, DesktopOs os)
    {
        _launch = launch ?? throw new ArgumentNullException(nameof(launch));
        Os = os;
    }

    /// <summary>An opener that really starts the browser of the machine it runs on.</summary>
    public static UrlOpener ForThisMachine() => new(StartProcess, CurrentOs);

    public DesktopOs Os { get; }

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows
        : OperatingSystem.IsMacOS() ? DesktopOs.MacOS
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? DesktopOs.Linux
        : DesktopOs.Other;

    /// <summary>Opens <paramref name="url"/>; false, with a warning, when it is refused or the opener does not start.</summary>
    public bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Log.Warning($"Refused to open the address \"{Printable(url)}\": {reason}.");
            return false;
        }
        var psi = StartInfoFor(uri!);
        if (psi == null)
        {
            Log.Warning($"No way to open an address on this system ({Os}).");
            return false;
        }
        return _launch(psi);
    }

    /// <summary>Checks an address; on success <paramref name="uri"/> is its parsed form, else <paramref name="reason"/> says why not.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { reason = "it is empty"; return false; }
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "it contains white space or control characters"; return false; }
        // Only the canonical spelling of the scheme: Uri would also read "http:host" or "http:\\host".
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        { reason = "only http and https addresses are opened"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        { reason = "it is not a well-formed address"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it has no host"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "it carries user credentials"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The process that opens <paramref name="uri"/> on <see cref="Os"/>, or null where there is none.</summary>
    public ProcessStartInfo? StartInfoFor(Uri uri)
    {
        var address = uri.AbsoluteUri;
        switch (Os)
        {
            case DesktopOs.Windows:
                return new ProcessStartInfo(address) { UseShellExecute = true };
            case DesktopOs.MacOS:
            case DesktopOs.Linux:
                var psi = new ProcessStartInfo(Os == DesktopOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address);
                return psi;
            default:
                return null;
        }
    }

    static bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null || psi.UseShellExecute; // a shell execute may hand the address to a running browser
        }
        catch (Exception e)
        {
            Log.Warning($"Could not start {psi.FileName}: {e.Message}");
            return false;
        }
    }

    // A refused address is logged with its control characters spelled out, so it cannot forge log lines.
    static string Printable(string? s)
    {
        if (s == null) return "";
        var b = new StringBuilder(s.Length);
        foreach (char c in s.Length > 200 ? s[..200] + "…" : s)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
    }
}
