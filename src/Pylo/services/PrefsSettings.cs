using System.Text.RegularExpressions;

namespace BF;

/// <summary>
/// The secure store's key material and the data folder. The shipped values are defaults;
/// PYLO_PREFS_KEY_PASSPHRASE, PYLO_PREFS_CIPHER_PASSPHRASE (32 lowercase hexadecimal characters
/// each), PYLO_PREFS_SALT (8 bytes as 16 hexadecimal characters) and PYLO_DATA_DIR override them.
/// Data written with one set of values reads back only with the same set.
/// </summary>
public sealed partial class PrefsSettings
{
    public const string DefaultKeyPassphrase = "5e1b9a7c3d2f48e6a0b4c8d2e6f1a3b5";
    public const string DefaultCipherPassphrase = "c7a2e94f1b6d3085f2e7c1a9d4b6083e";
    public const string DefaultSaltHex = "50796c6f53616c74";

    public string KeyPassphrase { get; init; } = DefaultKeyPassphrase;
    public string CipherPassphrase { get; init; } = DefaultCipherPassphrase;
    public byte[] Salt { get; init; } = Convert.FromHexString(DefaultSaltHex);
    /// <summary>The folder of the preference file; null = the user's data folder for Pylo.</summary>
    public string? DataDirectory { get; init; }

    [GeneratedRegex(@"^[0-9a-f]{32}\z")] private static partial Regex Passphrase();
    [GeneratedRegex(@"^[0-9a-fA-F]{16}\z")] private static partial Regex SaltHex();

    /// <summary>Reads the environment; a malformed value throws <see cref="InvalidOperationException"/> naming it.</summary>
    public static PrefsSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string? key = read("PYLO_PREFS_KEY_PASSPHRASE"), cipher = read("PYLO_PREFS_CIPHER_PASSPHRASE");
        string? salt = read("PYLO_PREFS_SALT"), dir = read("PYLO_DATA_DIR");
        if (!string.IsNullOrEmpty(key) && !Passphrase().IsMatch(key))
            throw new InvalidOperationException("PYLO_PREFS_KEY_PASSPHRASE must be 32 lowercase hexadecimal characters.");
        if (!string.IsNullOrEmpty(cipher) && !Passphrase().IsMatch(cipher))
            throw new InvalidOperationException("PYLO_PREFS_CIPHER_PASSPHRASE must be 32 lowercase hexadecimal characters.");
        if (!string.IsNullOrEmpty(salt) && !SaltHex().IsMatch(salt))
            throw new InvalidOperationException("PYLO_PREFS_SALT must be 8 bytes written as 16 hexadecimal characters.");
        if (!string.IsNullOrEmpty(dir) && Pylo.StartChecks.FolderProblem(dir) is { } problem)
            throw new InvalidOperationException($"PYLO_DATA_DIR '{dir}' {problem}.");
        return new PrefsSettings
        {
            KeyPassphrase = string.IsNullOrEmpty(key) ? DefaultKeyPassphrase : key,
            CipherPassphrase = string.IsNullOrEmpty(cipher) ? DefaultCipherPassphrase : cipher,
            Salt = Convert.FromHexString(string.IsNullOrEmpty(salt) ? DefaultSaltHex : salt),
            DataDirectory = string.IsNullOrEmpty(dir) ? null : dir,
        };
    }
}
