namespace Pylo;

/// <summary>
/// A server's base address given as a setting or an option: an absolute http or https address
/// with a host, optionally a path prefix (behind a reverse proxy), without user credentials,
/// query, fragment or trailing "/".
/// </summary>
public static class UrlSetting
{
    /// <summary>The address; <see cref="UsageException"/> naming <paramref name="name"/> when it is not one.</summary>
    public static string Parse(string name, string value) =>
        Problem(value) is { } why ? throw new UsageException($"{name} is not a usable server address: {why} ('{value}')") : value;

    /// <summary>Null when <paramref name="value"/> is a sound base address, else why not.</summary>
    public static string? Problem(string value)
    {
        if (value.Length == 0) return "it is empty";
        if (value.EndsWith('/')) return "it must not end with \"/\"";
        if (!value.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !value.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return "it must be an http or https address";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return "it is not a well-formed address";
        if (uri.UserInfo.Length > 0) return "it must not carry user credentials";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || value.IndexOfAny(['?', '#']) >= 0) return "it must not have a query or fragment";
        foreach (char c in value)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "it contains white space or control characters";
        return null;
    }
}
