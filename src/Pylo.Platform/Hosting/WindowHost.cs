using System.Numerics;
using Pylo.Platform.Input;
using Raylib_cs;

namespace Pylo.Platform.Hosting;

/// <summary>
/// A Raylib window (540×960 by default, resizable) with the 9:16 picture letterboxed inside it,
/// 60 frames per second (paced by the host, which reads input while it waits: WindowHost.Input.cs).
/// Systems draw in picture coordinates offset by <see cref="PictureOrigin"/>;
/// drawing is clipped to the picture.
/// </summary>
public sealed partial class WindowHost : EngineHost
{
    public const float Aspect = 9f / 16f;
    public override bool HasWindow => true;

    /// <summary>Top-left corner of the picture inside the window, in window pixels.</summary>
    public Vector2 PictureOrigin { get; private set; }

    public bool CloseRequested => _closeRequested;

    // The window library reports a close request only until its next poll, and the host polls
    // many times a frame: the request is kept here from the poll that saw it.
    bool _closeRequested;

    /// <summary>True when the window's picture is 4× multisampled.</summary>
    public bool IsMultisampled { get; }

    /// <param name="title">The window's title.</param>
    /// <param name="width">Client width in pixels.</param>
    /// <param name="height">Client height in pixels.</param>
    /// <param name="multisample">4× multisampling on or off; null: <see cref="Multisampling.Setting"/>, else off on software GL.</param>
    /// <param name="placementFile">where the window's position, size and fullscreen state are kept between runs; null: not kept.</param>
    public WindowHost(string title = "Pylo", int width = 540, int height = 960, bool? multisample = null, string? placementFile = null)
    {
        _placementFile = placementFile;
        (width, height) = StartSize(placementFile, width, height);
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        int? setting = multisample == null ? Multisampling.FromEnvironment() : null;
        bool chosen = multisample != null || setting != null;
        bool? software = null;
        bool Software() => software ??= Multisampling.ProbeSoftware();
        SoftwareRaster.Choose(Software);
        bool msaa = multisample ?? (setting is int samples ? samples > 0 : !Software());
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady() && msaa)
        {
            // Some drivers refuse a multisampled context; fall back to a plain one.
            msaa = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is a display and OpenGL 3.3 available?).");
        if (msaa && !chosen && Multisampling.IsSoftwareRenderer(Device.DeviceInfo.GraphicsDeviceName))
        {
            // The probe took a software renderer for a GPU: open again without multisampling.
            Raylib.CloseWindow();
            msaa = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is a display and OpenGL 3.3 available?).");
        }
        IsMultisampled = msaa;
        Rendering.Texture.WindowOpened();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // The host paces frames itself, so it can read input during the wait (see Run).
        Raylib.SetTargetFPS(0);
        OpenInput();
        UpdatePicture();
        RestorePlacement();
        GetSystem<Rendering.RenderSystem>();
    }

    /// <summary>
    /// Shows the picture file at <paramref name="path"/> (a PNG) as the window's icon, in its title
    /// bar and the task bar; false, and the window unchanged, when it cannot be read.
    /// </summary>
    public unsafe bool SetIcon(string path)
    {
        if (!File.Exists(path)) return false;
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return false;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only format an icon takes
            Raylib.SetWindowIcon(image);
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    void UpdatePicture()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int pw = w, ph = (int)MathF.Round(w / Aspect);
        if (ph > h) { ph = h; pw = (int)MathF.Round(h * Aspect); }
        PictureWidth = Math.Max(1, pw);
        PictureHeight = Math.Max(1, ph);
        PictureOrigin = new Vector2((w - pw) / 2, (h - ph) / 2);
    }

    /// <summary>
    /// When set, every frame advances the clock by this many seconds whatever the real frame time,
    /// so a run is frame-for-frame the same as a headless one (scripted play, replays).
    /// </summary>
    public float? FixedFrameDelta { get; set; }

    /// <summary>
    /// False: frames follow one another as fast as they draw instead of at the target frame rate.
    /// For fixed-step runs nobody watches (a set number of frames, a picture): their game time does
    /// not depend on the pace.
    /// </summary>
    public bool Paced { get; set; } = true;

    /// <summary>Runs frames until the window closes or quit is requested; returns the exit code.</summary>
    public int Run(int maxFrames = int.MaxValue, Action<int>? afterFrame = null) => Run(maxFrames, afterFrame, until: null);

    /// <summary>
    /// Runs frames until no web request or background job has been in flight for
    /// <see cref="SettledFrames"/> frames in a row, or <paramref name="limit"/> has passed; true when settled.
    /// A routine takes up an outcome a frame or two after it lands, and may start the next piece
    /// of work then: a single quiet frame does not mean the chain has ended.
    /// </summary>
    public bool RunUntilSettled(TimeSpan limit)
    {
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        int quiet = 0;
        Run(int.MaxValue, null, until: () =>
        {
            quiet = HasWorkInFlight ? 0 : quiet + 1;
            return quiet >= SettledFrames || System.Diagnostics.Stopwatch.GetTimestamp() > deadline;
        });
        return quiet >= SettledFrames;
    }

    /// <summary>Frames in a row without work in flight that <see cref="RunUntilSettled"/> takes as settled.</summary>
    public const int SettledFrames = 3;

    int Run(int maxFrames, Action<int>? afterFrame, Func<bool>? until)
    {
        var pacer = new FramePacer();
        for (int frame = 1; frame <= maxFrames && !QuitRequested && !_closeRequested; frame++)
        {
            if (WaitWhileMinimized()) pacer.Restart();
            // The first measured frame time spans opening the window and building the scene.
            float measured = pacer.FrameStart();
            RunFrame(FixedFrameDelta ?? (frame == 1 ? 1f / Math.Max(1, Application.TargetFrameRate) : measured));
            afterFrame?.Invoke(frame);
            WaitForNextFrame(pacer);
            if (until?.Invoke() == true) break;
        }
        return ExitCode;
    }

    protected override void Render()
    {
        Raylib.BeginDrawing();
        Rendering.ScreenClear.Color(Raylib_cs.Color.Black);
        DrawBars();
        Raylib.BeginScissorMode((int)PictureOrigin.X, (int)PictureOrigin.Y, PictureWidth, PictureHeight);
        base.Render();
        Raylib.EndScissorMode();
        // Read back before the buffers swap; afterwards the back buffer's content is undefined.
        if (_screenshotPath != null) { SaveScreenshotNow(_screenshotPath); _screenshotPath = null; }
        BeforePresent?.Invoke();
        Raylib.EndDrawing(); // also polls the window's events
        Rendering.FlatShader.FramePresented();
        SampleInput();
    }

    string? _screenshotPath;

    /// <summary>Runs after the frame is drawn, while its pixels can still be read back (tests).</summary>
    internal Action? BeforePresent { get; set; }

    /// <summary>Writes a PNG of the picture at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>The last drawn picture as RGBA pixels (rows top to bottom).</summary>
    public unsafe Rendering.Texture CapturePicture()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // The screen image is in framebuffer pixels, which differ from window pixels on high-DPI displays.
            float sx = img.Width / (float)Raylib.GetScreenWidth(), sy = img.Height / (float)Raylib.GetScreenHeight();
            Raylib.ImageCrop(ref img, new Rectangle(PictureOrigin.X * sx, PictureOrigin.Y * sy, PictureWidth * sx, PictureHeight * sy));
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Rendering.Texture(img.Width, img.Height, bytes) { Name = "Screenshot" };
        }
        finally { Raylib.UnloadImage(img); }
    }

    void SaveScreenshotNow(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Rendering.ImageCodec.EncodePng(CapturePicture()));
    }

    /// <summary>Fills the bars beside or above and below the picture with the backdrop's colours, continuing its gradient.</summary>
    void DrawBars()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == PictureWidth && h == PictureHeight) return;
        Rendering.GradientBackdrop? backdrop = null;
        foreach (var layer in GetSystem<Rendering.RenderSystem>().Layers)
            if (layer is Rendering.GradientBackdrop g && g.IsActiveAndEnabled) { backdrop = g; break; }
        int top = (int)PictureOrigin.Y, bottom = top + PictureHeight;
        Rendering.FlatShader.Begin();
        if (backdrop != null)
        {
            Raylib.DrawRectangle(0, 0, w, top, Rendering.RenderSystem.ToRaylib(backdrop.TopColor));
            Raylib.DrawRectangle(0, bottom, w, h - bottom, Rendering.RenderSystem.ToRaylib(backdrop.BottomColor));
            backdrop.Draw(new Rectangle(0, top, w, PictureHeight));
        }
        int left = (int)PictureOrigin.X, right = left + PictureWidth;
        foreach (var tint in _tints)
        {
            var c = tint.Color;
            if (c.A <= 0) continue;
            var rc = Rendering.RenderSystem.ToRaylib(c);
            Raylib.DrawRectangle(0, 0, w, top, rc);
            Raylib.DrawRectangle(0, bottom, w, h - bottom, rc);
            Raylib.DrawRectangle(0, top, left, PictureHeight, rc);
            Raylib.DrawRectangle(right, top, w - right, PictureHeight, rc);
        }
        Rendering.FlatShader.End();
    }

    readonly List<LetterboxTint> _tints = new();
    internal void AddTint(LetterboxTint t) { if (!_tints.Contains(t)) _tints.Add(t); }
    internal void RemoveTint(LetterboxTint t) => _tints.Remove(t);

    public override void Dispose()
    {
        if (IsDisposed) return;
        if (Raylib.IsWindowReady()) { TrackWindowed(); SavePlacement(); }
        base.Dispose();
        CloseInput();
        if (Raylib.IsWindowReady())
        {
            // The library keeps its window flags across windows: the next window would start "fullscreen".
            if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
            Raylib.CloseWindow();
        }
    }
}
