using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// The host's UI: keeps the enabled canvases, lays them out, routes the pointer to the top-most
/// raycast target before the frame's fixed steps, and draws the screen-space canvases after the
/// 3D scene (<see cref="Order"/> 100), by sorting order. Without a window everything but the
/// drawing works. Get it with <c>host.GetSystem&lt;UiSystem&gt;()</c>; canvases register
/// themselves when enabled.
/// </summary>
public sealed partial class UiSystem : FrameSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<UiLayer> _layers = new(), _pool = new();
    int _poolUsed;
    internal readonly List<Selectable> selectables = new();
    internal readonly List<FocusGroup> focusGroups = new();

    public override int Order => 100;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        if (c.RenderMode == CanvasRenderMode.ScreenSpace && c.IsRootCanvas) c.SetTarget(PictureRect);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    Rect PictureRect => new(0, 0, Host.PictureWidth, Host.PictureHeight);

    /// <summary>
    /// Lays out the screen-space canvases for the current picture size and rebuilds the drawing
    /// order. Runs at the start of routing and before drawing; call it to read positions after
    /// changes within a frame.
    /// </summary>
    public void RefreshLayout()
    {
        _layers.Clear();
        _poolUsed = 0;
        var picture = PictureRect;
        foreach (var c in _canvases)
        {
            if (c.RenderMode != CanvasRenderMode.ScreenSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.SetTarget(picture);
            UiLayer.Collect(c, _layers, NextLayer);
        }
        _layers.Sort(UiLayer.Compare);
    }

    UiLayer NextLayer()
    {
        if (_poolUsed == _pool.Count) _pool.Add(new UiLayer());
        return _pool[_poolUsed++];
    }

    /// <summary>
    /// The top-most graphic under a picture point (pixels, origin top left) that takes hits:
    /// active, enabled, <see cref="Graphic.RaycastTarget"/>, not under a canvas group that lets
    /// hits through; from the last drawing order computed.
    /// </summary>
    public Graphic? Raycast(Vector2 picturePoint)
    {
        for (int l = _layers.Count - 1; l >= 0; l--)
        {
            var layer = _layers[l];
            var p = layer.Root.PictureToCanvas(picturePoint);
            var items = layer.Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (!it.Hittable || it.Graphic.IsDestroyed || !Matrix3x2.Invert(it.Matrix, out var inv)) continue;
                if (it.Graphic.Raycast(Vector2.Transform(p, inv))) return it.Graphic;
            }
        }
        return null;
    }

    /// <summary>Every graphic in drawing order (bottom first), from the last layout.</summary>
    public IEnumerable<Graphic> DrawOrder() => _layers.SelectMany(l => l.Items.Select(i => i.Graphic));

    /// <summary>
    /// True: a frame without pointer input (no press, release or hold, the pointer where it was)
    /// is neither laid out nor routed, so hover follows only the pointer's own moves: for a run
    /// that reads no layout between its clicks, such as a replay's check. False by default.
    /// </summary>
    public bool SkipIdleLayout { get; set; }

    protected internal override void EarlyUpdate()
    {
        var input = Host.InputState;
        bool idle = SkipIdleLayout && !input.PointerPressed && !input.PointerReleased && !input.PointerHeld && input.PointerPosition == _lastPosition;
        if (!idle)
        {
            RefreshLayout();
            Route(input);
        }
        Navigate(input);
        for (int i = selectables.Count - 1; i >= 0; i--)
            if (i < selectables.Count) selectables[i].Poll();
    }

    /// <summary>This window's labels kept as pictures between frames.</summary>
    internal LabelCache Labels { get; } = new();

    public override void Dispose() => Labels.Dispose();

    protected internal override void Render()
    {
        if (Host is not WindowHost window) return;
        RefreshLayout();
        UiRenderer.Draw(_layers, window.PictureOrigin, Labels);
        Labels.EndFrame();
    }
}
