/*
 * Checks a grid read from scene children, where each child of the board is a row and each child of
 * a row is a cell. In a GridPoint x is the row and y the column, counted from 0 at the top left.
 * The tests cover lookups, neighbours, bounds, random picks, a grid of components and a builder
 * that creates the cells from a template. Plain point and row-array behaviour is tested
 * separately, without a fixture.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Grid;

public sealed class GridTests : IDisposable
{
    private readonly Fixture _f = new();

    public GridTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>A board of <paramref name="rows"/> × <paramref name="cols"/> children named "r,c", read by a grid.</summary>
    private static GridRep Board(int rows, int cols)
    {
        // Rows and cells are made before GridRep is added at the end, because the tests read the
        // grid at once, without running a frame.
        var board = new SceneObject("Board");
        for (int r = 0; r < rows; r++)
        {
            var row = new SceneObject("row" + r, board.Transform);
            for (int c = 0; c < cols; c++) new SceneObject(r + "," + c, row.Transform);
        }
        return board.AddComponent<GridRep>();
    }

    /// <summary>
    /// Uses the raw form, so (1,2) becomes "1,2" and can be compared with the strings in the test
    /// data.
    /// </summary>
    private static string[] Points(IEnumerable<GridPoint> points) => points.Select(p => p.ToString(true)).ToArray();

    [Fact]
    public void The_grid_is_read_from_rows_of_children()
    {
        var g = Board(3, 4);
        // Length is the number of rows, 3, while enumerating the grid gives all 12 cells, row by
        // row. An object that is not a cell yields (-1,-1) here instead of an exception.
        Assert.Equal((3, 4, 3), (g.rows, g.cols, g.Length));
        Assert.Equal("1,2", g[1][2].Name);
        Assert.Equal(12, g.Count());
        Assert.Equal(["0,0", "0,1", "0,2", "0,3", "1,0"], g.Take(5).Select(o => o!.Name));
        Assert.Equal(new GridPoint(2, 3), g.getPositionOfDirectChild(g[2][3]));
        Assert.Equal(new GridPoint(-1, -1), g.getPositionOfDirectChild(new SceneObject("stranger")));
    }

    /// <summary>
    /// The order is above, below, left, right. With diagonals, above and below are each followed by
    /// their own left and right cell, so (1,1) gives 0,1 0,0 0,2 and then 2,1 2,0 2,2 before 1,0
    /// and 1,2. Cells outside are skipped without changing the order of the rest.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, new[] { "1,0", "0,1" })]
    [InlineData(1, 1, false, new[] { "0,1", "2,1", "1,0", "1,2" })]
    [InlineData(1, 1, true, new[] { "0,1", "0,0", "0,2", "2,1", "2,0", "2,2", "1,0", "1,2" })]
    [InlineData(2, 3, true, new[] { "1,3", "1,2", "2,2" })]
    [InlineData(0, 3, false, new[] { "1,3", "0,2" })]
    public void Neighbours_come_in_their_fixed_order_and_only_inside_the_grid(int x, int y, bool diagonal, string[] expected)
    {
        var g = Board(3, 4);
        Assert.Equal(expected, Points(g.getNeighbors(new GridPoint(x, y), diagonal)));
    }

    /// <summary>
    /// Cells must share a side: (1,1) and (0,0) touch only at a corner, and (0,0) and (0,2) are two
    /// columns apart.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, true)]
    [InlineData(1, 1, 1, 2, true)]
    [InlineData(1, 1, 0, 0, false)]
    [InlineData(0, 0, 0, 2, false)]
    public void Neighbours_are_only_the_straight_ones(int ax, int ay, int bx, int by, bool expected) =>
        Assert.Equal(expected, Board(3, 4).isNeighbor(new GridPoint(ax, ay), new GridPoint(bx, by)));

    [Fact]
    public void Cells_outside_the_grid_are_none()
    {
        var g = Board(3, 4);
        Assert.Null(g.getChild(new GridPoint(3, 0)));
        Assert.Null(g.getChild(new GridPoint(0, -1)));
        Assert.Null(g.getAbove(new GridPoint(0, 2)));
        Assert.Null(g.getToRight(new GridPoint(1, 3)));
        Assert.Equal("1,2", g.getBelow(new GridPoint(0, 2))!.Name);
        Assert.Equal("1,1", g.getToLeft(g[1][2])!.Name);
        Assert.Null(g.getAbove(g[0][1]));
        // The point outside keeps its slot as null, so results line up with the points asked for.
        Assert.Equal(["0,0", null, "2,3"], g.getChildren([new GridPoint(0, 0), new GridPoint(5, 5), new GridPoint(2, 3)]).Select(o => o?.Name));
        Assert.False(g.Exists(new GridPoint(-1, 0)));
        Assert.True(g.Exists(new GridPoint(2, 3)));
        Assert.True(g.Exists(g[2][0]));
    }

    [Fact]
    public void Directions_of_cells_and_points()
    {
        var g = Board(3, 4);
        // This is the last row and last column, so only above and left exist. The getPosition
        // methods do plain arithmetic without a bounds check: below is (3,3) and right is (2,4),
        // both outside the grid.
        var corner = g[2][3];
        Assert.Equal((true, false, true, false), (g.hasAbove(corner), g.hasBelow(corner), g.hasToLeft(corner), g.hasToRight(corner)));
        Assert.Equal(new GridPoint(1, 3), g.getPositionAbove(corner));
        Assert.Equal(new GridPoint(3, 3), g.getPositionBelow(corner));
        Assert.Equal(new GridPoint(2, 2), g.getPositionToLeft(corner));
        Assert.Equal(new GridPoint(2, 4), g.getPositionToRight(corner));
        Assert.Equal(new GridPoint(-1, 0), g.getPositionAbove(new GridPoint(0, 0)));
        Assert.True(g.hasToRight(new GridPoint(0, 2)));
        Assert.False(g.hasToRight(new GridPoint(0, 3)));
    }

    [Fact]
    public void Asking_about_an_object_that_is_not_a_cell_is_an_error()
    {
        var g = Board(3, 4);
        var stranger = new SceneObject("stranger");
        // These calls need the object's own position first, so an unknown object throws. The exact
        // message comparison also fails if a parameter name is passed to the exception, since .NET
        // appends it to the text.
        Assert.Equal("Not a child!", Assert.Throws<ArgumentException>(() => g.hasAbove(stranger)).Message);
        Assert.Equal("Not a child!", Assert.Throws<ArgumentException>(() => g.getToLeft(stranger)).Message);
        Assert.Equal("Not a child!", Assert.Throws<ArgumentException>(() => g.getPositionBelow(stranger)).Message);
    }

    [Fact]
    public void Random_points_never_repeat_a_row_or_a_column_in_a_row()
    {
        // A fixed seed makes the 200 picks the same on every run.
        PlatformRandom.InitState(5);
        var g = Board(3, 4);
        var previous = g.getRandomPoint();
        var rowsSeen = new HashSet<int> { previous.x };
        for (int i = 0; i < 200; i++)
        {
            var p = g.getRandomPoint();
            Assert.True(g.Exists(p), p.ToString());
            // Row and column must both differ from the previous pick, which leaves two rows and
            // three columns to choose from in a 3 × 4 grid.
            Assert.NotEqual(previous.x, p.x);
            Assert.NotEqual(previous.y, p.y);
            rowsSeen.Add(p.x);
            previous = p;
        }
        // Guards against picks that satisfy the rule by switching between just two rows.
        Assert.Equal(3, rowsSeen.Count);
    }

    [Fact]
    public void A_grid_of_components_reads_the_component_of_each_child()
    {
        var board = new SceneObject("Sprites");
        var row = new SceneObject("row0", board.Transform);
        var a = new SceneObject("a", row.Transform).AddComponent<SpriteRenderer>();
        // This child has no renderer. Its cell is null but still takes up a column, so positions
        // match the hierarchy.
        new SceneObject("b", row.Transform);
        var g = board.AddComponent<SpriteGrid>();
        Assert.Same(a, g[0][0]);
        Assert.Null(g[0][1]);
        Assert.Equal(new GridPoint(0, 0), g.getPositionOfDirectChild(a));
    }

    /// <summary>
    /// The generic grid needs a concrete row type for its element type; these two classes supply
    /// the smallest possible pair.
    /// </summary>
    private sealed class SpriteRow(int size) : MultiDimensionalArray<SpriteRenderer>(size);

    private sealed class SpriteGrid : GridRepGenereic<SpriteRenderer, SpriteRow>;

    [Fact]
    public void The_builder_lays_out_cells_by_the_template_collider_and_leaves_a_grid()
    {
        var template = new Template("Cell", () =>
        {
            var o = new SceneObject("Cell");
            // The collider size is the cell step: 1.5 to the right for each column and 0.5 down
            // for each row.
            o.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 0.5f);
            return o;
        });
        var builderObj = new SceneObject("Board");
        builderObj.Transform.Position = new Vector3(10, 0, 0);
        var builder = builderObj.AddComponent<GridConstrucor>();
        builder.rows = 2;
        builder.cols = 3;
        builder.CellTemplate = template;
        // The builder works during this frame, so its settings must be complete before it.
        // Afterwards it has removed itself and a GridRep is left on the board.
        _f.Frames(1);

        Assert.Null(builderObj.GetComponent<GridConstrucor>());
        var g = builderObj.GetComponent<GridRep>()!;
        Assert.Equal((2, 3), (g.rows, g.cols));
        Assert.Equal("row1", g[1][0].Parent!.Name);
        Assert.Equal("cell_1_2", g[1][2].Name);
        // Column 2 × 1.5 gives x = 3 inside the row. The row itself carries the offset of -0.5,
        // and the board at x = 10 makes the world position (13, -0.5).
        Assert.Equal(new Vector3(3f, 0f, 0f), g[1][2].Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), g[1][2].Transform.Parent!.LocalPosition);
        Assert.Equal(new Vector3(13f, -0.5f, 0f), g[1][2].Transform.Position);
        Assert.Equal(6, builderObj.GetComponentsInChildren<BoxCollider2D>().Length);
    }
}

public class GridPointTests
{
    [Fact]
    public void The_raw_form_round_trips()
    {
        // parseRaw reads the form without parentheses, the one ToString(true) writes, so only that
        // form can be stored and read back.
        var p = GridPoint.parseRaw("2,5");
        Assert.Equal((2, 5), (p.x, p.y));
        Assert.Equal("(2,5)", p.ToString());
        Assert.Equal("(2,5)", p.ToString(false));
        Assert.Equal("2,5", p.ToString(true));
        Assert.Equal(p, GridPoint.parseRaw(p.ToString(true)));
    }

    [Fact]
    public void Equality_arithmetic_and_hashing()
    {
        GridPoint? none = null, alsoNone = null;
        var a = new GridPoint(1, 2);
        // Two nulls are equal and a null never equals a point, whichever side it is on, so the
        // operators must handle null before they read x or y.
        Assert.True(none == alsoNone);
        Assert.True(a != none);
        Assert.False(none == a);
        Assert.False(a.Equals(none));
        Assert.True(a == new GridPoint(1, 2));
        Assert.Equal(new GridPoint(4, 1), a + new GridPoint(3, -1));
        Assert.Equal(new GridPoint(0, 0), a - a);
        Assert.Equal(new Vector2(1, 2), (Vector2)a);
        Assert.Equal(a.GetHashCode(), new GridPoint(1, 2).GetHashCode());
        // The set keeps one entry only if Equals and GetHashCode agree for points with the same x
        // and y.
        Assert.Single(new HashSet<GridPoint> { a, new(1, 2) });
        Assert.Equal(new GridPoint(0, 0), GridPoint.Zero);
    }

    [Fact]
    public void Rows_of_arrays_hold_their_elements()
    {
        var row = new MultiDimensionalSceneObjectArray(3);
        Assert.Equal(3, row.Length);
        // A new row has its full length at once and holds nulls until cells are assigned; a
        // negative size is refused.
        Assert.All(row, Assert.Null);
        var o = new SceneObject("x");
        row[1] = o;
        Assert.Same(o, row.elements[1]);
        Assert.Equal(new SceneObject?[] { null, o, null }, row.ToArray());
        Assert.Equal(2, new MultiDimensionalSpriteArray(2).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MultiDimensionalArray<int>(-1));
    }
}
