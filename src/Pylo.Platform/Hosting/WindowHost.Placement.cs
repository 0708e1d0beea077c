using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Hosting;

/// <summary>
/// Fullscreen (borderless, on the window's monitor; F11 or Alt+Enter) and the window's placement,
/// remembered between starts when the host is given a file for it.
/// </summary>
public sealed partial class WindowHost
{
    readonly string? _placementFile;
    WindowPlacement _windowed;
    WindowPlacement? _stored;
    bool _toggleRequested;

    /// <summary>True while the window covers its monitor without borders.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's placement now: the windowed position and size, and whether it is fullscreen.</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = IsFullscreen };

    /// <summary>Enters or leaves fullscreen; leaving returns to the windowed position and size.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (!fullscreen || !Raylib.IsWindowState(ConfigFlags.MaximizedWindow)) TrackWindowed();
        Raylib.ToggleBorderlessWindowed();
        UpdatePicture();
        SavePlacement();
    }

    /// <summary>The window's size at start: the stored one when there is a stored placement.</summary>
    static (int Width, int Height) StartSize(string? placementFile, int width, int height) =>
        placementFile != null && WindowPlacement.Load(placementFile) is { } p ? (p.Width, p.Height) : (width, height);

    /// <summary>Puts the freshly opened window where it was last time (or centred, when that is on no monitor).</summary>
    void RestorePlacement()
    {
        _windowed = CurrentWindowed();
        if (_placementFile == null || WindowPlacement.Load(_placementFile) is not { } stored) return;
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fit = stored.FitTo(monitors, Raylib.GetCurrentMonitor());
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        _windowed = fit with { Fullscreen = false };
        _stored = stored;
        if (fit.Fullscreen) Raylib.ToggleBorderlessWindowed();
        UpdatePicture();
    }

    static WindowPlacement CurrentWindowed()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    void TrackWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        _windowed = CurrentWindowed();
    }

    /// <summary>
    /// Frames between two looks at the window's place. Its position is a round trip to the display
    /// server (about a tenth of a millisecond on a local X server, a twentieth of a bare frame):
    /// a quarter of a second follows a move, and entering fullscreen, a stored placement and the
    /// window's closing each take a fresh look.
    /// </summary>
    const int TrackEvery = 15;

    /// <summary>Called every frame: follows moves and resizes, and stores a changed placement about once a second.</summary>
    void FollowPlacement()
    {
        if (_toggleRequested)
        {
            _toggleRequested = false;
            SetFullscreen(!IsFullscreen);
        }
        if (Clock.FrameCount % TrackEvery == 0) TrackWindowed();
        if (Clock.FrameCount % 60 == 0) SavePlacement();
    }

    void SavePlacement()
    {
        if (_placementFile == null) return;
        var now = Placement;
        if (_stored == now) return;
        now.Save(_placementFile);
        _stored = now;
    }

    /// <summary>
    /// Takes the fullscreen keys out of one poll's key queue: F11, and Enter with Alt held or pressed
    /// earlier in the same poll (a quick Alt+Enter can arrive, and be released, within one poll).
    /// </summary>
    bool IsFullscreenKey(int key, ref bool altSeen)
    {
        if (key is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) altSeen = true;
        if (key == (int)KeyboardKey.F11) return true;
        if (key is not ((int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)) return false;
        return altSeen || _altHeld || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
    }

    bool _altHeld;
}
