using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The stand-in's secrets (the tournament service's token) in the game's encrypted preference store:
/// hashed names, enciphered values. The platform's preference file serialises calls from other
/// threads, which a registration arriving off the frame's thread makes.
/// </summary>
public sealed class PrefsSecrets : ITournamentSecrets
{
    public string? Read(string name) => BF_PrefsStore.HasKey(name) ? BF_PrefsStore.GetString(name, "") is { Length: > 0 } v ? v : null : null;

    public void Write(string name, string value)
    {
        BF_PrefsStore.SetString(name, value);
        // A token lost with the process would leave a registered player nobody can play as.
        BF_PrefsStore.Save();
    }
}
