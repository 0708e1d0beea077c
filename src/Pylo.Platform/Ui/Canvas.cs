using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the picture by the UI system, after the 3D scene, ordered by <see cref="Canvas.SortingOrder"/>.</summary>
    ScreenSpace,
    /// <summary>Drawn by the renderer inside a camera's viewport (a backdrop), through <see cref="Canvas.DrawInto"/>; takes no pointer hits.</summary>
    WorldCamera,
}

/// <summary>
/// The root of a UI hierarchy. A root canvas's rectangle is driven to the reference width of
/// 1080 units across its target (the picture for screen space), the height following the
/// target's shape (1920 for the 9:16 picture); <see cref="ScaleFactor"/> = target pixels per unit.
/// Canvas space is the canvas object's own space: origin at its pivot (the centre by default),
/// y up. Put it on an object with a <see cref="RectTransform"/>.
/// <para>
/// A canvas below another is part of it (same space) and draws in hierarchy order, unless
/// <see cref="OverrideSorting"/> makes it draw as its own layer by <see cref="SortingOrder"/>.
/// </para>
/// </summary>
public sealed partial class Canvas : Component, Rendering.ICameraLayer
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    static int _made;
    internal readonly int creationIndex = Interlocked.Increment(ref _made);
    Rect _target = new(0, 0, ReferenceWidth, ReferenceHeight);

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw as a separate layer ordered by <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// The camera whose viewport a <see cref="CanvasRenderMode.WorldCamera"/> canvas fills (the
    /// renderer reads it when it registers the canvas as a backdrop).
    /// </summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The root canvas of this one (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Target pixels per reference unit.</summary>
    public float ScaleFactor => IsRootCanvas ? _target.Width / ReferenceWidth : RootCanvas.ScaleFactor;

    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 CanvasSize => new(ReferenceWidth, _target.Width <= 0 ? ReferenceHeight : ReferenceWidth * _target.Height / _target.Width);

    /// <summary>The pixel area the canvas fills: the picture (screen space) or the last <see cref="DrawInto"/> area.</summary>
    public Rect PictureRect => IsRootCanvas ? _target : RootCanvas.PictureRect;

    /// <summary>The canvas rectangle in canvas space.</summary>
    public Rect CanvasRect => Transform is RectTransform rt ? rt.LocalRect : new Rect(-CanvasSize.X / 2, -CanvasSize.Y / 2, CanvasSize.X, CanvasSize.Y);

    /// <summary>Picture pixels (origin top left, y down) to canvas space (y up).</summary>
    public Vector2 PictureToCanvas(Vector2 p)
    {
        var root = RootCanvas; var r = root.CanvasRect; var t = root._target; float s = root.ScaleFactor;
        return new Vector2(r.XMin + (p.X - t.X) / s, r.YMax - (p.Y - t.Y) / s);
    }

    /// <summary>Canvas space to picture pixels.</summary>
    public Vector2 CanvasToPicture(Vector2 c)
    {
        var root = RootCanvas; var r = root.CanvasRect; var t = root._target; float s = root.ScaleFactor;
        return new Vector2(t.X + (c.X - r.XMin) * s, t.Y + (r.YMax - c.Y) * s);
    }

    /// <summary>Sets the pixel area a root canvas fills and drives its rectangle to match.</summary>
    internal void SetTarget(Rect pictureRect)
    {
        if (pictureRect.Width <= 0 || pictureRect.Height <= 0) return;
        _target = pictureRect;
        if (Transform is RectTransform rt && IsRootCanvas) rt.Drive(CanvasSize);
    }

    UiSystem System => GameObject.World.Host.GetSystem<UiSystem>();

    protected internal override void OnEnable() { System.Register(this); Rendering.RenderSystem.OfCurrentHost().AddLayer(this); }
    protected internal override void OnDisable() { System.Unregister(this); Rendering.RenderSystem.OfCurrentHost().RemoveLayer(this); }
    protected internal override void OnDestroy() => System.Unregister(this);

    /// <summary>
    /// Lays out this root canvas for <paramref name="pictureRect"/> (picture pixels) and draws it
    /// filling that area, offset by <paramref name="windowOffset"/> (the picture's origin in the
    /// window). For a renderer drawing a world-camera canvas as a camera backdrop; window host only.
    /// </summary>
    public void DrawInto(Rect pictureRect, Vector2 windowOffset)
    {
        if (!IsActiveAndEnabled) return;
        SetTarget(pictureRect);
        var layers = new List<UiLayer>();
        UiLayer.Collect(this, layers);
        UiRenderer.Draw(layers, windowOffset, System.Labels);
    }
}
