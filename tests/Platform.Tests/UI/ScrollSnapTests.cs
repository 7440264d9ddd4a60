using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class ScrollSnapTests
{
    /// <summary>A 1000-wide view (screen x 40..1040) with three pages of eight tiles each.</summary>
    private static (ScrollSnap snap, List<int> changes, List<Button> tiles) Shop(Runtime rt)
    {
        var canvas = MakeCanvas();
        var view = Box(canvas.transform, "Pages", Vector2.Zero, new Vector2(1000, 1200));
        view.color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = (RectTransform)GameObject.CreateUI("Content", view.transform).transform;
        var tiles = new List<Button>();
        for (int p = 0; p < 3; p++)
        {
            var page = GameObject.CreateUI($"Page {p}", content);
            for (int i = 0; i < 8; i++)
                tiles.Add(MakeButton(page.transform, $"Tile {p}.{i}", new Vector2((i % 2) * 450 - 225, 450 - (i / 2) * 300), new Vector2(400, 260)));
        }
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.content = content;
        var changes = new List<int>();
        snap.onPageChanged.AddListener(changes.Add);
        rt.Step(Dt);
        return (snap, changes, tiles);
    }

    [Fact]
    public void Pages_are_laid_side_by_side_one_view_wide()
    {
        using var rt = new Runtime();
        var (snap, _, tiles) = Shop(rt);
        Assert.Equal(3, snap.pageCount);
        var page1 = (RectTransform)snap.content!.GetChild(1);
        AssertRect(new Rect(1040, 360, 1000, 1200), page1.screenRect);
        Assert.Equal(0, snap.currentPage);
        // A tile of page 1 lies outside the view: it is neither hit nor drawn.
        var ui = rt.GetSystem<UISystem>();
        Assert.Null(ui.Raycast(Centre(tiles[8].rectTransform)));
    }

    [Theory]
    [InlineData(0.4f, 60, 0)]    // slow, under half a page: back
    [InlineData(0.6f, 60, 1)]    // slow, past half: on
    [InlineData(0.2f, 3, 1)]     // a quick flick carries to the next page
    [InlineData(1.4f, 150, 1)]
    [InlineData(-0.3f, 6, 0)]    // past the start it springs back
    public void After_release_the_view_glides_to_a_page(float pages, int frames, int expected)
    {
        using var rt = new Runtime();
        var (snap, _, _) = Shop(rt);
        var from = new Vector2(700, 960);
        rt.Drag(from, from - new Vector2(pages * 1000, 0), frames);
        for (int i = 0; i < 90; i++) rt.Frame(from - new Vector2(pages * 1000, 0));
        Assert.Equal(expected, snap.currentPage);
        AssertNear(expected * 1000f, snap.scrollPosition, 0.5f);
    }

    [Fact]
    public void The_current_page_is_the_closest_one_during_a_drag()
    {
        using var rt = new Runtime();
        var (snap, changes, tiles) = Shop(rt);
        int clicks = 0;
        foreach (var t in tiles) t.onClick.AddListener(() => clicks++);
        var from = new Vector2(900, 1110);   // pressed on a tile
        rt.Frame(from);
        rt.Frame(from, true);
        for (int i = 1; i <= 10; i++) rt.Frame(from - new Vector2(40 * i, 0), true);
        Assert.Equal(0, snap.currentPage);
        for (int i = 1; i <= 10; i++) rt.Frame(from - new Vector2(400 + 30 * i, 0), true);
        Assert.Equal(1, snap.currentPage);
        rt.Frame(from - new Vector2(1700, 0), true);
        Assert.Equal(2, snap.currentPage);
        Assert.Equal(new[] { 1, 2 }, changes);
        rt.Frame(from - new Vector2(1700, 0));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Wheel_keys_and_go_to_page_turn_pages()
    {
        using var rt = new Runtime();
        var (snap, changes, _) = Shop(rt);
        var over = new Vector2(540, 960);
        rt.Frame(over, scroll: new Vector2(0, -1));   // wheel down: next page
        for (int i = 0; i < 60; i++) rt.Frame(over);
        Assert.Equal(1, snap.currentPage);
        rt.Key(KeyCode.RightArrow, over);
        for (int i = 0; i < 60; i++) rt.Frame(over);
        Assert.Equal(2, snap.currentPage);
        rt.Key(KeyCode.RightArrow, over);   // already the last
        rt.Key(KeyCode.LeftArrow, new Vector2(5, 5));   // not hovered: ignored
        for (int i = 0; i < 60; i++) rt.Frame(over);
        Assert.Equal(2, snap.currentPage);
        snap.GoToPage(0);
        Assert.Equal(2, snap.currentPage);   // gliding, still closest to 2
        for (int i = 0; i < 90; i++) rt.Frame(over);
        Assert.Equal(0, snap.currentPage);
        Assert.Equal(new[] { 1, 2, 1, 0 }, changes);
        snap.GoToPage(7, animate: false);
        Assert.Equal(2, snap.currentPage);
        AssertNear(2000f, snap.scrollPosition);
    }

    [Fact]
    public void A_resized_window_keeps_the_page_shown()
    {
        using var rt = new Runtime();
        var (snap, _, _) = Shop(rt);
        snap.GoToPage(2, animate: false);
        snap.rectTransform.sizeDelta = new Vector2(700, 1200);
        rt.Frame(new Vector2(5, 5));
        Assert.Equal(2, snap.currentPage);
        AssertNear(1400f, snap.scrollPosition);
        AssertNear(-1400f, snap.content!.anchoredPosition.X);
    }
}
