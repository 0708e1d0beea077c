using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class GridLayoutTests
{
    public static TheoryData<GridCorner, GridAxis, GridConstraint, TextAnchor, float[]> Cases => new()
    {
        // Grid 400×300 (own space −200..200, −150..150), cells 100×50, spacing 10×20, padding left 5 / top 7, five children.
        // Expected: the top-left corner (x, y) of each child in the grid's space.
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft,
            new float[] { -195, 143, -85, 143, 25, 143, -195, 73, -85, 73 } },                 // 3 columns fit
        { GridCorner.UpperRight, GridAxis.Horizontal, GridConstraint.FixedColumnCount, TextAnchor.UpperLeft,
            new float[] { -85, 143, -195, 143, -85, 73, -195, 73, -85, 3 } },                  // 2 columns, filled from the right
        { GridCorner.LowerLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, TextAnchor.UpperLeft,
            new float[] { -195, 73, -195, 143, -85, 73, -85, 143, 25, 73 } },                  // 2 rows, columns first, from the bottom
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, TextAnchor.MiddleCenter,
            new float[] { -102.5f, 91.5f, 7.5f, 91.5f, -102.5f, 21.5f, 7.5f, 21.5f, -102.5f, -48.5f } }, // block centred in the free space
    };

    [Theory, MemberData(nameof(Cases))]
    public void Children_take_cells_in_order(GridCorner corner, GridAxis axis, GridConstraint constraint, TextAnchor align, float[] want)
    {
        using var f = new UiFixture();
        var grid = f.Add<GridLayoutGroup>("grid", Vector2.Zero, new Vector2(400, 300));
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 0, 7, 0);
        grid.StartCorner = corner; grid.StartAxis = axis; grid.Constraint = constraint; grid.ChildAlignment = align;
        grid.ConstraintCount = 2;
        var kids = Enumerable.Range(0, 6).Select(i => (RectTransform)GameObject.Create<RectTransform>("c" + i, grid.Transform).Transform).ToList();
        kids[5].GameObject.SetActive(false); // inactive children take no cell
        kids[2].Pivot = new Vector2(0, 0);    // any pivot lands in the same cell

        f.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            var r = kids[i].Rect;
            Assert.Equal((want[2 * i], want[2 * i + 1]), (r.XMin, r.YMax));
            Assert.Equal(new Vector2(100, 50), r.Size);
        }
    }
}
