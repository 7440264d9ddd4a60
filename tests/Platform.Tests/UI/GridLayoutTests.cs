using System.Numerics;
using GrimGuess.Platform.UI;

namespace GrimGuess.Platform.Tests.UI;

public class GridLayoutTests
{
    private static (Runtime rt, GridLayout grid) Grid(int children, int columns = 4, int rows = 0)
    {
        var rt = new Runtime(seed: 1);
        var canvas = UITestKit.MakeCanvas();
        var page = UITestKit.Rect(canvas.transform, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600));
        var grid = page.gameObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(200, 250);
        grid.spacing = new Vector2(20, 30);
        grid.columns = columns;
        grid.rows = rows;
        for (int i = 0; i < children; i++) UITestKit.Rect(page, "Tile" + i, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        rt.Step(UITestKit.Dt);
        return (rt, grid);
    }

    private static Vector2 At(GridLayout g, int i) => ((RectTransform)g.transform.GetChild(i)).anchoredPosition;

    [Fact]
    public void Children_fill_rows_from_the_top_left_centred_on_the_rectangle_at_the_cell_size()
    {
        var (rt, g) = Grid(8);
        using var _ = rt;
        // Four columns of 200 with 20 between (860 wide), two rows of 250 with 30 between (530 high).
        Assert.Equal(new Vector2(-330, 140), At(g, 0));
        Assert.Equal(new Vector2(330, 140), At(g, 3));
        Assert.Equal(new Vector2(-330, -140), At(g, 4));
        Assert.Equal(new Vector2(200, 250), ((RectTransform)g.transform.GetChild(5)).sizeDelta);
    }

    [Fact]
    public void A_grid_sized_for_its_rows_puts_a_lone_child_where_a_full_page_has_its_first()
    {
        var (rt, g) = Grid(1, rows: 2);
        using var _ = rt;
        Assert.Equal(new Vector2(-330, 140), At(g, 0));
    }

    [Fact]
    public void It_lays_out_again_when_children_come_or_go()
    {
        var (rt, g) = Grid(3);
        using var _ = rt;
        Assert.Equal(new Vector2(-220, 0), At(g, 0));          // one short row of three, centred
        UITestKit.Rect(g.transform, "Late", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        rt.Step(UITestKit.Dt);
        Assert.Equal(new Vector2(-330, 0), At(g, 0));
        g.transform.GetChild(0).gameObject.SetActive(false);   // a hidden child keeps no place
        rt.Step(UITestKit.Dt);
        Assert.Equal(new Vector2(-220, 0), At(g, 1));
    }
}
