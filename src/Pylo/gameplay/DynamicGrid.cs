using Pylo.Platform.Ui;

namespace Pylo;

/// <summary>
/// Sizes the square cells of the grid layout on its object so that <see cref="rows"/> of them,
/// with <see cref="spacing"/> between, fill the width inside the padding. Idle until
/// <see cref="Set"/>, then follows the rectangle's size every frame.
/// </summary>
public class DynamicGrid : Component
{
    public GridLayoutGroup? grid;
    public RectOffset gridPadding;
    public RectTransform? parent;
    /// <summary>Cells across the width.</summary>
    public int rows = 6;
    /// <summary>Not used by the sizing.</summary>
    public int cols = 7;
    /// <summary>Gap between cells, layout units.</summary>
    public float spacing = 10;
    public Vector2 lastSize;
    public bool isSet;

    public void Set()
    {
        grid = GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            grid.Spacing = new Vector2(spacing, spacing);
            gridPadding = grid.Padding;
        }
        parent = Transform as RectTransform;
        lastSize = Vector2.Zero;
        isSet = true;
    }

    protected override void Update()
    {
        if (!isSet || grid == null || parent == null) return;
        var size = parent.Size;
        if (size == lastSize) return;
        // MathF.Round sends halves to the even neighbour.
        float side = MathF.Round((size.X - gridPadding.Left - gridPadding.Right - spacing * (rows - 1)) / rows);
        grid.CellSize = new Vector2(side, side);
        lastSize = size;
    }
}
