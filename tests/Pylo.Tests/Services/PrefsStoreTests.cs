/*
 * Pins down the form in which BF_PrefsStore keeps its entries, using a memory backend whose raw
 * entries the tests can read and alter. An entry's name is a digest of the key and a derived salt;
 * its value is enciphered text holding the value followed by the value's digest, which is compared
 * on reading. Anything that cannot be read that way gives the caller's default. EntryName works
 * out the name apart from the store, so that a test can reach an entry by its key.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class PrefsStoreTests : GameTest
{
    readonly MemoryPrefsBackend _backend = new();

    /// <summary>
    /// The store is static but xUnit makes a new instance for each test, so each one starts with an
    /// empty backend and the default settings.
    /// </summary>
    public PrefsStoreTests() => BF_PrefsStore.Configure(new PrefsSettings(), _backend);

    string StoredText(string key) => _backend.Entries[EntryName(key)];

    static string EntryName(string key)
    {
        // PBKDF2 yields 16 bytes from the default passphrase and salt, and their Base64 form is
        // appended to the key before hashing. This has to agree with the store's own derivation,
        // or every lookup by EntryName misses.
        var salt = Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(PrefsSettings.DefaultKeyPassphrase), Convert.FromHexString(PrefsSettings.DefaultSaltHex),
            1000, HashAlgorithmName.SHA1, 16));
        return BF_PrefsStore.MakeHash(key + salt);
    }

    [Fact]
    public void Stored_form_is_digest_name_and_enciphered_value_with_digest()
    {
        BF_PrefsStore.SetInt("KEY_PLAY_COUNT", 42);
        Assert.Single(_backend.Entries);
        var text = BF_PrefsStore.Decrypt(StoredText("KEY_PLAY_COUNT"));
        Assert.Equal("42" + BF_PrefsStore.MakeHash("42"), text);
        // A literal digest pins the hash function itself; the check above uses MakeHash on both
        // sides and would not notice a change.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", BF_PrefsStore.MakeHash("abc"));
        Assert.True(_backend.Saves >= 1); // every write is flushed

        var first = StoredText("KEY_PLAY_COUNT");
        BF_PrefsStore.SetInt("KEY_PLAY_COUNT", 42);
        Assert.Equal(first, StoredText("KEY_PLAY_COUNT")); // fixed IV: byte-identical
    }

    /// <summary>Entries written by an earlier build, byte for byte (a short value and one of 600 bytes).</summary>
    [Fact]
    public void Writes_keep_the_stored_form_of_earlier_builds()
    {
        BF_PrefsStore.SetString("KEY_VEC", "héllo, 世界");
        // Literal name and text pin the salt, key, cipher and encoding together. A change to any
        // of them would make the entries players already have unreadable.
        Assert.Equal("O+XgAPpapNMniN9QjELdbVb5VGTfyRdih224fnNqvJsCND+//E1h+iSxtumgXxU1", _backend.Entries["58c67d31397eab04b16411a9b2e89417"]);
        BF_PrefsStore.SetString("KEY_LONG", new string('ü', 300));
        var stored = StoredText("KEY_LONG");
        // 300 two-byte letters make 600 bytes, the digest adds 32, and padding to 16-byte blocks
        // gives 640; in Base64 that is 214 groups of 4, or 856 characters.
        Assert.Equal(856, stored.Length);
        // A digest of the stored text, plus a line break, spares writing out all 856 characters
        // here.
        Assert.Equal("52824e7501dffcafa570d391aff2e83c", BF_PrefsStore.MakeHash(stored + "\n"));
        Assert.Equal(new string('ü', 300), BF_PrefsStore.GetString("KEY_LONG"));
    }

    [Fact]
    public void Typed_reads_fall_back_to_the_callers_default()
    {
        BF_PrefsStore.SetInt("K", 5);
        // The stored 5 is not a boolean, so the caller's true comes back.
        Assert.True(BF_PrefsStore.GetBool("K", true));
        BF_PrefsStore.SetString("S", "");
        // An empty string counts as no value, whereas the stored false below is a value and wins
        // over the default.
        Assert.Equal("fallback", BF_PrefsStore.GetString("S", "fallback"));
        BF_PrefsStore.SetBool("B", false);
        Assert.False(BF_PrefsStore.GetBool("B", true));
        Assert.Equal(7, BF_PrefsStore.GetInt("missing", 7));
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            BF_PrefsStore.SetFloat("F", 0.123456789f);
            // Seven significant digits survive the trip through text: 0.123456789 returns as
            // 0.1234568.
            Assert.Equal(0.1234568f, BF_PrefsStore.GetFloat("F"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("\t-7\n", -7)]
    [InlineData("+3", 3)]
    [InlineData("4 2", 9)]
    [InlineData("1,000", 9)]
    [InlineData("99999999999", 9)]
    public void Integer_reads_parse_as_the_standard_integer_parse(string stored, int expected)
    {
        // Stored as text and read as a number, with 9 marking a refusal. Outer white space and a
        // sign are accepted; an inner space, a thousands comma and a number beyond the int range
        // are not.
        BF_PrefsStore.SetString("K", stored);
        Assert.Equal(expected, BF_PrefsStore.GetInt("K", 9));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // Base64 of a block whose padding fails
    [InlineData("")]
    public void Undecodable_entry_reads_as_default(string stored)
    {
        // A good entry goes in first: if EntryName were wrong, the read would give 1 and fail, not
        // pass because nothing was there.
        BF_PrefsStore.SetInt("K", 1);
        _backend.Entries[EntryName("K")] = stored;
        Assert.Equal(9, BF_PrefsStore.GetInt("K", 9));
    }

    [Fact]
    public void Tampered_value_reads_as_default_but_a_moved_entry_still_passes()
    {
        BF_PrefsStore.SetString("A", "hello");
        // This deciphers without trouble, but the digest belongs to "hello" and not to "hellx", so
        // the read gives the default.
        _backend.Entries[EntryName("A")] = BF_PrefsStore.Encrypt("hellx" + BF_PrefsStore.MakeHash("hello"));
        Assert.Equal("d", BF_PrefsStore.GetString("A", "d"));

        BF_PrefsStore.SetString("A", "hello");
        // The digest covers the value and not the key, so the same text under another entry's name
        // still reads.
        _backend.Entries[EntryName("B")] = StoredText("A");
        Assert.Equal("hello", BF_PrefsStore.GetString("B"));
    }

    [Fact]
    public void Composites_and_arrays_use_suffixed_entries()
    {
        BF_PrefsStore.SetColour("C", new Color(0.5f, 0.25f, 1, 1));
        BF_PrefsStore.DeleteKey("C"); // removes nothing: the parts live under C-r, C-g ...
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), BF_PrefsStore.GetColour("C"));
        Assert.True(_backend.HasKey(EntryName("C-r")));

        BF_PrefsStore.SetIntArray("L", new[] { 1, 2, 3, 4, 5 });
        BF_PrefsStore.SetIntArray("L", new[] { 7, 8, 9 });
        Assert.Equal(new[] { 7, 8, 9 }, BF_PrefsStore.GetIntArray("L"));
        // The shorter array overwrote elements 0 to 2 only. The fifth element of the first array
        // is still stored, and the read stops at three because the new length governs it.
        Assert.Equal(5, BF_PrefsStore.GetInt("PlayerPrefsArray:Int:L4"));
        Assert.Empty(BF_PrefsStore.GetIntArray("none"));

        var q = Mathf.Euler(10, 20, 30);
        BF_PrefsStore.SetQuaternion("Q", q);
        var back = BF_PrefsStore.GetQuaternion("Q");
        // The absolute value is taken because q and -q are the same rotation; the margin allows
        // for digits lost in storage.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        BF_PrefsStore.SetRect("R", new Rect(1, 2, 3, 4));
        Assert.Equal(new Rect(1, 2, 3, 4), BF_PrefsStore.GetRect("R"));
    }

    [Fact]
    public void Delete_all_wipes_plain_entries_too()
    {
        // Written straight to the backend under its plain name, past the store's naming and
        // cipher.
        _backend.SetString("UUID", "abc");
        BF_PrefsStore.SetInt("K", 1);
        BF_PrefsStore.DeleteAll();
        Assert.Empty(_backend.Entries);
    }

    [Theory]
    [InlineData("PYLO_PREFS_KEY_PASSPHRASE", "ABCDEF0123456789abcdef0123456789")]
    [InlineData("PYLO_PREFS_CIPHER_PASSPHRASE", "abc")]
    [InlineData("PYLO_PREFS_SALT", "0011223344556677zz")]
    public void Malformed_settings_are_refused_with_their_name(string name, string value)
    {
        // Only the variable under test is set and the others read as null, so the refusal must
        // come from this value.
        var e = Assert.Throws<InvalidOperationException>(() => PrefsSettings.FromEnvironment(k => k == name ? value : null));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void Settings_from_environment_change_the_key_material()
    {
        var s = PrefsSettings.FromEnvironment(k => k == "PYLO_PREFS_SALT" ? "0102030405060708" : null);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, s.Salt);
        BF_PrefsStore.SetInt("K", 3);
        var other = new MemoryPrefsBackend();
        // The entries are copied over so that the miss below comes from the changed name, and not
        // from an empty backend.
        foreach (var (k, v) in _backend.Entries) other.Entries[k] = v;
        BF_PrefsStore.Configure(s, other);
        Assert.Equal(0, BF_PrefsStore.GetInt("K")); // another salt: another entry name
    }
}
