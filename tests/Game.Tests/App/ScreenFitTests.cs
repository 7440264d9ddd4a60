using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>Fitting the screens to the window: the safe-area panel and the scaler's width/height choice.</summary>
public sealed class ScreenFitTests : IDisposable
{
    private readonly Runtime rt = new(seed: 1);

    public void Dispose() => rt.Dispose();

    /// <summary>A 1000 × 2000 canvas (scale 1) with one full-screen panel under it.</summary>
    private SafeAreaCanvas Panel(int w, int h, Rect? safe)
    {
        Screen.SetSize(w, h, safe);
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panel = GameObject.CreateUI("Panel", canvasGo.transform);
        ((RectTransform)panel.transform).Stretch();
        var fit = panel.AddComponent<SafeAreaCanvas>();
        rt.Step(1 / 60f);
        return fit;
    }

    /// <summary>Only the long side is inset: bottom and top on a portrait screen, left and right on a
    /// landscape or square one. Each offset is the safe edge as a share of the screen times the panel's
    /// size, the second one measured after the first is applied.</summary>
    [Theory]
    // portrait, safe area from the bottom: bottom 0, top −(H − yMax) / H × height
    [InlineData(1000, 2000, 0, 0, 1000, 1900, 0f, 0f, 0f, -100f)]
    // portrait with a bar below too: the top offset is taken from the height left after the bottom one
    [InlineData(1000, 2000, 0, 80, 1000, 1820, 0f, 80f, 0f, -96f)]
    // the sides of a portrait safe area are not inset
    [InlineData(1000, 2000, 40, 0, 920, 1900, 0f, 0f, 0f, -100f)]
    // landscape: left and right only
    [InlineData(2000, 1000, 60, 30, 1880, 940, 60f, 0f, -58.2f, 0f)]
    // square counts as landscape
    [InlineData(1000, 1000, 50, 0, 900, 1000, 50f, 0f, -47.5f, 0f)]
    // a safe area that is the whole window: no inset
    [InlineData(1000, 2000, 0, 0, 1000, 2000, 0f, 0f, 0f, 0f)]
    public void The_panel_is_inset_along_the_long_side_only(int w, int h, float sx, float sy, float sw, float sh,
        float minX, float minY, float maxX, float maxY)
    {
        var fit = Panel(w, h, new Rect(sx, sy, sw, sh));
        var r = fit.RectTransform;
        Assert.Equal(Vector2.Zero, r.anchorMin);
        Assert.Equal(Vector2.One, r.anchorMax);
        Assert.Equal(minX, r.offsetMin.X, 2);
        Assert.Equal(minY, r.offsetMin.Y, 2);
        Assert.Equal(maxX, r.offsetMax.X, 2);
        Assert.Equal(maxY, r.offsetMax.Y, 2);
    }

    /// <summary>A second update (a change of the canvas hierarchy above, a window event) lands on the same
    /// rectangle as the first, instead of shrinking the inset further each time; a resize re-fits at once,
    /// before the frame is drawn.</summary>
    [Fact]
    public void Updates_land_on_the_same_rectangle_and_a_resize_refits()
    {
        var fit = Panel(1000, 2000, new Rect(0, 0, 1000, 1900));
        var r = fit.RectTransform;
        var first = (r.offsetMin, r.offsetMax);
        fit.UpdateSafeArea();
        fit.transform.SetParent(fit.transform.parent, false);   // the hierarchy above changes
        var other = GameObject.CreateUI("Other", fit.transform.parent);
        other.transform.SetAsFirstSibling();
        rt.Step(1 / 60f);
        Assert.Equal(first, (r.offsetMin, r.offsetMax));

        Screen.SetSize(2000, 1000, new Rect(100, 0, 1800, 1000));   // turned to landscape, insets at the sides
        rt.Step(1 / 60f);
        Assert.Equal(new Vector2(100, 0), r.offsetMin);
        Assert.Equal(-95f, r.offsetMax.X, 2);
        Assert.Equal(0f, r.offsetMax.Y);
    }

    /// <summary>
    /// Which way the scaler follows the window. A landscape design in a wider window follows the height; a
    /// portrait design in a narrower window the width; otherwise the scaler stays as authored (null) — a
    /// screen exactly as elongated as the design included. A window turned the other way from the design is
    /// never taken as more elongated than it (it would push the design off the window).
    /// </summary>
    [Theory]
    [InlineData(16, 9, 2000, 1000, 1f)]        // 2:1 landscape, 16:9 design
    [InlineData(16, 9, 1024, 768, null)]       // 4:3
    [InlineData(16, 9, 1920, 1080, null)]      // exactly the design
    [InlineData(16, 9, 1000, 2000, null)]      // a 1:2 portrait window: the width is what binds
    [InlineData(9, 16, 900, 1950, 0f)]         // 9:19.5 portrait, 9:16 design
    [InlineData(9, 16, 1200, 1600, null)]      // 3:4
    [InlineData(9, 16, 1080, 1920, null)]
    [InlineData(9, 16, 2560, 1080, null)]      // a wide desktop window: the height is what binds
    [InlineData(9, 16, 1920, 1080, null)]
    [InlineData(1, 1, 2000, 1000, null)]       // a square design is never switched
    [InlineData(1, 1, 1000, 2000, null)]
    public void The_scaler_follows_the_side_that_binds(float x, float y, int w, int h, float? match) =>
        Assert.Equal(match, ScaleCanvas.MatchFor(w, h, new Vector2(x, y)));

    /// <summary>On the game's canvases (a portrait design following the height as authored) every window
    /// shape shows the whole 1080 × 1920 design, and resizing switches back and forth.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]     // very tall
    [InlineData(1200, 1600)]
    [InlineData(1280, 720)]
    [InlineData(3440, 1000)]     // very wide
    [InlineData(1000, 1000)]
    public void Every_window_shows_the_whole_design(int w, int h)
    {
        Screen.SetSize(1080, 2400);
        var canvas = UIKit.Canvas("Screen", 0);
        rt.Step(1 / 60f);
        Assert.Equal(0f, canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Screen.SetSize(w, h);
        rt.Step(1 / 60f);
        var size = canvas.rectTransform.rect.size;
        Assert.True(size.X >= 1080f - 0.5f && size.Y >= 1920f - 0.5f, $"{w}x{h}: the canvas is {size}");
        Assert.True(MathF.Abs(size.X - 1080f) < 0.5f || MathF.Abs(size.Y - 1920f) < 0.5f, $"{w}x{h}: the design touches two edges");
    }
}
