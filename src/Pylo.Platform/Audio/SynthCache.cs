using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pylo.Platform.Audio;

/// <summary>
/// Rendered synth recipes kept in one file, so a start does not synthesise what an earlier one
/// already did. Each clip is keyed by a digest of its recipe (as rendered, transposition included)
/// and <see cref="Synth.Version"/>: a changed recipe or synthesiser misses and is rendered afresh.
/// The file ends with a digest of everything before it; a corrupt, truncated or foreign file is
/// ignored as a whole and written anew. Writing goes through a temporary file and a rename, so a
/// reader never sees half a file, and a folder that cannot be written only costs the rendering.
/// </summary>
public sealed class SynthCache
{
    const string Magic = "PYLOSYN1";
    const int DigestLength = 32;

    readonly object _gate = new();
    readonly Dictionary<string, (int Rate, short[] Samples)> _stored;
    readonly Dictionary<string, (int Rate, short[] Samples)> _used = new(StringComparer.Ordinal);
    bool _missed;

    public string FilePath { get; }

    /// <summary>True when the file was there and whole when this cache was opened.</summary>
    public bool WasReadable { get; }

    /// <summary>Clips rendered because the file had no entry for their recipe.</summary>
    public int Rendered { get; private set; }

    /// <summary>Clips taken from the file.</summary>
    public int Reused { get; private set; }

    /// <summary>Opens the cache at <paramref name="filePath"/>; a missing or unreadable file is an empty cache.</summary>
    public SynthCache(string filePath)
    {
        FilePath = filePath;
        var read = TryRead(filePath);
        WasReadable = read != null;
        _stored = read ?? new Dictionary<string, (int, short[])>(StringComparer.Ordinal);
    }

    /// <summary>The key of <paramref name="recipe"/>: a digest of the synthesiser's version and the recipe's every field.</summary>
    public static string KeyOf(SynthRecipe recipe)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(recipe, Synth.JsonOptions);
        var text = Encoding.UTF8.GetBytes($"synth {Synth.Version}\n");
        return Convert.ToHexString(SHA256.HashData([.. text, .. json]));
    }

    /// <summary>The clip of <paramref name="recipe"/> from the file, or rendered now (and kept for <see cref="Save"/>).</summary>
    public AudioClip Render(SynthRecipe recipe, string name)
    {
        string key = KeyOf(recipe);
        (int Rate, short[] Samples) entry;
        lock (_gate)
        {
            if (_used.TryGetValue(key, out entry) || _stored.TryGetValue(key, out entry))
            {
                if (_used.TryAdd(key, entry)) Reused++;
                return new AudioClip(name, entry.Samples, entry.Rate);
            }
        }
        var clip = Synth.Render(recipe, name);
        lock (_gate)
        {
            if (_used.TryAdd(key, (clip.SampleRate, clip.Samples))) Rendered++;
            _missed = true;
        }
        return clip;
    }

    /// <summary>
    /// Writes the file when it differs from what it should hold: something was rendered, or it holds
    /// entries no longer used (an old recipe), or it was unreadable. Returns false when it could not be written.
    /// </summary>
    public bool Save()
    {
        Dictionary<string, (int Rate, short[] Samples)> entries;
        lock (_gate)
        {
            if (!_missed && WasReadable && _stored.Count == _used.Count) return true;
            entries = new Dictionary<string, (int, short[])>(_used, StringComparer.Ordinal);
        }
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            File.WriteAllBytes(temp, Encode(entries));
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            lock (_gate) _missed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sound cache '{FilePath}' could not be written ({e.Message}); the sounds will be synthesised again next time.");
            return false;
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static byte[] Encode(Dictionary<string, (int Rate, short[] Samples)> entries)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(entries.Count);
            foreach (var (key, (rate, samples)) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                w.Write(rate);
                w.Write(samples.Length);
                var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
                if (BitConverter.IsLittleEndian) w.Write(bytes);
                else foreach (var s in samples) w.Write(s);
            }
        }
        var digest = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(digest);
        return body.ToArray();
    }

    /// <summary>The file's entries, or null when it is missing, unreadable, foreign, corrupt or truncated.</summary>
    static Dictionary<string, (int, short[])>? TryRead(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int bodyLength = data.Length - DigestLength;
        if (bodyLength < Magic.Length + 4) return null;
        if (!SHA256.HashData(data.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(data.AsSpan(bodyLength))) return null;
        if (Encoding.ASCII.GetString(data, 0, Magic.Length) != Magic) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, 0, bodyLength, writable: false), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            int count = r.ReadInt32();
            if (count < 0) return null;
            var entries = new Dictionary<string, (int, short[])>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString();
                int rate = r.ReadInt32(), length = r.ReadInt32();
                if (rate <= 0 || length < 0 || (long)length * 2 > bodyLength) return null;
                var samples = new short[length];
                var bytes = r.ReadBytes(length * 2);
                if (bytes.Length != length * 2) return null;
                if (BitConverter.IsLittleEndian) bytes.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
                else for (int k = 0; k < length; k++) samples[k] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(k * 2));
                entries[key] = (rate, samples);
            }
            return r.BaseStream.Position == bodyLength ? entries : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            return null;
        }
    }
}
