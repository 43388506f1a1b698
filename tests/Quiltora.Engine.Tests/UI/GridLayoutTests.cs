using System.Numerics;

namespace Quiltora.Engine.Tests;

public class GridLayoutTests
{
    public static TheoryData<GridCorner, GridAxis, int, Vector2> Placements => new()
    {
        // item 4 of 5 in 3 columns of 100 × 50 cells, 10 apart, inside a 400-wide container
        { GridCorner.UpperLeft, GridAxis.Horizontal, 4, new Vector2(160, -85) },
        { GridCorner.UpperRight, GridAxis.Horizontal, 4, new Vector2(160, -85) },
        { GridCorner.UpperLeft, GridAxis.Horizontal, 2, new Vector2(270, -25) },
        { GridCorner.UpperRight, GridAxis.Horizontal, 2, new Vector2(50, -25) },
        { GridCorner.LowerLeft, GridAxis.Horizontal, 0, new Vector2(50, -85) },
        { GridCorner.UpperLeft, GridAxis.Vertical, 1, new Vector2(50, -85) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Cells_fill_from_the_start_corner_along_the_start_axis(GridCorner corner, GridAxis axis, int item, Vector2 expected)
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var container = Ui.CreateObject(canvas.SceneObject, "Grid");
        container.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = axis == GridAxis.Horizontal ? 3 : 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var items = Enumerable.Range(0, 5).Select(i => Ui.CreateObject(container.SceneObject, $"Item {i}")).ToList();

        LayoutRebuilder.ForceRebuildImmediate(container);

        Assert.Equal(expected, items[item].AnchoredPosition);
        Assert.Equal(new Vector2(100, 50), items[item].Rect.Size);
    }

    [Fact]
    public void A_fitted_grid_grows_with_its_children_at_the_end_of_the_frame()
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var content = Ui.CreateObject(canvas.SceneObject, "Content");
        content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 10), new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.PaddingTop = 20;
        grid.FitHeight = true;
        var items = Enumerable.Range(0, 9).Select(i => Ui.CreateObject(content.SceneObject, $"Item {i}")).ToList();
        scene.Step();
        var nine = content.Rect.Height;
        items[8].SceneObject.SetActive(false);
        scene.Step();

        Assert.Equal(4, grid.Columns);
        Assert.Equal(320, nine);
        Assert.Equal(220, content.Rect.Height);
    }
}
