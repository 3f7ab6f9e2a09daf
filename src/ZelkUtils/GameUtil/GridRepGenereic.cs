/*
 * Keeps a board as an array of rows, filled on Awake from the child hierarchy or supplied
 * beforehand, and finds cells by coordinate or by reference. Methods that take a cell first turn
 * it into a GridPoint and then use the GridPoint overload. Bounds come from the row count and the
 * length of the first row, while lookups also allow for rows that are shorter. Reading the grid
 * also prepares the two randomizers that getRandomPoint needs.
 */
using System.Collections;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.GameUtil.RandomizerRules;

namespace ZelkUtils.GameUtil;

/// <summary>
/// A rectangular board of cells read from the object's children (rows, then the cells of each row)
/// unless the scene filled <see cref="grid"/>; answers neighbourhood questions. Above is the previous
/// row, left the previous column.
/// </summary>
public class GridRepGenereic<T, TRow> : Component, IEnumerable<T?> where T : class where TRow : MultiDimensionalArray<T>
{
    private const string NotAChild = "Not a child!";

    public TRow[]? grid;

    public Randomizer? rowRandom;

    public Randomizer? cellRandom;

    public int rows => grid?.Length ?? 0;

    /// <summary>
    /// The first row sets the column count for the whole board; 0 when there is no grid or no row.
    /// </summary>
    public int cols => grid is { Length: > 0 } ? grid[0].Length : 0;

    public int Length => rows;

    public TRow this[int row]
    {
        get => Grid[row];
        set => Grid[row] = value;
    }

    /// <summary>
    /// Guards the indexer and lookups against use before ReadGrid, whereas rows and cols just
    /// report 0 then.
    /// </summary>
    private TRow[] Grid => grid ?? throw new InvalidOperationException("The grid has not been read yet.");

    protected override void Awake() => ReadGrid();

    /// <summary>Reads the rows from the children when the scene gave none, and prepares the random draws.</summary>
    protected virtual void ReadGrid()
    {
        if (grid is null || grid.Length == 0)
        {
            var rowCount = Transform.ChildCount;
            // The first child row fixes the width. With widths 4, 3 and 5, each row gets 4 slots:
            // the second leaves its last slot unfilled and the third has its fifth child ignored.
            var colCount = rowCount > 0 ? Transform.GetChild(0).ChildCount : 0;
            grid = new TRow[rowCount];
            for (int x = 0; x < rowCount; x++)
            {
                var rowObj = Transform.GetChild(x);
                // TRow is created by reflection, so it needs a public constructor that takes the
                // size as an int.
                var row = (TRow)Activator.CreateInstance(typeof(TRow), colCount)!;
                for (int y = 0; y < colCount && y < rowObj.ChildCount; y++)
                    row[y] = CellOf(rowObj.GetChild(y).SceneObject)!;
                grid[x] = row;
            }
        }
        // An empty board gets no randomizers, which getRandomPoint reports as an exception.
        if (rows > 0 && cols > 0)
        {
            rowRandom = Randomizer.CreateRandomizer<SemiRandom>(1, rows, false);
            cellRandom = Randomizer.CreateRandomizer<SemiRandom>(1, cols, false);
        }
    }

    /// <summary>
    /// A scene object is not a component, so it is cast directly; for other types the component is
    /// looked up on the child and may be missing.
    /// </summary>
    private static T? CellOf(SceneObject child) => typeof(T) == typeof(SceneObject) ? child as T : child.GetComponent<T>();

    /// <summary>Any cell; the row differs from the previous call's row and the column from its column.</summary>
    public GridPoint getRandomPoint()
    {
        if (rowRandom is null || cellRandom is null) throw new InvalidOperationException("The grid has no cells.");
        // The randomizers are created with bounds 1 and rows or cols, so 1 is subtracted to get
        // zero-based indices.
        return new GridPoint(rowRandom.getRandom() - 1, cellRandom.getRandom() - 1);
    }

    /// <summary>
    /// Only the four orthogonal cells count, and Contains works because GridPoint compares by
    /// value. From (0,0), (0,1) is a neighbour but (1,1) is not.
    /// </summary>
    public bool isNeighbor(GridPoint a, GridPoint b) => getNeighbors(a, false).Contains(b);

    public GridPoint[] getNeighbors(GridPoint position, bool includeDiagonal)
    {
        var candidates = includeDiagonal
            ? new[] { (-1, 0), (-1, -1), (-1, 1), (1, 0), (1, -1), (1, 1), (0, -1), (0, 1) }
            : new[] { (-1, 0), (1, 0), (0, -1), (0, 1) };
        var result = new List<GridPoint>(candidates.Length);
        foreach (var (dx, dy) in candidates)
        {
            var p = new GridPoint(position.x + dx, position.y + dy);
            // Positions off the board are dropped, so corner (0,0) of a 3 by 3 board yields two
            // points, or three with diagonals.
            if (Exists(p)) result.Add(p);
        }
        return result.ToArray();
    }

