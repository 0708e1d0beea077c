using System.Security.Cryptography;
using System.Text;

namespace BF;

/// <summary>
/// The typed, tamper-evident layer over the plain preference store: entry names are digests of
/// the key, values are enciphered together with a digest of the value, and a value whose digest
/// no longer matches reads as the caller's default. Every write is flushed.
/// </summary>
public static partial class BF_PrefsStore
{
    static int mKeySize = 256;
    static int mBlockSize = 128;
    static int mHashLen = 32;
    public static string mUserID = "";
    static string mSaltForKey = "";
    static byte[] mKeys = Array.Empty<byte>();
    static byte[] mIv = Array.Empty<byte>();
    static bool _setUp;
    static IPrefsBackend? _backend;
    static PrefsSettings _settings = new();

    /// <summary>Chooses the key material and the backend; resets the one-time set-up.</summary>
    public static void Configure(PrefsSettings settings, IPrefsBackend backend)
    {
        _settings = settings;
        _backend = backend;
        _setUp = false;
        NotSaving = null;
    }

    /// <summary>
    /// Null while settings reach the disk; once they cannot (a read-only or full disk, a file that
    /// cannot be opened), what went wrong and where. Values set since then live for this run only.
    /// Read without waiting for the store to open, so the screen can poll it every frame.
    /// </summary>
    public static volatile string? NotSaving;

    /// <summary>Called by the backend (on any thread) when writes stop reaching <paramref name="file"/>.</summary>
    public static void ReportNotSaving(string file, string reason)
    {
        if (NotSaving != null) return;
        NotSaving = $"settings cannot be saved to '{file}': {reason.TrimEnd('.')}";
        // The game switches the log off; a lost setting must still be told somewhere.
        if (TellOnStandardError) Console.Error.WriteLine($"Pylo: {NotSaving}; they are kept until the game closes.");
    }

    /// <summary>Set by the game (not by the support command): the reason goes to standard error as one line.</summary>
    public static bool TellOnStandardError;

    /// <summary>The backend in use (the platform's preference file unless configured otherwise).</summary>
    public static IPrefsBackend Backend => _backend ??= PlatformPrefsBackend.Open(_settings.DataDirectory);

    static void SetUp()
    {
        if (_setUp) return;
        mKeySize = 256; mBlockSize = 128; mHashLen = 32; mUserID = "";
        var keySalt = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_settings.KeyPassphrase), _settings.Salt, 1000,
            HashAlgorithmName.SHA1, mBlockSize / 8);
        mSaltForKey = Convert.ToBase64String(keySalt);
        // Key and IV are consecutive bytes of one derivation stream.
        var material = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_settings.CipherPassphrase), _settings.Salt, 1000,
            HashAlgorithmName.SHA1, mKeySize / 8 + mBlockSize / 8);
        mKeys = material[..(mKeySize / 8)];
        mIv = material[(mKeySize / 8)..];
        _setUp = true;
    }

    /// <summary>Lowercase hexadecimal MD5 of the UTF-8 bytes.</summary>
    public static string MakeHash(string _original)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(_original));
        var sb = new StringBuilder(32);
        foreach (var b in digest) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    static Aes MakeAes()
    {
        SetUp();
        var aes = Aes.Create();
        aes.KeySize = mKeySize;
        aes.BlockSize = mBlockSize;
        aes.Key = mKeys;
        aes.IV = mIv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    public static byte[] Encrypt(byte[] _bytesToBeEncrypted)
    {
        using var aes = MakeAes();
        using var t = aes.CreateEncryptor();
        return t.TransformFinalBlock(_bytesToBeEncrypted, 0, _bytesToBeEncrypted.Length);
    }

    public static byte[] Decrypt(byte[] _bytesToBeDecrypted)
    {
        using var aes = MakeAes();
        using var t = aes.CreateDecryptor();
        return t.TransformFinalBlock(_bytesToBeDecrypted, 0, _bytesToBeDecrypted.Length);
    }

    public static string Encrypt(string _input) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(_input)));

    public static string Decrypt(string _input) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(_input)));

    static string EntryName(string key)
    {
        SetUp();
        return MakeHash(mUserID + key + mSaltForKey);
    }

    static void SetSecurityValue(string _key, string _value)
    {
        Backend.SetString(EntryName(_key), Encrypt(_value + MakeHash(_value)));
        Backend.Save();
    }

    static string GetSecurityValue(string _key)
    {
        var stored = Backend.GetString(EntryName(_key), "");
        if (stored.Length == 0) return "";
        string t;
        try { t = Decrypt(stored); }
        // Not Base64, or padding that fails: treated like a failed digest, so every caller gets its default.
        catch (FormatException) { return ""; }
        catch (CryptographicException) { return ""; }
        if (t.Length < mHashLen) return "";
        var o = t[..^mHashLen];
        var d = t[^mHashLen..];
        return string.Equals(MakeHash(o), d, StringComparison.Ordinal) ? o : "";
    }

    public static void DeleteKey(string _key)
    {
        Backend.DeleteKey(EntryName(_key));
        Backend.Save();
    }

    public static void DeleteAll()
    {
        Backend.DeleteAll();
        Backend.Save();
    }

    public static void Save() => Backend.Save();

    /// <summary>Whether an entry exists for the logical key (valid or not).</summary>
    public static bool HasKey(string _key) => Backend.HasKey(EntryName(_key));
}
