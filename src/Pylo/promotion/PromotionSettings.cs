namespace CorvelGames;

/// <summary>
/// The promotion server's base address: PYLO_PROMO_URL or --promo-url, by default
/// http://127.0.0.1:1554. An absolute http or https address with a host, optionally a path
/// prefix (behind a reverse proxy), without user credentials, query, fragment or trailing "/".
/// </summary>
public static class PromotionSettings
{
    public const string DefaultServerUrl = "http://127.0.0.1:1554";
    public const string EnvironmentVariable = "PYLO_PROMO_URL";

    public static string ServerUrl { get; set; } = DefaultServerUrl;

    /// <summary>Null when <paramref name="value"/> is a sound base address, else why not.</summary>
    public static string? Problem(string value) => Pylo.UrlSetting.Problem(value);

    /// <summary>
    /// The address from the option (first) or the environment; the default when neither is set.
    /// Throws <see cref="InvalidOperationException"/> naming the option or setting for a malformed value.
    /// </summary>
    public static string Resolve(string? option, Func<string, string?>? readEnvironment = null)
    {
        readEnvironment ??= Environment.GetEnvironmentVariable;
        var (value, source) = option != null ? (option, "--promo-url") : (readEnvironment(EnvironmentVariable), EnvironmentVariable);
        if (value == null || (option == null && value.Length == 0)) return DefaultServerUrl;
        if (Problem(value) is { } why)
            throw new InvalidOperationException($"{source} is not a usable promotion server address: {why} ('{Printable(value)}').");
        return value;
    }

    static string Printable(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
