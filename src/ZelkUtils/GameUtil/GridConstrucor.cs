/*
 * Waits in Update until both counts and the template are set, then builds the whole board in one
 * pass as row objects with cells beneath them.
 */
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.GameUtil;

/// <summary>Builds a board of cells from a template, hands it to a <see cref="GridRep"/> and removes itself.</summary>
public class GridConstrucor : Component
{
    public int rows;
    public int cols;
    public Template? CellTemplate;
    public float cellWidth;
    public float cellHeigth;

    protected override void Update()
    {
        if (rows == 0 || cols == 0 || CellTemplate is null) return;
        // The cell size is read from a throwaway instance, including inactive children; without a
        // BoxCollider2D a cell counts as 1 by 1.
        var probe = CellTemplate.Instantiate();
        var size = probe.GetComponentInChildren<BoxCollider2D>(true)?.Size ?? Vector2.One;
        DestroyImmediate(probe);
        cellWidth = size.X;
        cellHeigth = size.Y;
        for (int r = 0; r < rows; r++)
        {
            var row = new SceneObject("row" + r, Transform);
            row.Transform.LocalPosition = new Vector3(0f, -cellHeigth * r, 0f);
            for (int c = 0; c < cols; c++)
            {
                var cell = CellTemplate.Instantiate(row.Transform);
                cell.Name = "cell_" + r + "_" + c;
                cell.Transform.LocalPosition = new Vector3(cellWidth * c, 0f, 0f);
            }
        }
        // GridRep reads its cells from this object's children, so it is added only after they
        // exist.
        AddComponent<GridRep>();
        DestroyImmediate(this);
    }
}
