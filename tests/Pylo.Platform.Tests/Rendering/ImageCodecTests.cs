/*
 * Checks that a texture survives encoding to PNG and decoding again, and that bytes which are no
 * complete picture are rejected. Decode must throw with the caller's name for the data in its
 * message, while TryDecode must answer null for the same bytes.
 */
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class ImageCodecTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_alpha()
    {
        var t = new Texture(3, 2);
        // Two of the six pixels stay unset, so the comparison covers a new texture's initial
        // content too.
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        t.SetPixel(2, 1, Color.Clear);
        t.SetPixel(1, 1, Color.White);
        var back = ImageCodec.Decode(ImageCodec.EncodePng(t));
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal(t.Pixels, back.Pixels);
    }

    public static TheoryData<byte[]> NotPictures()
    {
        var png = ImageCodec.EncodePng(new Texture(4, 4));
        return new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            "hello, not a picture"u8.ToArray(),
            png[..(png.Length / 2)], // cut short
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bad_bytes_are_refused_clearly(byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(bytes, "broken"));
        Assert.Contains("broken", e.Message);
        Assert.Null(ImageCodec.TryDecode(bytes));
    }
}
