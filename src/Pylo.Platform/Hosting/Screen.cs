namespace Pylo.Platform.Hosting;

/// <summary>The picture size of the current host, in pixels.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.PictureWidth;
    public static int Height => EngineHost.Current.PictureHeight;
}
