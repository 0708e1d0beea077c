using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;

namespace Pylo.Platform.ImGuiUi;

/// <summary>
/// Lets a prebuilt x86-64 Linux library load under an older glibc than the one it was linked
/// against, when the symbols it takes from the newer version also exist in the older one under
/// an earlier version (the C23 <c>__isoc23_sscanf</c> and the re-versioned <c>fmodf</c> of
/// glibc 2.38, in the cimgui build that ImGui.NET ships).
/// </summary>
/// <remarks>
/// Only the version bookkeeping of the ELF file is rewritten: each needed version newer than the
/// running glibc is marked weak (the loader then tolerates its absence), the symbols bound to it
/// become unversioned (bound to the library's default version), and the C23 scanf/strto* entry
/// points are renamed to their C99 equivalents, which behave the same for the formats used.
/// Code and sizes stay untouched. Whether every rebound symbol really exists is for the caller to
/// check before loading.
/// </remarks>
internal static partial class GlibcCompat
{
    const uint ShtDynsym = 11, ShtVerneed = 0x6ffffffe, ShtVersym = 0x6fffffff;
    const ushort VerFlagWeak = 0x2, VerIndexGlobal = 1;
    const string C23Prefix = "__isoc23_";

    [GeneratedRegex(@"^GLIBC_(\d+(?:\.\d+){1,2})$")]
    private static partial Regex GlibcVersionName();

    /// <summary>
    /// A patched copy of <paramref name="elf"/>, or null when it needs no glibc version newer
    /// than <paramref name="available"/> (or is not a 64-bit little-endian ELF file).
    /// <paramref name="rebound"/> receives the names the patched symbols now bind to.
    /// </summary>
    internal static byte[]? Patch(ReadOnlySpan<byte> elf, Version available, out List<string> rebound)
    {
        rebound = new List<string>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var data = elf.ToArray();
        var sections = ReadSections(data);
        var verneed = sections.FirstOrDefault(s => s.Type == ShtVerneed);
        var dynsym = sections.FirstOrDefault(s => s.Type == ShtDynsym);
        var versym = sections.FirstOrDefault(s => s.Type == ShtVersym);
        if (verneed.Type == 0 || dynsym.Type == 0 || versym.Type == 0) return null;
        var strings = sections[(int)verneed.Link];

        var tooNew = new HashSet<ushort>();
        long need = verneed.Offset;
        for (uint n = 0; n < verneed.Info; n++)
        {
            ushort count = U16(data, need + 2);
            long aux = need + U32(data, need + 8);
            for (int a = 0; a < count; a++)
            {
                var m = GlibcVersionName().Match(Str(data, strings.Offset + U32(data, aux + 8)));
                if (m.Success && Version.Parse(m.Groups[1].Value) > available)
                {
                    BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan((int)aux + 4), (ushort)(U16(data, aux + 4) | VerFlagWeak));
                    tooNew.Add((ushort)(U16(data, aux + 6) & 0x7fff));
                }
                aux += U32(data, aux + 12);
            }
            need += U32(data, need + 12);
        }
        if (tooNew.Count == 0) return null;

        var symStrings = sections[(int)dynsym.Link];
        long symbols = (long)(dynsym.Size / 24);
        for (long i = 0; i < symbols; i++)
        {
            long sym = dynsym.Offset + i * 24, ver = versym.Offset + i * 2;
            bool undefined = U16(data, sym + 6) == 0;
            if (!undefined || !tooNew.Contains((ushort)(U16(data, ver) & 0x7fff))) continue;
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan((int)ver), VerIndexGlobal);
            long nameAt = symStrings.Offset + U32(data, sym);
            string name = Str(data, nameAt);
            if (name.StartsWith(C23Prefix, StringComparison.Ordinal))
            {
                string rest = name[C23Prefix.Length..];
                if (rest.Contains("scanf"))
                {
                    // Same length: overwrite "23" with "99" in place.
                    name = "__isoc99_" + rest;
                    Encoding.ASCII.GetBytes(name).CopyTo(data, nameAt);
                }
                else
                {
                    // The plain name is this string's own tail: point the symbol at it.
                    BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan((int)sym), U32(data, sym) + (uint)C23Prefix.Length);
                    name = rest;
                }
            }
            rebound.Add(name);
        }
        return data;
    }

    readonly record struct Section(uint Type, long Offset, ulong Size, uint Link, uint Info);

    static Section[] ReadSections(byte[] d)
    {
        long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan(0x28));
        int size = U16(d, 0x3A), count = U16(d, 0x3C);
        var result = new Section[count];
        for (int i = 0; i < count; i++, at += size)
            result[i] = new Section(U32(d, at + 4), (long)BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan((int)at + 24)),
                BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan((int)at + 32)), U32(d, at + 40), U32(d, at + 44));
        return result;
    }

    static ushort U16(byte[] d, long at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan((int)at));
    static uint U32(byte[] d, long at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan((int)at));

    static string Str(byte[] d, long at)
    {
        int end = Array.IndexOf(d, (byte)0, (int)at);
        return Encoding.ASCII.GetString(d, (int)at, end - (int)at);
    }
}
