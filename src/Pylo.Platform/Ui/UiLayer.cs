using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>One drawn graphic: its map to canvas space and the canvas groups' effect on it.</summary>
internal struct UiDrawItem
{
    public Graphic Graphic;
    public Matrix3x2 Matrix;
    public float Alpha;
    public bool Hittable;
    /// <summary>The rectangle (canvas units, y up) the graphic is drawn inside, from <see cref="RectMask"/>s above it; null: none.</summary>
    public Rect? Clip;
}

/// <summary>
/// The graphics of a root canvas (or of a nested canvas that sorts on its own), in drawing order:
/// depth first, an object's graphics before its children, later siblings on top.
/// </summary>
internal sealed class UiLayer
{
    public Canvas Root = null!;
    public int SortingOrder, Sequence;
    public readonly List<UiDrawItem> Items = new();

    /// <summary>Lays out a root canvas's hierarchy and appends its layers (its own first).</summary>
    public static void Collect(Canvas root, List<UiLayer> into, Func<UiLayer>? make = null)
    {
        make ??= () => new UiLayer();
        var layer = New(root, root.SortingOrder, into, make);
        Walk(root.Transform, Matrix3x2.Identity, default, 1f, true, null, layer, true, root, into, make);
    }

    static UiLayer New(Canvas root, int order, List<UiLayer> into, Func<UiLayer> make)
    {
        var l = make();
        l.Root = root; l.SortingOrder = order; l.Sequence = into.Count; l.Items.Clear();
        into.Add(l);
        return l;
    }

    static void Walk(Transform t, Matrix3x2 parentMatrix, Rect parentRect, float alpha, bool blocks, Rect? clip,
        UiLayer layer, bool isRoot, Canvas root, List<UiLayer> into, Func<UiLayer> make)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Rect rect;
        Matrix3x2 m;
        if (isRoot) { m = Matrix3x2.Identity; rect = root.CanvasRect; }
        else
        {
            if (t is RectTransform rt) { rt.Sync(parentRect); rect = rt.LocalRectIn(parentRect); }
            else rect = default;
            m = RectTransform.LocalMatrix(t) * parentMatrix;
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas nested && !isRoot)
            {
                if (!nested.Enabled) return; // a switched-off canvas hides its branch
                if (nested.OverrideSorting) layer = New(root, nested.SortingOrder, into, make);
            }
            if (!c.Enabled) continue;
            if (c is CanvasGroup g) { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            else if (c is ILayoutController lc) lc.ApplyLayout(rect);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed)
                layer.Items.Add(new UiDrawItem { Graphic = gr, Matrix = m, Alpha = alpha, Hittable = blocks && gr.RaycastTarget, Clip = clip });
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask { Enabled: true, IsDestroyed: false }) clip = Intersect(clip, Bounds(rect, m));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], m, rect, alpha, blocks, clip, layer, false, root, into, make);
    }

    static Rect Bounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[] { new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.XMin, b.XMin), y0 = MathF.Max(r.YMin, b.YMin);
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(r.XMax, b.XMax)), MathF.Max(y0, MathF.Min(r.YMax, b.YMax)));
    }

    /// <summary>Orders layers for drawing: by sorting order, then canvas creation, then hierarchy.</summary>
    public static int Compare(UiLayer a, UiLayer b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.Root.creationIndex.CompareTo(b.Root.creationIndex);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
