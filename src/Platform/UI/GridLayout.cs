using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// Lays the active children of its object out in a grid, row by row from the top left: cells of
/// <see cref="cellSize"/>, <see cref="spacing"/> apart, <see cref="columns"/> to a row, the whole grid
/// centred on the rectangle (a short last row starts at the left like the others). It lays out again
/// when it is enabled and whenever the number of active children changes.
/// </summary>
public sealed class GridLayout : UIBehaviour
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public int columns = 4;
    /// <summary>Rows the grid is sized for (so a page with one item places it where a full page would);
    /// 0: as many as the children need.</summary>
    public int rows;

    [NonSerialized] private int laid = -1;

    protected override void OnEnable() => Layout();

    protected override void Update()
    {
        if (ActiveChildren() != laid) Layout();
    }

    private int ActiveChildren()
    {
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        int cols = Math.Max(1, columns);
        int n = ActiveChildren();
        laid = n;
        int usedRows = rows > 0 ? rows : Math.Max(1, (n + cols - 1) / cols);
        int usedCols = rows > 0 || n >= cols ? cols : Math.Max(1, n);
        float w = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float h = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        var t = transform;
        int k = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            int col = k % cols, row = k / cols;
            k++;
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 0.5f);
            c.pivot = new Vector2(0.5f, 0.5f);
            c.sizeDelta = cellSize;
            c.anchoredPosition = new Vector2(-w * 0.5f + cellSize.X * 0.5f + col * (cellSize.X + spacing.X),
                h * 0.5f - cellSize.Y * 0.5f - row * (cellSize.Y + spacing.Y));
        }
    }
}
