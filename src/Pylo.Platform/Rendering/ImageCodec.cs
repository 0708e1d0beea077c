using StbImageSharp;
using StbImageWriteSharp;

namespace Pylo.Platform.Rendering;

/// <summary>PNG and JPEG decoding, PNG encoding; pure CPU, so it works without a window.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes into a texture; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(ReadOnlySpan<byte> bytes, string name = "Texture")
    {
        try
        {
            var img = ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data) { Name = name };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture: {e.Message}", e);
        }
    }

    /// <summary>Decodes, or null when the bytes are not a picture.</summary>
    public static Texture? TryDecode(ReadOnlySpan<byte> bytes, string name = "Texture")
    {
        try { return Decode(bytes, name); }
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
