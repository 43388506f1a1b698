/*
 * Checks where GridLayout puts its children and when it does so. A test builds a container with
 * child objects, then either forces a rebuild at once or steps the scene, as the grid also lays
 * out at the end of a frame, and reads positions, heights or LayoutCount. The expected positions
 * are cell centres measured from the container's top left corner, so y falls below zero going
 * down. Children take cells in sibling order, and hidden ones take none.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class GridLayoutTests
{
    /// <summary>
    /// Cell centres are 110 apart across and 60 down. Item 4 is in the second column and row: 110 +
    /// 50 = 160 and -(60 + 25) = -85. From the upper right, item 2 falls in the left column at 50
    /// and item 4 stays in the middle one, as the three columns are 320 wide and start at the left
    /// edge. From the lower left, the first row is the bottom one, at -85.
    /// </summary>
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
        var container = UIBuilder.CreateObject(canvas.SceneObject, "Grid");
        container.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        // Filling row by row fixes the columns at 3, and column by column fixes the rows at 2;
        // five items need two rows and three columns either way.
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = axis == GridAxis.Horizontal ? 3 : 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // ToList creates the objects here and once; a lazy query would make them when read, and
        // again at each reading.
        var items = Enumerable.Range(0, 5).Select(i => UIBuilder.CreateObject(container.SceneObject, $"Item {i}")).ToList();

        LayoutRebuilder.ForceRebuildImmediate(container);

        Assert.Equal(expected, items[item].AnchoredPosition);
        Assert.Equal(new Vector2(100, 50), items[item].Rect.Size);
    }

    [Fact]
    public void A_fitted_grid_grows_with_its_children_at_the_end_of_the_frame()
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var content = UIBuilder.CreateObject(canvas.SceneObject, "Content");
        content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 10), new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.PaddingTop = 20;
        grid.FitHeight = true;
        var items = Enumerable.Range(0, 9).Select(i => UIBuilder.CreateObject(content.SceneObject, $"Item {i}")).ToList();
        scene.Step();
        var nine = content.Rect.Height;
        items[8].SceneObject.SetActive(false);
        scene.Step();

        // Width 400 over cells of 100 gives 4 columns. Nine items need 3 rows, 20 + 3 × 100 = 320;
        // hiding one leaves eight in 2 rows, 20 + 2 × 100 = 220.
        Assert.Equal(4, grid.Columns);
        Assert.Equal(320, nine);
        Assert.Equal(220, content.Rect.Height);
    }

    // A grid lays out again when its own children, settings or size change, once in that frame,
    // and never because something elsewhere in the world moved.
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("an object elsewhere reordered", false)]
    [InlineData("an object elsewhere added", false)]
    [InlineData("an object elsewhere destroyed", false)]
    [InlineData("a grandchild added", false)]
    [InlineData("a child reordered", true)]
    [InlineData("a child added", true)]
    [InlineData("a child hidden", true)]
    [InlineData("a child destroyed", true)]
    [InlineData("a child moved to another parent", true)]
    [InlineData("the grid resized", true)]
    [InlineData("the grid's parent resized", true)]
    [InlineData("a setting changed", true)]
    [InlineData("a child reordered and another added", true)]
    public void A_grid_lays_out_again_only_when_what_it_places_changes(string change, bool laysOut)
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var panel = UIBuilder.CreateObject(canvas.SceneObject, "Panel");
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var container = UIBuilder.CreateObject(panel.SceneObject, "Grid");
        // Stretched to the panel, so that resizing the panel resizes the grid without touching it.
        container.Stretch();
        var grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        var items = Enumerable.Range(0, 4).Select(i => UIBuilder.CreateObject(container.SceneObject, $"Item {i}")).ToList();
        var elsewhere = UIBuilder.CreateObject(canvas.SceneObject, "Elsewhere");
        var others = Enumerable.Range(0, 3).Select(i => UIBuilder.CreateObject(elsewhere.SceneObject, $"Other {i}")).ToList();
        // Lets the first layouts finish, so that the count taken next already holds what building
        // the scene caused.
        scene.Step(2);
        var before = grid.LayoutCount;

        switch (change)
        {
            case "an object elsewhere reordered":
                others[0].SceneObject.SetAsLastSibling();
                break;
            case "an object elsewhere added":
                UIBuilder.CreateObject(elsewhere.SceneObject, "More");
                break;
            case "an object elsewhere destroyed":
                SceneObject.Destroy(others[1].SceneObject);
                break;
            case "a grandchild added":
                // The badge is a child of an item, and the grid places only its direct children.
                UIBuilder.CreateObject(items[0].SceneObject, "Badge");
                break;
            case "a child reordered":
                items[0].SceneObject.SetAsLastSibling();
                break;
            case "a child added":
                UIBuilder.CreateObject(container.SceneObject, "Item 4");
                break;
            case "a child hidden":
                items[2].SceneObject.SetActive(false);
                break;
            case "a child destroyed":
                SceneObject.Destroy(items[2].SceneObject);
                break;
            case "a child moved to another parent":
                // The child lives on under another parent, so the grid it left must notice the
                // loss without a destroy or a hide.
                items[1].SceneObject.SetParent(elsewhere.SceneObject);
                break;
            case "the grid resized":
                container.SizeDelta = new Vector2(-200, 0);
                break;
            case "the grid's parent resized":
                panel.Size = new Vector2(200, 300);
                break;
            case "a setting changed":
                grid.Spacing = new Vector2(4, 4);
                break;
            case "a child reordered and another added":
                // Two causes in one frame must still lead to one layout.
                items[0].SceneObject.SetAsLastSibling();
                UIBuilder.CreateObject(container.SceneObject, "Item 4");
                break;
        }
        // Three frames, so a layout that repeats in later frames would raise the count by more
        // than one.
        scene.Step(3);

        Assert.Equal(laysOut ? before + 1 : before, grid.LayoutCount);
    }

    [Fact]
    public void A_child_put_first_takes_the_first_cell_at_the_end_of_the_frame()
    {
        using var scene = new TestScene(1080, 1920);
        var canvas = scene.CreateCanvas();
        var container = UIBuilder.CreateObject(canvas.SceneObject, "Grid");
        container.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        var items = Enumerable.Range(0, 3).Select(i => UIBuilder.CreateObject(container.SceneObject, $"Item {i}")).ToList();
        scene.Step();
        // Item 0 stands in the first cell after the first step, which gives the position to
        // compare with.
        var first = items[0].AnchoredPosition;

        items[2].SceneObject.SetAsFirstSibling();
        scene.Step();

        Assert.Equal(first, items[2].AnchoredPosition);
        // Item 0 must have moved on, or two items would share the cell.
        Assert.NotEqual(first, items[0].AnchoredPosition);
    }
}
