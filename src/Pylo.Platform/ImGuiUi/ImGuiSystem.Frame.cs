using ImGuiNET;

namespace Pylo.Platform.ImGuiUi;

public sealed partial class ImGuiSystem
{
    /// <summary>
    /// Feeds this frame's input and starts the interface frame before any game code reads input;
    /// what the interface takes (a press over one of its windows, keys for a focused widget) the
    /// game does not also get.
    /// </summary>
    protected internal override void TakeInput()
    {
        if (!Visible) { _hasDrawData = _wantMouse = _wantKeyboard = false; return; }
        WithContext(() =>
        {
            var io = ImGui.GetIO();
            io.DisplaySize = new(Host.PictureWidth, Host.PictureHeight);
            // Real seconds: the interface runs on while the game's time scale is 0. Dear ImGui
            // asserts on a zero delta, which a host's first frame may report.
            io.DeltaTime = MathF.Max(Host.Clock.UnscaledDeltaTime, 1e-4f);
            FeedInput(io);
            ImGui.NewFrame();
            _inFrame = true;
            _wantMouse = io.WantCaptureMouse;
            _wantKeyboard = io.WantCaptureKeyboard;
        });
        if (_wantMouse && TakesPresses) { Host.InputState.SwallowPress(); Host.InputState.Wheel = 0; }
    }

    /// <summary>Runs the layout and closes the interface frame (its draw data then stays until the next frame).</summary>
    protected internal override void Update()
    {
        if (!_inFrame) return;
        WithContext(() =>
        {
            try
            {
                if (Visible) RunLayout();
            }
            finally
            {
                // Closing the frame even after a failed layout keeps the context usable: Dear
                // ImGui unwinds the unbalanced Begin/Push calls itself (error recovery).
                _inFrame = false;
                if (Visible) { ImGui.Render(); _hasDrawData = true; }
                else { ImGui.EndFrame(); _hasDrawData = false; }
                var io = ImGui.GetIO();
                _wantMouse = io.WantCaptureMouse;
                _wantKeyboard = io.WantCaptureKeyboard;
            }
        });
    }

    void RunLayout()
    {
        if (Layout == null) return;
        foreach (Action subscriber in Layout.GetInvocationList())
        {
            try { subscriber(); }
            catch (Exception e) { Host.ReportError(e, "ImGui layout"); }
        }
    }

    /// <summary>A finished frame waits to be drawn (false while hidden).</summary>
    internal bool HasDrawData => _hasDrawData;

    /// <summary>Draws the last finished frame (window host only).</summary>
    protected internal override void Render()
    {
        if (!Visible || !_hasDrawData || Host is not Hosting.WindowHost window) return;
        WithContext(() =>
        {
            ImGuiRenderer.Draw(ImGui.GetDrawData(), window, _textures);
        });
    }
}
