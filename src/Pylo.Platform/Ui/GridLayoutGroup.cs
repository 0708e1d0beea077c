using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the active children (rect transforms) in a grid of <see cref="CellSize"/> cells with
/// <see cref="Spacing"/> between them, inside <see cref="Padding"/>, filling from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>; the block of cells is aligned in the
/// free space by <see cref="ChildAlignment"/>. The column (or row) count is fixed by
/// <see cref="Constraint"/> or, when flexible, as many as fit. Applied every frame before the
/// children are laid out, and by <see cref="LayoutNow"/>. Children get anchors at the top left
/// and the cell size.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutController
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public RectOffset Padding { get; set; }
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public TextAnchor ChildAlignment { get; set; }
    public GridConstraint Constraint { get; set; }
    int _count = 2;
    public int ConstraintCount { get => _count; set => _count = Math.Max(1, value); }

    /// <summary>Applies the layout now (positions are otherwise refreshed once a frame).</summary>
    public void LayoutNow()
    {
        if (Transform is RectTransform rt) ApplyLayout(rt.LocalRect);
    }

    // Scratch list, refilled on every call.
    readonly List<RectTransform> _children = new();

    public void ApplyLayout(Rect rect)
    {
        var kids = _children;
        kids.Clear();
        foreach (var c in Transform.Children)
            if (c is RectTransform r && c.GameObject.ActiveSelf && !c.IsDestroyed) kids.Add(r);
        int n = kids.Count;
        if (n == 0) return;

        float step(float cell, float space) => cell + space;
        int columns, rows;
        if (Constraint == GridConstraint.FixedColumnCount) { columns = _count; rows = (n + columns - 1) / columns; }
        else if (Constraint == GridConstraint.FixedRowCount) { rows = _count; columns = (n + rows - 1) / rows; }
        else
        {
            float w = rect.Width - Padding.Horizontal + Spacing.X + 0.001f, h = rect.Height - Padding.Vertical + Spacing.Y + 0.001f;
            columns = step(CellSize.X, Spacing.X) <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor(w / step(CellSize.X, Spacing.X)));
            rows = step(CellSize.Y, Spacing.Y) <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor(h / step(CellSize.Y, Spacing.Y)));
        }

        int perLine, usedX, usedY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = Math.Clamp(columns, 1, n);
            usedX = perLine;
            usedY = Math.Clamp(rows, 1, (n + perLine - 1) / perLine);
            if (Constraint != GridConstraint.Flexible) usedY = (n + perLine - 1) / perLine;
        }
        else
        {
            perLine = Math.Clamp(rows, 1, n);
            usedY = perLine;
            usedX = Math.Clamp(columns, 1, (n + perLine - 1) / perLine);
            if (Constraint != GridConstraint.Flexible) usedX = (n + perLine - 1) / perLine;
        }

        var need = new Vector2(usedX * CellSize.X + (usedX - 1) * Spacing.X, usedY * CellSize.Y + (usedY - 1) * Spacing.Y);
        // Offsets from the rectangle's top-left corner, x right and y down.
        float startX = Padding.Left + (rect.Width - Padding.Horizontal - need.X) * ChildAlignment.X();
        float startY = Padding.Top + (rect.Height - Padding.Vertical - need.Y) * ChildAlignment.FromTop();
        bool right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            if (right) x = usedX - 1 - x;
            if (lower) y = usedY - 1 - y;
            float left = startX + x * (CellSize.X + Spacing.X), top = startY + y * (CellSize.Y + Spacing.Y);
            var child = kids[i];
            var pivot = child.Pivot;
            var corner = new Vector2(0, 1);
            if (child.AnchorMin != corner || child.AnchorMax != corner) child.SetAnchor(corner);
            if (child.SizeDelta != CellSize) child.SizeDelta = CellSize;
            var at = new Vector2(left + pivot.X * CellSize.X, -top - (1 - pivot.Y) * CellSize.Y);
            if (child.AnchoredPosition != at) child.AnchoredPosition = at;
        }
    }
}
