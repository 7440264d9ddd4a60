using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>Where the mouse rests while keys are pressed (the mouse moving would hide the ring).</summary>
    private static readonly Vector2 Rest = new(1, 1);

    private static void Tap(Runtime rt, KeyCode k, bool shift = false)
    {
        var s = Input.state;
        s.BeginFrame();
        s.SetMousePosition(Rest);
        if (shift) s.SetKey(KeyCode.LeftShift, true);
        s.TapKey(k);
        rt.Step(Dt);
        s.BeginFrame();
        if (shift) s.SetKey(KeyCode.LeftShift, false);
    }

    private static void Tap(Runtime rt, GamepadButton b)
    {
        var s = Input.state;
        s.BeginFrame();
        s.SetMousePosition(Rest);
        s.TapGamepadButton(b);
        rt.Step(Dt);
        s.BeginFrame();
    }

    private static void Steps(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.state.BeginFrame();
            Input.state.SetMousePosition(Rest);
            rt.Step(Dt);
        }
    }

    private static UISystem UI(Runtime rt) => rt.GetSystem<UISystem>();

    private static string? Selected(Runtime rt) => UI(rt).selected?.name;

    private static KeyCode Arrow(MoveDirection d) => d switch
    {
        MoveDirection.Left => KeyCode.LeftArrow,
        MoveDirection.Right => KeyCode.RightArrow,
        MoveDirection.Up => KeyCode.UpArrow,
        _ => KeyCode.DownArrow,
    };

    /// <summary>A 3×3 grid of 200×100 buttons named "row,col" (row 0 at the top), 300 apart across
    /// and 150 apart down, and a wide button under it spanning the three columns.</summary>
    private static Dictionary<string, Button> Grid(Transform parent)
    {
        var map = new Dictionary<string, Button>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                map[$"{r},{c}"] = MakeButton(parent, $"{r},{c}", new Vector2((c - 1) * 300, 300 - r * 150), new Vector2(200, 100));
        map["Wide"] = MakeButton(parent, "Wide", new Vector2(0, -100), new Vector2(800, 100));
        return map;
    }

    [Theory]
    [InlineData("1,1", MoveDirection.Up, "0,1")]
    [InlineData("1,1", MoveDirection.Down, "2,1")]
    [InlineData("1,1", MoveDirection.Left, "1,0")]
    [InlineData("1,1", MoveDirection.Right, "1,2")]
    [InlineData("0,0", MoveDirection.Left, "0,0")]    // an edge: the focus stays
    [InlineData("0,0", MoveDirection.Up, "0,0")]
    [InlineData("1,2", MoveDirection.Right, "1,2")]
    [InlineData("2,0", MoveDirection.Down, "Wide")]   // under the grid: the wide one, under every column
    [InlineData("2,2", MoveDirection.Down, "Wide")]
    [InlineData("Wide", MoveDirection.Up, "2,1")]     // several above: the one on the centre line
    [InlineData("Wide", MoveDirection.Down, "Wide")]
    [InlineData("0,2", MoveDirection.Left, "0,1")]    // the nearest in the row, not the far one
    public void Arrows_move_the_focus_to_the_best_neighbour(string from, MoveDirection dir, string expected)
    {
        using var rt = new Runtime();
        var grid = Grid(MakeCanvas().transform);
        rt.Step(Dt);
        UI(rt).SetSelected(grid[from]);
        Tap(rt, Arrow(dir));
        Assert.Equal(expected, Selected(rt));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("not navigable")]
    [InlineData("transparent")]
    [InlineData("off the window")]
    public void Hidden_and_disabled_controls_are_skipped(string how)
    {
        using var rt = new Runtime();
        var grid = Grid(MakeCanvas().transform);
        var middle = grid["1,1"];
        switch (how)
        {
            case "inactive": middle.gameObject.SetActive(false); break;
            case "not interactable": middle.interactable = false; break;
            case "group not interactable": middle.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "not navigable": middle.navigable = false; break;
            case "transparent": middle.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "off the window": middle.rectTransform.anchoredPosition = new Vector2(0, -3000); break;
        }
        rt.Step(Dt);
        UI(rt).SetSelected(grid["1,0"]);
        Tap(rt, KeyCode.RightArrow);
        Assert.Equal("1,2", Selected(rt));   // over the gap, still in the row
        Tap(rt, KeyCode.Tab, shift: true);
        Assert.Equal("1,0", Selected(rt));   // Tab skips it too
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_both_ways()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        // Made out of order; rows by height, a slightly lower one still in the top row.
        MakeButton(c, "Bottom", new Vector2(0, -400), new Vector2(300, 100));
        MakeButton(c, "TopRight", new Vector2(300, 400), new Vector2(200, 100));
        MakeButton(c, "MiddleRight", new Vector2(250, 0), new Vector2(200, 100));
        MakeButton(c, "TopLeft", new Vector2(-300, 380), new Vector2(200, 100));
        MakeButton(c, "MiddleLeft", new Vector2(-250, 0), new Vector2(200, 100));
        rt.Step(Dt);

        var seen = new List<string?>();
        for (int i = 0; i < 6; i++) { Tap(rt, KeyCode.Tab); seen.Add(Selected(rt)); }
        // The first press lands the focus, the next ones walk.
        Assert.Equal(new[] { "TopLeft", "TopRight", "MiddleLeft", "MiddleRight", "Bottom", "TopLeft" }, seen);
        Tap(rt, KeyCode.Tab, shift: true);
        Assert.Equal("Bottom", Selected(rt));
        Tap(rt, KeyCode.Tab, shift: true);
        Assert.Equal("MiddleRight", Selected(rt));
    }

    /// <summary>A tile with a strip on it (the same centre across, one above the other) and a button beside,
    /// on a holder that glides by fractions of a pixel every frame, as a paged view's content does: Tab and
    /// Shift+Tab keep one order every frame, the tile before its strip, and never skip or bounce.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_keeps_its_order_while_the_controls_glide_under_it(bool backwards)
    {
        using var rt = new Runtime();
        Screen.SetSize(1013, 1801);   // a canvas scale that is no round number
        var c = MakeCanvas().transform;
        var holder = Rect(c, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        var tile = MakeButton(holder, "Tile", new Vector2(-200, 0), new Vector2(226, 252));
        MakeButton(tile.transform, "Strip", new Vector2(0, -80), new Vector2(196, 62));
        MakeButton(holder, "Beside", new Vector2(200, 0), new Vector2(226, 252));
        rt.Step(Dt);

        var seen = new List<string?>();
        for (int i = 0; i < 90; i++)
        {
            holder.anchoredPosition = new Vector2(0.37f + i * 0.6173f, 0f);
            Tap(rt, KeyCode.Tab, shift: backwards);
            seen.Add(Selected(rt));
        }
        string[] cycle = backwards ? ["Beside", "Strip", "Tile"] : ["Tile", "Strip", "Beside"];
        for (int i = 1; i < seen.Count; i++)
        {
            int at = Array.IndexOf(cycle, seen[i - 1]);
            Assert.True(cycle[(at + 1) % 3] == seen[i], $"step {i}: {seen[i - 1]} → {seen[i]} in {string.Join(", ", seen)}");
        }
    }

    /// <summary>Two screen buttons and a popup (a focus scope) with two of its own, closed.</summary>
    private static (Button a, Button b, GameObject popup, Button p1, Button p2, FocusScope scope) ScreenWithPopup(Runtime rt)
    {
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.transform, "A", new Vector2(-200, -600), new Vector2(300, 120));
        var b = MakeButton(canvas.transform, "B", new Vector2(200, -600), new Vector2(300, 120));
        var popup = Box(canvas.transform, "Popup", Vector2.Zero, new Vector2(800, 600));
        var p1 = MakeButton(popup.transform, "P1", new Vector2(-200, 0), new Vector2(300, 120));
        var p2 = MakeButton(popup.transform, "P2", new Vector2(200, 0), new Vector2(300, 120));
        var scope = popup.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = p2;
        popup.gameObject.SetActive(false);
        rt.Step(Dt);
        return (a, b, popup.gameObject, p1, p2, scope);
    }

    [Fact]
    public void An_open_popup_holds_the_focus_and_gives_it_back_when_it_closes()
    {
        using var rt = new Runtime();
        var (a, b, popup, p1, p2, scope) = ScreenWithPopup(rt);
        int aClicks = 0, p2Clicks = 0;
        a.onClick.AddListener(() => aClicks++);
        p2.onClick.AddListener(() => p2Clicks++);
        UI(rt).SetSelected(b);

        popup.SetActive(true);
        rt.Step(Dt);
        Assert.Equal("P2", Selected(rt));          // its first control, at once
        Assert.Same(scope, UI(rt).focusScope);
        Tap(rt, KeyCode.DownArrow);                // the screen's buttons below are out of reach
        Tap(rt, KeyCode.LeftArrow);
        Assert.Equal("P1", Selected(rt));
        Tap(rt, KeyCode.Tab);
        Tap(rt, KeyCode.Tab);
        Assert.Equal("P1", Selected(rt));          // Tab wraps within the popup
        Tap(rt, KeyCode.RightArrow);
        Tap(rt, KeyCode.Return);
        Assert.Equal(1, p2Clicks);

        popup.SetActive(false);
        rt.Step(Dt);
        Assert.Equal("B", Selected(rt));           // back where it was
        Assert.Null(UI(rt).focusScope);
        Tap(rt, KeyCode.LeftArrow);
        Tap(rt, KeyCode.Return);
        Assert.Equal(1, aClicks);

        popup.SetActive(true);                     // opened again: its first control, not the last one used
        rt.Step(Dt);
        Assert.Equal("P2", Selected(rt));
        _ = p1;
    }

    [Fact]
    public void The_topmost_popup_wins_and_closing_it_returns_to_the_one_below()
    {
        using var rt = new Runtime();
        var (_, b, popup, p1, _, _) = ScreenWithPopup(rt);
        // A second popup on a canvas of its own, drawn above, with no first control named.
        var over = MakeCanvas("Over", sortingOrder: 5);
        var q = Box(over.transform, "Question", new Vector2(0, 400), new Vector2(700, 400));
        q.gameObject.AddComponent<FocusScope>();
        MakeButton(q.transform, "No", new Vector2(150, 0), new Vector2(200, 100));
        MakeButton(q.transform, "Yes", new Vector2(-150, 0), new Vector2(200, 100));
        over.gameObject.SetActive(false);
        UI(rt).SetSelected(b);
        popup.SetActive(true);
        rt.Step(Dt);
        Tap(rt, KeyCode.LeftArrow);
        Assert.Equal("P1", Selected(rt));

        over.gameObject.SetActive(true);
        rt.Step(Dt);
        Assert.Equal("Yes", Selected(rt));          // the first in reading order
        Tap(rt, KeyCode.DownArrow);
        Assert.Equal("Yes", Selected(rt));
        over.gameObject.SetActive(false);
        rt.Step(Dt);
        Assert.Equal("P1", Selected(rt));
        popup.SetActive(false);
        rt.Step(Dt);
        Assert.Equal("B", Selected(rt));
        _ = p1;
    }

    [Fact]
    public void Esc_and_B_cancel_in_the_focused_scope_or_pass_to_the_open_scope_below()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var screenScope = canvas.gameObject.AddComponent<FocusScope>();
        var log = new List<string>();
        screenScope.onCancel.AddListener(() => log.Add("screen"));
        MakeButton(canvas.transform, "Play", new Vector2(0, -600), new Vector2(300, 120));

        var popup = Box(canvas.transform, "Popup", Vector2.Zero, new Vector2(800, 600));
        var popupScope = popup.gameObject.AddComponent<FocusScope>();
        var close = MakeButton(popup.transform, "Close", new Vector2(300, 200), new Vector2(100, 100));
        close.onClick.AddListener(() => { log.Add("close"); popup.gameObject.SetActive(false); });
        popupScope.cancelButton = close;
        var info = Box(canvas.transform, "Info", Vector2.Zero, new Vector2(600, 300));
        info.gameObject.AddComponent<FocusScope>();   // no cancel of its own
        info.gameObject.SetActive(false);
        rt.Step(Dt);

        close.interactable = false;                   // not closable yet: the cancel waits, nothing below hears it
        Tap(rt, KeyCode.Escape);
        Assert.Empty(log);
        Assert.True(popup.gameObject.activeSelf);
        close.interactable = true;
        Tap(rt, GamepadButton.B);
        Assert.Equal(new[] { "close" }, log);
        Assert.False(popup.gameObject.activeSelf);

        info.gameObject.SetActive(true);              // a scope without a cancel passes it down
        rt.Step(Dt);
        Tap(rt, KeyCode.Escape);
        Assert.Equal(new[] { "close", "screen" }, log);
    }

    private sealed class CancelCounter : Behaviour, ICancelHandler
    {
        public int count;
        public void OnCancel(BaseEventData e) => count++;
    }

    [Fact]
    public void A_cancel_handler_on_the_scope_object_hears_the_cancel()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        canvas.gameObject.AddComponent<FocusScope>();
        var counter = canvas.gameObject.AddComponent<CancelCounter>();
        rt.Step(Dt);
        Tap(rt, KeyCode.Escape);
        Assert.Equal(1, counter.count);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    public void Submit_clicks_the_focused_button_once_and_the_click_event_fires(KeyCode key)
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var a = MakeButton(c, "A", new Vector2(0, 200), new Vector2(300, 120));
        var b = MakeButton(c, "B", new Vector2(0, -200), new Vector2(300, 120));
        int aClicks = 0, bClicks = 0, sounds = 0;
        a.onClick.AddListener(() => aClicks++);
        b.onClick.AddListener(() => bClicks++);
        UI(rt).clicked += _ => sounds++;
        rt.Step(Dt);
        Tap(rt, key);                    // nothing focused: this press only lands the focus
        Assert.Equal("A", Selected(rt));
        Assert.Equal(0, aClicks);
        Tap(rt, KeyCode.DownArrow);
        Tap(rt, key);
        Assert.Equal((0, 1, 1), (aClicks, bClicks, sounds));
        Steps(rt, 2);
        Assert.Equal(1, bClicks);        // held or not, one press is one click
    }

    [Fact]
    public void Enter_space_and_gamepad_a_flip_a_toggle_and_the_d_pad_moves()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var img = Box(c, "Sound", new Vector2(-200, 0), new Vector2(200, 200));
        var t = img.gameObject.AddComponent<Toggle>();
        MakeButton(c, "Other", new Vector2(200, 0), new Vector2(200, 200));
        var changes = new List<bool>();
        t.onValueChanged.AddListener(changes.Add);
        rt.Step(Dt);
        UI(rt).SetSelected(t);
        Tap(rt, GamepadButton.A);
        Tap(rt, KeyCode.Space);
        Tap(rt, KeyCode.Return);
        Assert.Equal(new[] { true, false, true }, changes);
        Tap(rt, GamepadButton.DPadRight);
        Assert.Equal("Other", Selected(rt));
        Assert.True(UI(rt).focusVisible);
    }

    private static Slider MakeSlider(Transform parent, string name, Vector2 pos)
    {
        var bg = Box(parent, name, pos, new Vector2(800, 60));
        var s = bg.gameObject.AddComponent<Slider>();
        var handle = Rect(bg.transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        handle.gameObject.AddComponent<Image>();
        s.handleRect = handle;
        return s;
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.5f, "R R", 0.7f)]
    [InlineData(0f, 1f, false, 0.5f, "L", 0.4f)]
    [InlineData(0f, 1f, false, 0.95f, "R R", 1f)]     // stays at the end, and keeps the focus
    [InlineData(0f, 10f, true, 5f, "R L L", 4f)]      // whole numbers: steps of 1
    [InlineData(0f, 100f, true, 50f, "R", 60f)]
    public void Left_and_right_step_a_focused_slider(float min, float max, bool whole, float start, string keys, float expected)
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var s = MakeSlider(c, "Volume", Vector2.Zero);
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole; s.value = start;
        MakeButton(c, "Right", new Vector2(500, 0), new Vector2(100, 100));
        rt.Step(Dt);
        UI(rt).SetSelected(s);
        foreach (var k in keys.Split(' ')) Tap(rt, k == "R" ? KeyCode.RightArrow : KeyCode.LeftArrow);
        Assert.Equal(expected, s.value, 4);
        Assert.Equal("Volume", Selected(rt));
    }

    [Fact]
    public void Up_and_down_leave_a_slider()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var s = MakeSlider(c, "Volume", Vector2.Zero);
        s.value = 0.5f;
        MakeButton(c, "Below", new Vector2(0, -300), new Vector2(300, 100));
        rt.Step(Dt);
        UI(rt).SetSelected(s);
        Tap(rt, KeyCode.DownArrow);
        Assert.Equal("Below", Selected(rt));
        Assert.Equal(0.5f, s.value);
    }

    private static Dropdown MakeDropdown(Transform parent, int count)
    {
        var img = Box(parent, "Levels", new Vector2(0, 500), new Vector2(600, 110));
        var d = img.gameObject.AddComponent<Dropdown>();
        d.AddOptions(Enumerable.Range(1, count).Select(i => $"Level {i}").ToList());
        d.itemHeight = 100;
        d.maxListHeight = 828;
        return d;
    }

    [Fact]
    public void Enter_opens_a_dropdown_whose_list_holds_the_focus_until_chosen_or_cancelled()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var d = MakeDropdown(c, 39);
        var below = MakeButton(c, "Play", new Vector2(0, -700), new Vector2(400, 150));
        int plays = 0;
        below.onClick.AddListener(() => plays++);
        d.value = 4;
        rt.Step(Dt);
        UI(rt).SetSelected(d);

        Tap(rt, KeyCode.Return);
        Assert.True(d.isExpanded);
        Steps(rt, 1);
        Assert.Equal("Item 4: Level 5", Selected(rt));   // the list opens on the chosen option
        Tap(rt, KeyCode.DownArrow);
        Tap(rt, KeyCode.DownArrow);
        Assert.Equal(6, d.highlightedIndex);
        Tap(rt, KeyCode.Return);
        Assert.False(d.isExpanded);
        Assert.Equal(6, d.value);
        Steps(rt, 1);
        Assert.Equal("Levels", Selected(rt));            // back on the control

        Tap(rt, GamepadButton.A);
        Steps(rt, 1);
        Tap(rt, KeyCode.End);
        Assert.Equal(38, d.highlightedIndex);            // the page keys move the same focus
        Tap(rt, GamepadButton.B);
        Assert.False(d.isExpanded);
        Assert.Equal(6, d.value);
        Steps(rt, 1);
        Assert.Equal("Levels", Selected(rt));
        Assert.Equal(0, plays);
    }

    [Fact]
    public void Focus_moving_into_a_scroll_view_scrolls_the_control_into_view()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var view = Box(c, "View", Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view.transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 1800));
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        // Rows 150 high every 200 from the top of the content: row i spans 25 + 200 i to 175 + 200 i.
        for (int i = 0; i < 9; i++)
        {
            var row = Rect(content, $"Row{i}", new Vector2(0.5f, 1f), new Vector2(0, -100 - i * 200), new Vector2(400, 150));
            row.gameObject.AddComponent<Image>();
            row.gameObject.AddComponent<Button>();
        }
        rt.Step(Dt);
        Tap(rt, KeyCode.DownArrow);                  // lands on the first row in view
        Assert.Equal("Row0", Selected(rt));
        for (int i = 0; i < 4; i++) Tap(rt, KeyCode.DownArrow);
        Assert.Equal("Row4", Selected(rt));          // rows below the view can be reached
        AssertNear(975f - 600f, content.anchoredPosition.Y);   // row 4's bottom at the view's bottom
        Tap(rt, KeyCode.UpArrow);
        AssertNear(375f, content.anchoredPosition.Y);          // row 3 is in view: no scroll
    }

    [Fact]
    public void The_mouse_hides_the_ring_keys_show_it_and_a_click_selects()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var a = MakeButton(c, "A", new Vector2(-300, 0), new Vector2(300, 120));
        var b = MakeButton(c, "B", new Vector2(300, 0), new Vector2(300, 120));
        rt.Step(Dt);
        var ui = UI(rt);
        Assert.False(ui.focusVisible);
        Assert.Null(ui.selected);                    // nothing is focused before a key asks for it

        rt.Click(Centre(b.rectTransform));
        Assert.Equal("B", Selected(rt));
        Assert.False(ui.focusVisible);
        Assert.DoesNotContain(ui.drawList.commands, cmd => cmd.kind == UIDrawKind.FocusRing);

        Tap(rt, KeyCode.LeftArrow);                  // on from the clicked one
        Assert.Equal("A", Selected(rt));
        Assert.True(ui.focusVisible);
        Assert.Single(ui.drawList.commands, cmd => cmd.kind == UIDrawKind.FocusRing);

        rt.Frame(new Vector2(100, 100));             // the mouse moves
        Assert.False(ui.focusVisible);
        Assert.DoesNotContain(ui.drawList.commands, cmd => cmd.kind == UIDrawKind.FocusRing);
        Assert.Equal("A", Selected(rt));             // still there for Enter
    }

    [Fact]
    public void The_ring_is_drawn_right_after_its_control_around_the_drawn_size()
    {
        using var rt = new Runtime();
        Screen.SetSize(540, 960);                    // half the design: one canvas unit is half a pixel
        var c = MakeCanvas().transform;
        var a = MakeButton(c, "A", new Vector2(0, 200), new Vector2(400, 200));
        a.GetComponent<Image>()!.cornerRadius = 40;
        var label = Box(a.transform, "Label", Vector2.Zero, new Vector2(100, 50));
        var later = Box(c, "Later", new Vector2(0, -400), new Vector2(300, 300));
        a.highlightedScale = 1.1f;
        a.colors = a.colors with { fadeDuration = 0f };
        rt.Step(Dt);
        Tap(rt, KeyCode.Tab);
        Steps(rt, 2);                                // the highlight (the visible focus) has grown it

        var cmds = UI(rt).drawList.commands;
        int ring = cmds.FindIndex(x => x.kind == UIDrawKind.FocusRing);
        Assert.True(ring > 0);
        Assert.Equal(label.color, cmds[ring - 1].color);   // after the control's own subtree...
        Assert.Equal(UIDrawKind.Rect, cmds[ring + 1].kind);  // ...and before what is drawn later
        var box = cmds[ring - 2].rect;               // the button's own rectangle, as drawn (scaled 1.1)
        AssertNear(220f, box.width, 0.5f);
        var r = cmds[ring];
        var ui = UI(rt);
        float gap = ui.focusRingGap * 0.5f * 1.1f;
        AssertRect(new Rect(box.x - gap, box.y - gap, box.width + 2 * gap, box.height + 2 * gap), r.rect, 0.5f);
        AssertNear(40f * 0.5f * 1.1f + gap, r.cornerRadius, 0.5f);
        AssertNear(ui.focusRingWidth * 0.5f * 1.1f, r.outlineWidth, 0.5f);
        _ = later;
    }

    [Fact]
    public void A_popup_with_nothing_to_press_yet_takes_its_first_control_once_it_can()
    {
        using var rt = new Runtime();
        var (_, b, popup, p1, p2, scope) = ScreenWithPopup(rt);
        p1.interactable = false;
        p2.interactable = false;
        var ui = UI(rt);
        ui.SetSelected(b);
        popup.SetActive(true);
        rt.Step(Dt);
        Assert.Null(ui.selected);                    // nothing below it either
        Tap(rt, KeyCode.Return);
        Tap(rt, KeyCode.LeftArrow);
        Assert.Null(ui.selected);
        rt.Frame(new Vector2(200, 200));             // the mouse in use: still, the popup gets its first pick
        p2.interactable = true;
        rt.Step(Dt);
        Assert.Equal("P2", Selected(rt));
        _ = scope;
    }

    /// <summary>Options that are not open for choice are listed but skipped: the arrows, the page keys and the
    /// pointer pass them by, and a click on one chooses nothing; choosing the option already chosen tells
    /// the list's owner again when it asks for that.</summary>
    [Fact]
    public void Closed_options_are_skipped_by_every_key_and_the_chosen_one_can_be_chosen_again()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        var d = MakeDropdown(c, 12);
        for (int i = 0; i < 12; i++) d.options[i].interactable = i is not (3 or 4) && i < 9;
        d.notifyOnReselect = true;
        var chosen = new List<int>();
        d.onValueChanged.AddListener(chosen.Add);
        d.value = 2;
        chosen.Clear();
        rt.Step(Dt);
        UI(rt).SetSelected(d);

        Tap(rt, KeyCode.Return);
        Steps(rt, 1);
        Assert.Equal("Item 2: Level 3", Selected(rt));
        Tap(rt, KeyCode.DownArrow);
        Assert.Equal("Item 5: Level 6", Selected(rt));          // over the two closed ones
        Tap(rt, KeyCode.End);
        Assert.Equal("Item 8: Level 9", Selected(rt));          // the last open one, not the end of the list
        Tap(rt, KeyCode.Home);
        Tap(rt, KeyCode.Return);
        Assert.Equal([0], chosen);

        Tap(rt, KeyCode.Return);
        Steps(rt, 1);
        var closed = GameObject.Find("Item 3: Level 4")!.GetComponent<Selectable>()!;
        rt.Click(Centre(closed.rectTransform));
        Assert.True(d.isExpanded);                               // a closed option does not choose
        Assert.Equal([0], chosen);
        Tap(rt, KeyCode.Return);                                 // the chosen option again: told again
        Assert.Equal([0, 0], chosen);
        Assert.False(d.isExpanded);
    }

    /// <summary>Esc / B with no open scope that takes it is offered to the screen (it backs out), and is not
    /// while a scope handles it.</summary>
    [Fact]
    public void An_unhandled_cancel_is_offered_to_the_screen()
    {
        using var rt = new Runtime();
        var c = MakeCanvas().transform;
        MakeButton(c, "Pick", Vector2.Zero, new Vector2(300, 100));
        var popupGo = Box(c, "Popup", Vector2.Zero, new Vector2(500, 500)).gameObject;
        var scope = popupGo.AddComponent<FocusScope>();
        var close = MakeButton(popupGo.transform, "Close", Vector2.Zero, new Vector2(200, 100));
        scope.cancelButton = close;
        int closes = 0, backs = 0;
        close.onClick.AddListener(() => { closes++; popupGo.SetActive(false); });
        UI(rt).unhandledCancel += () => backs++;
        rt.Step(Dt);

        Tap(rt, KeyCode.Escape);
        Assert.Equal((1, 0), (closes, backs));
        Steps(rt, 1);
        Tap(rt, GamepadButton.B);
        Tap(rt, KeyCode.Escape);
        Assert.Equal((1, 2), (closes, backs));
    }
}
