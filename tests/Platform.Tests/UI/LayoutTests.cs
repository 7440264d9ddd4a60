using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1280, 720, 0f, 1.1851852f)]       // fit the width: labels grow in a wide window
    [InlineData(1280, 720, 1f, 0.375f)]           // fit the height
    [InlineData(1280, 720, 0.5f, 0.6666667f)]     // log-average of 1.185 and 0.375
    [InlineData(720, 1280, 0.5f, 0.6666667f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]    // sqrt(2 × 1)
    public void Scaler_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float scale)
    {
        using var rt = new Runtime();
        Screen.SetSize(w, h);
        var canvas = MakeCanvas(match: match);
        AssertNear(scale, canvas.scaleFactor, 1e-4f);
        var r = canvas.rectTransform;
        AssertNear(new Vector2(w / scale, h / scale), r.rect.size, 0.05f);
        AssertRect(new Rect(0, 0, w, h), r.screenRect, 0.05f);
    }

    [Fact]
    public void Constant_pixel_size_uses_its_factor_and_expand_takes_the_smaller_ratio()
    {
        using var rt = new Runtime();
        Screen.SetSize(1280, 720);
        var canvas = MakeCanvas();
        var s = canvas.GetComponent<CanvasScaler>()!;
        s.uiScaleMode = ScaleMode.ConstantPixelSize;
        s.scaleFactor = 2f;
        Assert.Equal(2f, canvas.scaleFactor);
        AssertNear(new Vector2(640, 360), canvas.rectTransform.rect.size);
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.screenMatchMode = ScreenMatchMode.Expand;
        AssertNear(0.375f, canvas.scaleFactor, 1e-5f);
        s.screenMatchMode = ScreenMatchMode.Shrink;
        AssertNear(1.1851852f, canvas.scaleFactor, 1e-5f);
    }

    public static TheoryData<int, int, float, Vector2, Vector2, Vector2, Vector2, Rect> PointAnchorRows => new()
    {
        // top-right corner, pivot at the corner, inset (20, 30)
        { 1080, 1920, 0f, new(1, 1), new(1, 1), new(-20, -30), new(200, 100), new Rect(860, 1790, 200, 100) },
        { 540, 960, 0f, new(1, 1), new(1, 1), new(-20, -30), new(200, 100), new Rect(430, 895, 100, 50) },
        // bottom centre in a landscape window, canvas 1920 × 1080 units at 2/3 px per unit
        { 1280, 720, 0.5f, new(0.5f, 0f), new(0.5f, 0f), new(0, 50), new(600, 200), new Rect(440, 33.3333f, 400, 133.3333f) },
        // centre, centred pivot
        { 1080, 1920, 0f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -200), new(300, 300), new Rect(490, 610, 300, 300) },
    };

    [Theory]
    [MemberData(nameof(PointAnchorRows))]
    public void Point_anchors_place_the_pivot_at_the_anchor_plus_the_anchored_position(int w, int h, float match, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var rt = new Runtime();
        Screen.SetSize(w, h);
        var canvas = MakeCanvas(match: match);
        var r = Rect(canvas.transform, "Child", anchor, Vector2.Zero, size);
        r.pivot = pivot;
        r.anchoredPosition = pos;
        AssertRect(expected, r.screenRect, 0.01f);
        AssertNear(pos, r.anchoredPosition);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    public void Stretched_anchors_with_offsets_follow_the_parent(int w, int h)
    {
        using var rt = new Runtime();
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var r = (RectTransform)GameObject.CreateUI("Panel", canvas.transform).transform;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        float s = w / 1080f;
        var cs = canvas.rectTransform.rect.size;
        AssertRect(new Rect(10 * s, 20 * s, (cs.X - 40) * s, (cs.Y - 60) * s), r.screenRect, 0.02f);
        AssertNear(new Vector2(10, 20), r.offsetMin);
        AssertNear(new Vector2(-30, -40), r.offsetMax);
        AssertNear(new Vector2(-40, -60), r.sizeDelta);
    }

    [Fact]
    public void Nested_rects_anchor_to_their_parent_and_local_position_is_relative_to_its_pivot()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var panel = (RectTransform)GameObject.CreateUI("Panel", canvas.transform).transform;
        panel.anchorMin = Vector2.Zero; panel.anchorMax = Vector2.One;
        panel.offsetMin = new Vector2(100, 200); panel.offsetMax = new Vector2(-100, -200);
        var child = Rect(panel, "TopLeft", new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        child.pivot = new Vector2(0, 1);
        child.anchoredPosition = new Vector2(20, -20);
        AssertRect(new Rect(120, 1600, 100, 100), child.screenRect);
        AssertNear(new Vector2(-420, 740), new Vector2(child.localPosition.X, child.localPosition.Y));
    }

    [Fact]
    public void A_window_resize_keeps_the_anchored_position_and_moves_the_local_position()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var r = Rect(canvas.transform, "Corner", new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
        r.pivot = new Vector2(1, 1);
        r.anchoredPosition = new Vector2(-20, -30);
        Assert.Equal(new Vector3(520, 930, 0), r.localPosition);

        Screen.SetSize(1080, 1080);
        rt.Step(Dt);
        Assert.Equal(new Vector3(520, 510, 0), r.localPosition);   // settled at frame start, before Update reads it
        AssertNear(new Vector2(-20, -30), r.anchoredPosition);
        AssertRect(new Rect(860, 950, 200, 100), r.screenRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f)]
    [InlineData(0.2f, 0.3f, 0.6f, 0.9f, 0.25f, 0.75f)]
    public void Local_position_and_anchored_position_move_together(float aminX, float aminY, float amaxX, float amaxY, float px, float py)
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var parent = Rect(canvas.transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(30, -40), new Vector2(800, 600));
        parent.pivot = new Vector2(0.3f, 0.6f);
        var r = (RectTransform)GameObject.CreateUI("R", parent).transform;
        r.anchorMin = new Vector2(aminX, aminY);
        r.anchorMax = new Vector2(amaxX, amaxY);
        r.pivot = new Vector2(px, py);
        r.sizeDelta = new Vector2(50, 60);
        r.anchoredPosition = new Vector2(12, 34);

        // localPosition = anchoredPosition + the anchor reference point, relative to the parent's pivot.
        var pr = parent.rect;
        var refPoint = new Vector2(pr.x + pr.width * Mathf.Lerp(aminX, amaxX, px), pr.y + pr.height * Mathf.Lerp(aminY, amaxY, py));
        AssertNear(new Vector2(12, 34) + refPoint, new Vector2(r.localPosition.X, r.localPosition.Y));

        r.localPosition += new Vector3(5, -7, 0);
        AssertNear(new Vector2(17, 27), r.anchoredPosition);

        // Where the rect is on screen agrees with its local position under the parent.
        var world = parent.TransformPoint(r.localPosition);
        var pivotOnScreen = r.screenRect.min + r.screenRect.size * r.pivot;
        AssertNear(new Vector2(world.X, world.Y), pivotOnScreen, 0.02f);
    }

    [Fact]
    public void A_local_move_tween_shifts_the_anchored_position_by_the_same_amount()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var bar = Rect(canvas.transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 160));
        bar.localPosition = new Vector3(0, -517, 0);
        AssertNear(-517f - 960f, bar.anchoredPosition.Y);
        bar.TweenLocalMoveY(-1200f, 0.5f);
        for (int i = 0; i < 40; i++) rt.Step(Dt);
        AssertNear(-1200f, bar.localPosition.Y);
        AssertNear(-1200f - 960f, bar.anchoredPosition.Y);
    }

    [Fact]
    public void Changing_size_pivot_or_anchors_keeps_the_anchored_position()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var r = Rect(canvas.transform, "R", new Vector2(0.5f, 0.5f), new Vector2(40, 50), new Vector2(200, 100));
        r.sizeDelta = new Vector2(400, 300);
        AssertNear(new Vector2(40, 50), r.anchoredPosition);
        r.pivot = new Vector2(0, 0);
        AssertNear(new Vector2(40, 50), r.anchoredPosition);
        AssertRect(new Rect(580, 1010, 400, 300), r.screenRect);
        r.anchorMin = r.anchorMax = new Vector2(0, 0);
        AssertNear(new Vector2(40, 50), r.anchoredPosition);
        AssertRect(new Rect(40, 50, 400, 300), r.screenRect);
    }

    [Fact]
    public void Set_size_with_current_anchors_absorbs_the_anchor_span()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var r = (RectTransform)GameObject.CreateUI("R", canvas.transform).transform;
        r.anchorMin = new Vector2(0.25f, 0.5f);
        r.anchorMax = new Vector2(0.75f, 0.5f);
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        AssertNear(new Vector2(-240, 80), r.sizeDelta);
        AssertNear(new Vector2(300, 80), r.rect.size);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_unless_the_world_position_should_stay()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var left = Rect(canvas.transform, "Left", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var right = Rect(canvas.transform, "Right", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var item = Rect(left, "Item", new Vector2(0, 0), new Vector2(60, 70), new Vector2(50, 50));

        item.SetParent(right, false);
        AssertNear(new Vector2(60, 70), item.anchoredPosition);
        AssertRect(new Rect(810 - 150 + 60 - 25, 960 - 150 + 70 - 25, 50, 50), item.screenRect);

        var before = item.screenRect;
        item.SetParent(left, true);
        AssertRect(before, item.screenRect, 0.01f);
        var copy = EngineObject.Instantiate(item.gameObject, right);
        AssertNear(item.anchoredPosition, ((RectTransform)copy.transform).anchoredPosition);
    }

    [Fact]
    public void UI_objects_get_rect_transforms_and_graphics_swap_a_plain_transform()
    {
        using var rt = new Runtime();
        Assert.IsType<RectTransform>(GameObject.CreateUI("A").transform);
        var plain = new GameObject("B");
        plain.AddComponent<Image>();
        Assert.IsType<RectTransform>(plain.transform);
    }

    [Fact]
    public void Safe_area_fitter_follows_the_safe_area()
    {
        using var rt = new Runtime();
        Screen.SetSize(1080, 1920, new Rect(0, 60, 1080, 1780));
        var canvas = MakeCanvas();
        var safe = GameObject.CreateUI("Safe", canvas.transform).AddComponent<SafeAreaFitter>();
        rt.Step(Dt);
        AssertRect(new Rect(0, 60, 1080, 1780), safe.rectTransform.screenRect);
        Screen.SetSize(1920, 1080, new Rect(100, 0, 1720, 1080));
        rt.Step(Dt);
        AssertRect(new Rect(100, 0, 1720, 1080), safe.rectTransform.screenRect, 0.05f);
    }
}
