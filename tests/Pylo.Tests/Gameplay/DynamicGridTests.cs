/*
 * Checks that DynamicGrid fits six square cells to its parent's width. Set() must come first: it
 * picks up the layout, rectangle and padding and sets the spacing, and the cell size follows on
 * the next host step. Later width changes are picked up the same way, without another Set().
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Gameplay;

[Collection("Game")]
public class DynamicGridTests : GameTest
{
    [Fact]
    public void Sizes_square_cells_to_the_width_once_set_rounding_halves_to_even()
    {
        var go = new GameObject("Grid", new RectTransform());
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(700, 400);
        var layout = go.AddComponent<GridLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.CellSize = new Vector2(1, 1);
        var grid = go.AddComponent<DynamicGrid>();

        Host.Step();
        Assert.Equal(new Vector2(1, 1), layout.CellSize); // idle until Set()

        grid.Set();
        Assert.Equal((true, layout, rect, 10f, 10f), (grid.isSet, grid.grid, grid.parent, grid.gridPadding.Left, grid.gridPadding.Right));
        Assert.Equal(new Vector2(10, 10), layout.Spacing);
        Host.Step();
        Assert.Equal(new Vector2(105, 105), layout.CellSize); // (700 − 20 − 50) / 6
        Assert.Equal(new Vector2(700, 400), grid.lastSize);

        // (width − 70) / 6: 105.5 and 106.5 both go to 106, 105.25 to 105.
        foreach (var (width, side) in new[] { (703f, 106f), (709f, 106f), (701.5f, 105f), (715f, 108f) })
        {
            rect.SizeDelta = new Vector2(width, 400);
            Host.Step();
            // The width stands on both sides only so that a failure names it; 715 gives 107.5,
            // which goes up to the even 108.
            Assert.Equal((width, new Vector2(side, side)), (width, layout.CellSize));
        }
    }
}
