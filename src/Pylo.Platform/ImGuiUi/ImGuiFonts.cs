using ImGuiNET;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Platform.ImGuiUi;

/// <summary>Finds a system font and builds Dear ImGui's font atlas as an RGBA texture on the CPU.</summary>
internal static class ImGuiFonts
{
    /// <summary>Glyph height in pixels for the system font; the built-in font is drawn at its native 13.</summary>
    internal const float DefaultSize = 15f;
    const float BuiltInSize = 13f;

    // The same system font the game's labels use (one look-up for both), as long as Dear ImGui
    // can read it: a single face, not a later face of a collection.
    static readonly Lazy<string?> SansSerif = new(() =>
        FontLibrary.Candidates(hangul: false).Where(c => c.index == 0 && IsFontFile(c.path)).Select(c => c.path).FirstOrDefault());

    /// <summary>The system's sans-serif TTF/OTF file, or null (asked once per process).</summary>
    internal static string? SystemSansSerif => SansSerif.Value;

    internal readonly record struct Atlas(Texture Texture, string? File, float Size);

    /// <summary>
    /// Replaces the atlas's fonts with <paramref name="ttf"/> at <paramref name="size"/> pixels,
    /// falling back to the built-in font when the file is missing, not a font, or fails to build.
    /// </summary>
    internal static unsafe Atlas Build(ImGuiIOPtr io, string? ttf, float size)
    {
        var fonts = io.Fonts;
        fonts.Clear();
        string? used = null;
        if (ttf != null && size > 0 && IsFontFile(ttf))
        {
            var font = fonts.AddFontFromFileTTF(ttf, size);
            if (font.NativePtr != null && fonts.Build()) used = ttf;
            else fonts.Clear();
        }
        if (used == null) { fonts.AddFontDefault(); size = BuiltInSize; }

        fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(pixels, bytes.Length).CopyTo(bytes);
        fonts.SetTexID(ImGuiSystem.FontTextureId);
        return new Atlas(new Texture(width, height, bytes) { Name = "ImGui font atlas", Filter = FilterMode.Bilinear }, used, size);
    }

    /// <summary>
    /// Checks the file's signature (TrueType, OpenType, collection) before Dear ImGui reads it:
    /// its parser does not validate and a stray file would fail deep inside the native code.
    /// </summary>
    internal static bool IsFontFile(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (f.Read(head) != 4) return false;
            uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            return tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */ or 0x74746366 /* ttcf */;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
