using Raylib_cs;

namespace Pylo.Platform.Rendering;

public sealed partial class Texture
{
    Texture2D _gpu;
    int _gpuVersion = -1, _gpuWindow;

    /// <summary>
    /// Counts the windows opened in this process. A GPU copy belongs to the window it was made in:
    /// a later window's textures reuse its number for something else.
    /// </summary>
    internal static int Window { get; private set; }

    internal static void WindowOpened() => Window++;
    FilterMode _gpuFilter;
    WrapMode _gpuWrap;

    /// <summary>
    /// The GPU copy, uploaded on first use and refreshed after <see cref="Apply"/>. Window host
    /// only: call it while drawing.
    /// </summary>
    internal unsafe Texture2D Gpu()
    {
        // Made in a window that is gone (and freed with it): upload again.
        if (_gpu.Id != 0 && _gpuWindow != Window) _gpu = default;
        if (_gpu.Id != 0 && (_gpu.Width != Width || _gpu.Height != Height))
        {
            Raylib.UnloadTexture(_gpu);
            _gpu = default;
        }
        if (_gpu.Id == 0)
        {
            fixed (byte* p = _pixels)
            {
                var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _gpu = Raylib.LoadTextureFromImage(img);
            }
            _gpuVersion = Version;
            _gpuWindow = Window;
            _gpuFilter = (FilterMode)(-1);
        }
        else if (_gpuVersion != Version)
        {
            fixed (byte* p = _pixels) Raylib.UpdateTexture(_gpu, p);
            _gpuVersion = Version;
        }
        if (_gpuFilter != Filter || _gpuWrap != Wrap)
        {
            Raylib.SetTextureFilter(_gpu, Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_gpu, Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            _gpuFilter = Filter; _gpuWrap = Wrap;
        }
        return _gpu;
    }

    /// <summary>Frees the GPU copy (the CPU pixels stay).</summary>
    public void ReleaseGpu()
    {
        if (_gpu.Id != 0 && _gpuWindow == Window && Raylib.IsWindowReady()) Raylib.UnloadTexture(_gpu);
        _gpu = default;
    }
}
