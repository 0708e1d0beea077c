namespace Pylo;

/// <summary>A server's base address given as a setting or an option: absolute http or https, kept without a trailing "/".</summary>
public static class UrlSetting
{
    /// <summary>The checked address; <see cref="UsageException"/> naming <paramref name="name"/> when it is not one.</summary>
    public static string Parse(string name, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Host.Length == 0
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || value.Any(char.IsWhiteSpace))
            throw new UsageException($"{name} must be an http or https address such as http://127.0.0.1:1554, not '{value}'");
        return value.TrimEnd('/');
    }
}