    public bool Exists(GridPoint p) => p.x >= 0 && p.x <= rows - 1 && p.y >= 0 && p.y <= cols - 1;

    public bool Exists(T cell)
    {
        foreach (var c in this)
            if (ReferenceEquals(c, cell)) return true;
        return false;
    }

    /// <summary>
    /// These four tests check a single edge each and do not verify that the point itself lies on
    /// the board.
    /// </summary>
    public bool hasAbove(GridPoint p) => p.x > 0;
    public bool hasBelow(GridPoint p) => p.x < rows - 1;
    public bool hasToLeft(GridPoint p) => p.y > 0;
    public bool hasToRight(GridPoint p) => p.y < cols - 1;

    public bool hasAbove(T cell) => hasAbove(PositionOfCell(cell));
    public bool hasBelow(T cell) => hasBelow(PositionOfCell(cell));
    public bool hasToLeft(T cell) => hasToLeft(PositionOfCell(cell));
    public bool hasToRight(T cell) => hasToRight(PositionOfCell(cell));

    /// <summary>
    /// Plain arithmetic without a bounds check: above (0,2) is (-1,2). Test with hasAbove or Exists
    /// first, or use getAbove, which returns null there.
    /// </summary>
    public GridPoint getPositionAbove(GridPoint p) => new(p.x - 1, p.y);
    public GridPoint getPositionBelow(GridPoint p) => new(p.x + 1, p.y);
    public GridPoint getPositionToLeft(GridPoint p) => new(p.x, p.y - 1);
    public GridPoint getPositionToRight(GridPoint p) => new(p.x, p.y + 1);

    public GridPoint getPositionAbove(T cell) => getPositionAbove(PositionOfCell(cell));
    public GridPoint getPositionBelow(T cell) => getPositionBelow(PositionOfCell(cell));
    public GridPoint getPositionToLeft(T cell) => getPositionToLeft(PositionOfCell(cell));
    public GridPoint getPositionToRight(T cell) => getPositionToRight(PositionOfCell(cell));

    public T? getChild(GridPoint p)
    {
        if (!Exists(p)) return null;
        var row = Grid[p.x];
        // Exists measures against the first row, so a shorter row needs its own length check; its
        // missing cells read as null.
        return p.y < row.Length ? row[p.y] : null;
    }

    public T?[] getChildren(IEnumerable<GridPoint> points) => points.Select(getChild).ToArray();

    public T? getAbove(GridPoint p) => hasAbove(p) ? getChild(getPositionAbove(p)) : null;
    public T? getBelow(GridPoint p) => hasBelow(p) ? getChild(getPositionBelow(p)) : null;
    public T? getToLeft(GridPoint p) => hasToLeft(p) ? getChild(getPositionToLeft(p)) : null;
    public T? getToRight(GridPoint p) => hasToRight(p) ? getChild(getPositionToRight(p)) : null;

    public T? getAbove(T cell) => getAbove(PositionOfCell(cell));
    public T? getBelow(T cell) => getBelow(PositionOfCell(cell));
    public T? getToLeft(T cell) => getToLeft(PositionOfCell(cell));
    public T? getToRight(T cell) => getToRight(PositionOfCell(cell));

    /// <summary>The first position holding <paramref name="child"/>, scanning rows then columns; (-1, -1) when none.</summary>
    public GridPoint getPositionOfDirectChild(T child)
    {
        int c = cols;
        for (int x = 0; x < rows; x++)
        {
            var row = Grid[x];
            // Stops at the first row's width or at this row's end, whichever comes first.
            for (int y = 0; y < c && y < row.Length; y++)
                if (ReferenceEquals(row[y], child)) return new GridPoint(x, y);
        }
        return new GridPoint(-1, -1);
    }

    /// <summary>
    /// The overloads that take a cell pass through here, so a cell the grid does not hold raises
    /// ArgumentException instead of giving (-1,-1).
    /// </summary>
    private GridPoint PositionOfCell(T cell)
    {
        if (!Exists(cell)) throw new ArgumentException(NotAChild);
        return getPositionOfDirectChild(cell);
    }

    public IEnumerator<T?> GetEnumerator()
    {
        // An unread grid enumerates as empty. Rows are walked to their own length, and empty slots
        // come out as null.
        if (grid is null) yield break;
        foreach (var row in grid)
            for (int y = 0; y < row.Length; y++)
                yield return row[y];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A grid of scene objects.</summary>
public class GridRep : GridRepGenereic<SceneObject, MultiDimensionalSceneObjectArray>
{
}
