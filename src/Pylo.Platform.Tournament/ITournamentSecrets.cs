namespace Pylo.Platform.Tournament;

/// <summary>
/// Where the stand-in keeps a secret (a tournament service's token for the player): the game
/// supplies its encrypted preference store, so a secret is never in the clear on disk. Names
/// are the stand-in's; values are texts. Called from the thread a service's answer arrives on
/// (a registration at start, or at the first entry when the service was out of reach then), so an
/// implementation must take calls from any thread.
/// </summary>
public interface ITournamentSecrets
{
    /// <summary>The secret kept under <paramref name="name"/>, or null.</summary>
    string? Read(string name);

    /// <summary>Keeps <paramref name="value"/> under <paramref name="name"/> (durably, where the store can).</summary>
    void Write(string name, string value);
}

/// <summary>Secrets for the run only (tests, and a run whose store is unusable).</summary>
public sealed class MemorySecrets : ITournamentSecrets
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Read(string name) { lock (_values) return _values.GetValueOrDefault(name); }

    public void Write(string name, string value) { lock (_values) _values[name] = value; }
}
