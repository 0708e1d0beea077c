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

    // The cipher with its key schedule, made once per key material rather than per value; entry names
    // by key, since there are few keys and each is hashed the same every time. Both under _cipherGate:
    // a cipher object is not safe to share between threads.
    static readonly object _cipherGate = new();
    static Aes? _aes;
    static ICryptoTransform? _encryptor;
    static readonly Dictionary<string, string> _entryNames = new();
    static string? _entryNamesUser;

    static void SetUp()
    {
        if (_setUp) return;
        lock (_cipherGate)
        {
            _encryptor?.Dispose();
            _aes?.Dispose();
            (_aes, _encryptor) = (null, null);
            _entryNames.Clear();
        }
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
    public static string MakeHash(string _original) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(_original)));

    /// <summary>AES-256-CBC with PKCS#7 under the derived key; every value starts from the same derived IV. Caller holds _cipherGate.</summary>
    static Aes Cipher()
    {
        if (_aes != null) return _aes;
        var aes = Aes.Create();
        aes.KeySize = mKeySize;
        aes.BlockSize = mBlockSize;
        aes.Key = mKeys;
        return _aes = aes;
    }

    public static byte[] Encrypt(byte[] _bytesToBeEncrypted)
    {
        SetUp();
        lock (_cipherGate) return Cipher().EncryptCbc(_bytesToBeEncrypted, mIv, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] _bytesToBeDecrypted)
    {
        SetUp();
        lock (_cipherGate) return Cipher().DecryptCbc(_bytesToBeDecrypted, mIv, PaddingMode.PKCS7);
    }

    public static string Encrypt(string _input) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(_input)));

    public static string Decrypt(string _input) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(_input)));

    static string EntryName(string key)
    {
        SetUp();
        lock (_cipherGate)
        {
            if (!ReferenceEquals(_entryNamesUser, mUserID)) { _entryNames.Clear(); _entryNamesUser = mUserID; }
            if (_entryNames.TryGetValue(key, out var name)) return name;
            name = MakeHash(mUserID + key + mSaltForKey);
            if (_entryNames.Count < 1024) _entryNames[key] = name; // callers' keys are a handful of constants
            return name;
        }
    }

    static void SetSecurityValue(string _key, string _value)
    {
        Backend.SetString(EntryName(_key), Seal(_value));
        Backend.Save();
    }

    /// <summary>
    /// <c>Encrypt(value + MakeHash(value))</c> with one array and no intermediate strings: this is
    /// every setting's write.
    /// </summary>
    static string Seal(string value)
    {
        int n = Encoding.UTF8.GetByteCount(value);
        var plain = new byte[n + mHashLen];
        Encoding.UTF8.GetBytes(value, plain);
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(plain.AsSpan(0, n), digest);
        const string hex = "0123456789abcdef";
        for (int i = 0; i < 16; i++)
        {
            plain[n + 2 * i] = (byte)hex[digest[i] >> 4];
            plain[n + 2 * i + 1] = (byte)hex[digest[i] & 15];
        }
        SetUp();
        lock (_cipherGate)
        {
            // One encryptor for every value (each starts from the same IV): making the cipher's context
            // for each value cost about as much as enciphering it.
            var encryptor = _encryptor ??= Cipher().CreateEncryptor(mKeys, mIv);
            if (encryptor.CanReuseTransform) return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
            _encryptor = null;
            encryptor.Dispose();
            return Convert.ToBase64String(Cipher().EncryptCbc(plain, mIv, PaddingMode.PKCS7));
        }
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
