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
        Walk(root.Transform, Matrix3x2.Identity, default, 1f, true, layer, true, root, into, make);
    }

    static UiLayer New(Canvas root, int order, List<UiLayer> into, Func<UiLayer> make)
    {
        var l = make();
        l.Root = root; l.SortingOrder = order; l.Sequence = into.Count; l.Items.Clear();
        into.Add(l);
        return l;
    }

    static void Walk(Transform t, Matrix3x2 parentMatrix, Rect parentRect, float alpha, bool blocks,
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
                layer.Items.Add(new UiDrawItem { Graphic = gr, Matrix = m, Alpha = alpha, Hittable = blocks && gr.RaycastTarget });
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], m, rect, alpha, blocks, layer, false, root, into, make);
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
