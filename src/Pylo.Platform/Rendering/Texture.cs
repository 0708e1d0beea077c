namespace Pylo.Platform.Rendering;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Clamp, Repeat }

/// <summary>
/// A picture held as CPU pixels (RGBA, 8 bits each, rows top to bottom). The window host uploads
/// it to the GPU the first time it is drawn and again after <see cref="Apply"/>; without a
/// window it never touches the GPU.
/// </summary>
public sealed partial class Texture
{
    byte[] _pixels;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;
    public string Name { get; set; } = "Texture";

    /// <summary>Raised by <see cref="Apply"/> and filter changes; the GPU copy is refreshed before the next draw.</summary>
    public int Version { get; private set; }

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not positive.");
        Width = width; Height = height;
        _pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.");
        Buffer.BlockCopy(rgba, 0, _pixels, 0, rgba.Length);
    }

    /// <summary>The raw RGBA bytes; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Address(x, Width); y = Address(y, Height);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
    }

    /// <summary>
    /// Colour at normalised coordinates (u right, v down, 0..1) with the texture's filter and
    /// addressing, as the GPU would sample it.
    /// </summary>
    public Color Sample(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        if (Filter == FilterMode.Point) return GetPixel((int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f));
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var top = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(top, bottom, fy);
    }

    int Address(int i, int size) => Wrap == WrapMode.Repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels.</summary>
    public void Reinitialize(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.");
        Width = width; Height = height; _pixels = rgba; Version++;
    }
}
