namespace Pylo.Platform.Hosting;

/// <summary>The picture size of the current host, in pixels, and the window's fullscreen state.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.PictureWidth;
    public static int Height => EngineHost.Current.PictureHeight;

    /// <summary>Whether the window covers its monitor (always false without a window; setting it then does nothing).</summary>
    public static bool FullScreen
    {
        get => EngineHost.Current is WindowHost w && w.IsFullscreen;
        set { if (EngineHost.Current is WindowHost w) w.SetFullscreen(value); }
    }
}
