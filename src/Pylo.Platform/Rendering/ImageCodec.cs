using StbImageSharp;
using StbImageWriteSharp;

namespace Pylo.Platform.Rendering;

/// <summary>PNG and JPEG decoding, PNG encoding; pure CPU, so it works without a window.</summary>
public static class ImageCodec
{
    /// <summary>The largest width or height that downloaded pictures are decoded at (<see cref="Web.WebRequests.GetImage"/>).</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>
    /// Raised after each decode, on the thread that decoded, with the picture's name and size:
    /// a decode is the costly part of a picture, so tests check that the frame's thread runs none.
    /// </summary>
    public static event Action<string, int, int>? Decoded;

    /// <summary>
    /// The width and height a PNG or JPEG declares in its header, read without decoding; null
    /// for bytes that are not such a picture.
    /// </summary>
    public static (int width, int height)? ReadSize(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } i ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into a texture; throws <see cref="InvalidDataException"/> for
    /// anything else, and, when <paramref name="maxSide"/> is positive, for a picture whose header
    /// declares a side longer than that (refused before any pixel is decoded).
    /// </summary>
    public static Texture Decode(ReadOnlySpan<byte> bytes, string name = "Texture", int maxSide = 0)
    {
        if (maxSide > 0)
        {
            var size = ReadSize(bytes) ?? throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture.");
            if (size.width > maxSide || size.height > maxSide)
                throw new InvalidDataException($"'{name}' is {size.width}x{size.height}, larger than {maxSide}x{maxSide}.");
        }
        Texture texture;
        try
        {
            var img = ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            texture = new Texture(img.Width, img.Height, img.Data) { Name = name };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture: {e.Message}", e);
        }
        Decoded?.Invoke(name, texture.Width, texture.Height);
        return texture;
    }

    /// <summary>Decodes, or null when the bytes are not a picture (or one past <paramref name="maxSide"/>).</summary>
    public static Texture? TryDecode(ReadOnlySpan<byte> bytes, string name = "Texture", int maxSide = 0)
    {
        try { return Decode(bytes, name, maxSide); }
        catch (InvalidDataException) { return null; }
    }

    public static byte[] EncodePng(Texture texture) => EncodePng(texture.Pixels, texture.Width, texture.Height);

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Loads a picture resource (path without extension) from the resource store, or null.</summary>
    public static Texture? LoadResource(string path)
    {
        var made = Resources.ResourceStore.Load<Texture>(path);
        if (made != null) return made;
        var bytes = Resources.ResourceStore.LoadBytes(path);
        return bytes == null ? null : TryDecode(bytes, path);
    }
}
