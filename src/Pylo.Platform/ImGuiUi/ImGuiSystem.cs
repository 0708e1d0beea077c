using ImGuiNET;
using Pylo.Platform.Hosting;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.ImGuiUi;

/// <summary>
/// The host's immediate-mode window interface (Dear ImGui through ImGui.NET): developer windows
/// such as the log console. Reach it with <c>host.GetSystem&lt;ImGuiSystem&gt;()</c> and lay
/// windows out in <see cref="Layout"/>:
/// <code>
/// var ui = host.GetSystem&lt;ImGuiSystem&gt;();
/// ui.Layout += () =>
/// {
///     ImGui.SetNextWindowPos(new Vector2(20, 20), ImGuiCond.FirstUseEver);
///     if (ImGui.Begin("Console")) { ImGui.TextColored(red, "boom"); if (ImGui.Button("Clear")) logs.Clear(); }
///     ImGui.End();
/// };
/// </code>
/// Each frame: input from the host's <see cref="Input.InputState"/> and a new interface frame in
/// the input phase, before any game code (so <see cref="WantCaptureMouse"/> describes this frame's
/// pointer, and what the interface takes does not reach the game), the layout and the finished draw data in the update phase, drawing in the render
/// phase (window host only). Coordinates are picture pixels; time is real time, so windows keep
/// working while the game's time scale is 0.
/// </summary>
/// <remarks>
/// Dear ImGui keeps its current context in one process-wide variable, so every use of any
/// context, this system's included, runs under one process-wide lock with the context made
/// current: hosts on parallel test threads would otherwise corrupt each other.
/// </remarks>
public sealed partial class ImGuiSystem : FrameSystem
{
    static readonly Lock Gate = new();

    /// <summary>The font atlas's texture id; ids of textures given to <see cref="TextureId"/> follow.</summary>
    internal static readonly IntPtr FontTextureId = 1;

    IntPtr _context;
    bool _inFrame, _hasDrawData, _wantMouse, _wantKeyboard;
    readonly Dictionary<IntPtr, Texture> _textures = new();
    readonly Dictionary<Texture, IntPtr> _textureIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws after the 3D renderer (0) and the UI toolkit (100).</summary>
    public override int Order => 200;

    /// <summary>
    /// Called once per visible frame between the interface frame's start and its end: subscribers
    /// call <c>ImGui.Begin</c>, <c>ImGui.Text</c>, <c>ImGui.Button</c>, <c>ImGui.End</c>, ... here.
    /// An exception is reported and the frame still closes (unbalanced Begin/End calls are undone).
    /// </summary>
    public event Action? Layout;

    /// <summary>When false: no layout, nothing drawn, no input captured. True by default.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// When true, a press over an interface window is taken from the game altogether (it sees
    /// neither the press nor its release); when false the game sees it and must ask
    /// <see cref="WantCaptureMouse"/>.
    /// </summary>
    public bool TakesPresses { get; set; }

    /// <summary>The pointer is over an interface window (or dragging one): game code should ignore its clicks.</summary>
    public bool WantCaptureMouse => Visible && _wantMouse;

    /// <summary>An interface text field or widget has keyboard focus: game code should ignore key presses.</summary>
    public bool WantCaptureKeyboard => Visible && _wantKeyboard;

    /// <summary>The font atlas as CPU pixels (RGBA).</summary>
    public Texture FontTexture { get; private set; } = null!;

    /// <summary>The TTF file in use, or null for Dear ImGui's built-in font.</summary>
    public string? FontFile { get; private set; }

    /// <summary>Glyph height of the current font, in pixels.</summary>
    public float FontSize { get; private set; }

    protected internal override void Initialize()
    {
        CimguiLoader.Install();
        lock (Gate)
        {
            var previous = ImGui.GetCurrentContext();
            _context = ImGui.CreateContext();
            ImGui.SetCurrentContext(_context);
            try { Configure(); }
            finally { ImGui.SetCurrentContext(previous); }
        }
        SetFont(ImGuiFonts.SystemSansSerif, ImGuiFonts.DefaultSize);
    }

    unsafe void Configure()
    {
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null; // window positions are the game's business, not an imgui.ini beside it
        io.NativePtr->LogFilename = null;
        io.BackendFlags |= ImGuiBackendFlags.RendererHasVtxOffset;
        io.ConfigWindowsMoveFromTitleBarOnly = true;
        // The native library aborts the process on a failed assertion; layout mistakes in game
        // code are recovered from and logged instead.
        io.ConfigErrorRecovery = true;
        io.ConfigErrorRecoveryEnableAssert = false;
        io.ConfigErrorRecoveryEnableTooltip = false;
        io.ConfigErrorRecoveryEnableDebugLog = true;
        io.DisplaySize = new(Host.PictureWidth, Host.PictureHeight);
        if (Host.HasWindow) ImGuiClipboard.UseWindowClipboard();
        ImGui.StyleColorsDark();
    }

    /// <summary>
    /// Rebuilds the font atlas from the TTF/OTF file <paramref name="ttfPath"/> at
    /// <paramref name="sizePixels"/>; null, a missing or an unreadable file gives the built-in font.
    /// </summary>
    public void SetFont(string? ttfPath, float sizePixels)
    {
        WithContext(() =>
        {
            if (_inFrame) throw new InvalidOperationException("The font cannot change during a layout.");
            var atlas = ImGuiFonts.Build(ImGui.GetIO(), ttfPath, sizePixels);
            FontTexture?.ReleaseGpu();
            FontTexture = atlas.Texture;
            FontFile = atlas.File;
            FontSize = atlas.Size;
            _textures[FontTextureId] = FontTexture;
        });
    }

    /// <summary>
    /// The id under which <paramref name="texture"/> can be shown with <c>ImGui.Image</c>
    /// (registered on first request, kept until the system is disposed).
    /// </summary>
    public IntPtr TextureId(Texture texture)
    {
        lock (Gate)
        {
            if (_textureIds.TryGetValue(texture, out var id)) return id;
            id = FontTextureId + _textureIds.Count + 1;
            _textureIds[texture] = id;
            _textures[id] = texture;
            return id;
        }
    }

    /// <summary>Runs <paramref name="action"/> with this system's context current (for ImGui calls outside <see cref="Layout"/>).</summary>
    public void WithContext(Action action) => WithContext(() => { action(); return 0; });

    /// <summary>Runs <paramref name="func"/> with this system's context current and returns its result.</summary>
    public T WithContext<T>(Func<T> func)
    {
        lock (Gate)
        {
            ObjectDisposedException.ThrowIf(_context == IntPtr.Zero, this);
            var previous = ImGui.GetCurrentContext();
            ImGui.SetCurrentContext(_context);
            try { return func(); }
            finally { ImGui.SetCurrentContext(previous); }
        }
    }

    public override void Dispose()
    {
        lock (Gate)
        {
            if (_context == IntPtr.Zero) return;
            FontTexture?.ReleaseGpu(); // the game's own textures keep their GPU copies
            var previous = ImGui.GetCurrentContext();
            ImGui.SetCurrentContext(_context);
            if (_inFrame) ImGui.EndFrame();
            ImGui.DestroyContext(_context);
            ImGui.SetCurrentContext(previous == _context ? IntPtr.Zero : previous);
            _context = IntPtr.Zero;
            _inFrame = _hasDrawData = false;
        }
    }
}
