using System.Buffers.Binary;
using Pylo.Platform.Rendering;

namespace Pylo.Blueprints;

/// <summary>
/// The icon picture in the containers the desktops want: a PNG, a Windows .ico (256, 48, 32 and
/// 16 pixels) or a macOS .icns (256 and 128 pixels), every size a PNG scaled down from the 256 one.
/// </summary>
public static class IconFiles
{
    static readonly int[] IcoSizes = { 256, 48, 32, 16 };
    static readonly (string Type, int Size)[] IcnsSizes = { ("ic08", 256), ("ic07", 128) };

    /// <summary>The file's bytes for <paramref name="file"/>'s extension (.ico, .icns, anything else a PNG).</summary>
    public static byte[] Encode(string file, Texture picture) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".ico" => Ico(picture),
        ".icns" => Icns(picture),
        _ => ImageCodec.EncodePng(picture),
    };

    /// <summary>An icon directory of PNG entries (read by Windows Vista and later).</summary>
    public static byte[] Ico(Texture picture)
    {
        var images = IcoSizes.Select(s => ImageCodec.EncodePng(Scale(picture, s))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Length);
        ms.Write(head);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(IcoSizes[i] & 0xFF); // 0 stands for 256
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) ms.Write(image);
        return ms.ToArray();
    }

    /// <summary>An Apple icon family of PNG entries.</summary>
    public static byte[] Icns(Texture picture)
    {
        var entries = IcnsSizes.Select(e => (e.Type, Png: ImageCodec.EncodePng(Scale(picture, e.Size)))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + entries.Sum(e => 8 + e.Png.Length)));
        ms.Write(head);
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            ms.Write(head);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    /// <summary>The square picture scaled to <paramref name="size"/> by area averaging (no larger than it is).</summary>
    public static Texture Scale(Texture picture, int size)
    {
        if (size >= picture.Width) return picture;
        var scaled = new Texture(size, size);
        var src = picture.Pixels;
        var dst = scaled.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int x0 = x * picture.Width / size, x1 = Math.Max(x0 + 1, (x + 1) * picture.Width / size);
                int y0 = y * picture.Height / size, y1 = Math.Max(y0 + 1, (y + 1) * picture.Height / size);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * picture.Width + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; n++;
                    }
                int o = (y * size + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        return scaled;
    }
}
