using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>Two overlapping boxes A (drawn first) and B, arranged per scenario; which one is hit.</summary>
    [Theory]
    [InlineData("later sibling", "B")]
    [InlineData("B inactive", "A")]
    [InlineData("B not a raycast target", "A")]
    [InlineData("B graphic disabled", "A")]
    [InlineData("B below A in the hierarchy", "B")]
    [InlineData("B in a canvas sorted above, made first", "B")]
    [InlineData("B in a canvas sorted below, made last", "A")]
    [InlineData("B in a group that lets clicks through", "A")]
    [InlineData("B clipped by a mask", "A")]
    [InlineData("B in an inactive canvas", "A")]
    public void The_topmost_active_raycast_target_is_hit(string scenario, string expected)
    {
        using var rt = new Runtime();
        Canvas main = MakeCanvas("Main");
        Canvas other = main;
        if (scenario == "B in a canvas sorted above, made first")
        {
            other = MakeCanvas("Top", sortingOrder: 5);
            main = MakeCanvas("Main2");
        }
        if (scenario == "B in a canvas sorted below, made last") other = MakeCanvas("Low", sortingOrder: -3);
        if (scenario == "B in an inactive canvas") other = MakeCanvas("Off", sortingOrder: 9);

        var a = Box(main.transform, "A", Vector2.Zero, new Vector2(300, 300));
        Transform bParent = other.transform;
        if (scenario == "B below A in the hierarchy") bParent = a.transform;
        if (scenario == "B in a group that lets clicks through")
        {
            var g = GameObject.CreateUI("Group", main.transform);
            ((RectTransform)g.transform).Stretch();
            g.AddComponent<CanvasGroup>().blocksRaycasts = false;
            bParent = g.transform;
        }
        if (scenario == "B clipped by a mask")
        {
            var m = Box(main.transform, "Mask", new Vector2(400, 0), new Vector2(200, 200));
            m.raycastTarget = false;
            m.gameObject.AddComponent<RectMask2D>();
            bParent = m.transform;
        }
        var b = Box(bParent, "B", Vector2.Zero, new Vector2(200, 200));
        if (scenario == "B clipped by a mask") b.rectTransform.anchoredPosition = new Vector2(-400, 0);   // back over A, outside its mask
        if (scenario == "B inactive") b.gameObject.SetActive(false);
        if (scenario == "B not a raycast target") b.raycastTarget = false;
        if (scenario == "B graphic disabled") b.enabled = false;
        if (scenario == "B in an inactive canvas") other.gameObject.SetActive(false);

        var hit = rt.GetSystem<UISystem>().Raycast(new Vector2(540, 960));
        Assert.Equal(expected, hit?.name);
    }

    private sealed class Counter : Behaviour
    {
        public int clicks;
        public void Count() => clicks++;
    }

    [Fact]
    public void A_click_reaches_only_the_topmost_button_and_bubbles_up_from_its_label()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var under = MakeButton(canvas.transform, "Under", Vector2.Zero, new Vector2(400, 200));
        var over = MakeButton(canvas.transform, "Over", Vector2.Zero, new Vector2(300, 150));
        var label = GameObject.CreateUI("Label", over.transform).AddComponent<Text>();
        label.rectTransform.Stretch();
        label.text = "Play";
        int u = 0, o = 0;
        under.onClick.AddListener(() => u++);
        over.onClick.AddListener(() => o++);

        rt.Click(new Vector2(540, 960));
        Assert.Equal((0, 1), (u, o));
        rt.Click(new Vector2(540 + 180, 960));   // only the lower button is there
        Assert.Equal((1, 1), (u, o));
    }

    [Theory]
    [InlineData("press and release on it", 1)]
    [InlineData("release on another button", 0)]
    [InlineData("release outside", 0)]
    [InlineData("leave and come back before release", 1)]
    [InlineData("press outside, release on it", 0)]
    public void A_click_is_a_press_and_a_release_on_the_same_target(string gesture, int clicks)
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.transform, "A", new Vector2(-300, 0), new Vector2(200, 200));
        var b = MakeButton(canvas.transform, "B", new Vector2(300, 0), new Vector2(200, 200));
        int na = 0, nb = 0;
        a.onClick.AddListener(() => na++);
        b.onClick.AddListener(() => nb++);
        var pa = Centre(a.rectTransform); var pb = Centre(b.rectTransform); var nowhere = new Vector2(540, 300);

        switch (gesture)
        {
            case "press and release on it": rt.Frame(pa); rt.Frame(pa, true); rt.Frame(pa); break;
            case "release on another button": rt.Frame(pa); rt.Frame(pa, true); rt.Frame(pb, true); rt.Frame(pb); break;
            case "release outside": rt.Frame(pa); rt.Frame(pa, true); rt.Frame(nowhere, true); rt.Frame(nowhere); break;
            case "leave and come back before release": rt.Frame(pa); rt.Frame(pa, true); rt.Frame(nowhere, true); rt.Frame(pa, true); rt.Frame(pa); break;
            case "press outside, release on it": rt.Frame(nowhere); rt.Frame(nowhere, true); rt.Frame(pa, true); rt.Frame(pa); break;
        }
        Assert.Equal(clicks, na);
        Assert.Equal(0, nb);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.transform, "A", Vector2.Zero, new Vector2(200, 200));
        int n = 0;
        a.onClick.AddListener(() => n++);
        var s = Input.state;
        s.BeginFrame(); s.SetMousePosition(new Vector2(540, 960)); s.SetMouseButton(0, true); s.SetMouseButton(0, false);
        rt.Step(Dt);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Disabled_or_inactive_buttons_do_not_click_and_show_it()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.transform, "A", Vector2.Zero, new Vector2(200, 200));
        int n = 0;
        a.onClick.AddListener(() => n++);
        a.interactable = false;
        rt.Click(new Vector2(540, 960));
        Assert.Equal(0, n);
        var img = (Image)a.targetGraphic!;
        Assert.True(img.tint.a < 1f);   // the disabled look is see-through
        a.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        rt.Click(new Vector2(540, 960));
        Assert.Equal(0, n);
        group.interactable = true;
        rt.Click(new Vector2(540, 960));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Hover_and_press_feed_back_and_clear_when_the_pointer_leaves()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.transform, "A", Vector2.Zero, new Vector2(200, 200));
        var ui = rt.GetSystem<UISystem>();
        rt.Frame(new Vector2(540, 960));
        Assert.True(a.isHighlighted);
        Assert.Same(a.gameObject, ui.hoveredObject);
        rt.Frame(new Vector2(540, 960), true);
        for (int i = 0; i < 10; i++) rt.Frame(new Vector2(540, 960), true);
        Assert.True(a.isPressed);
        Assert.True(a.feedbackScaleCurrent < 0.95f);
        // The hit area does not shrink with the drawing: the edge still hits.
        Assert.Same(a.gameObject, ui.Raycast(new Vector2(540 + 98, 960)));
        rt.Frame(new Vector2(100, 100));
        for (int i = 0; i < 10; i++) rt.Frame(new Vector2(100, 100));
        Assert.False(a.isPointerInside);
        Assert.Null(ui.hoveredObject);
        Assert.Equal(1f, a.feedbackScaleCurrent, 3);
    }

    [Fact]
    public void Dragging_a_scroll_view_does_not_click_the_button_pressed_in_it()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var view = Box(canvas.transform, "View", Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view.transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 1800));
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        var b = MakeButton(content, "Tile", new Vector2(0, 600), new Vector2(300, 200));
        int n = 0;
        b.onClick.AddListener(() => n++);
        var p = Centre(b.rectTransform);
        rt.Drag(p, p + new Vector2(0, 200), 8);
        Assert.Equal(0, n);
        Assert.True(content.anchoredPosition.Y >= 199.5f);   // followed the pointer, then glided on
        rt.Click(Centre(b.rectTransform));
        Assert.Equal(1, n);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var view = Box(canvas.transform, "View", Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view.transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 1800));
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.scrollSensitivity = 100f;
        MakeButton(content, "Tile", new Vector2(0, 600), new Vector2(300, 200));
        rt.Frame(new Vector2(540, 960), scroll: new Vector2(0, -3));   // wheel down: content moves up
        AssertNear(300f, content.anchoredPosition.Y);
        rt.Frame(new Vector2(540, 960), scroll: new Vector2(0, -30));
        AssertNear(1200f, content.anchoredPosition.Y);                  // clamped at the bottom
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        rt.Frame(new Vector2(100, 100), scroll: new Vector2(0, 5));      // not over the view: nothing
        AssertNear(1200f, content.anchoredPosition.Y);
    }
}
