using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class ControlTests
{
    private static (Toggle a, Toggle b, Toggle c, ToggleGroup g, List<string> log) ToggleTrio(Runtime rt, bool allowSwitchOff)
    {
        var canvas = MakeCanvas();
        var g = canvas.gameObject.AddComponent<ToggleGroup>();
        g.allowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        Toggle Make(string name, float x)
        {
            var img = Box(canvas.transform, name, new Vector2(x, 0), new Vector2(200, 200));
            var t = img.gameObject.AddComponent<Toggle>();
            var check = Box(img.transform, "Check", Vector2.Zero, new Vector2(100, 100));
            check.raycastTarget = false;
            t.graphic = check;
            t.group = g;
            t.onValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
            return t;
        }
        var a = Make("A", -300); var b = Make("B", 0); var c = Make("C", 300);
        rt.Step(Dt);   // group starts
        return (a, b, c, g, log);
    }

    [Theory]
    [InlineData(false, "", "A", "A:on")]                      // a group that forbids none on turns the first on
    [InlineData(true, "", "", "")]
    [InlineData(false, "B", "B", "A:on A:off B:on")]          // the others go off first, each with its event
    [InlineData(false, "B B", "B", "A:on A:off B:on")]        // clicking the one that is on keeps it on
    [InlineData(true, "B B", "", "B:on B:off")]
    [InlineData(false, "B C A", "A", "A:on A:off B:on B:off C:on C:off A:on")]
    [InlineData(true, "A C", "C", "A:on A:off C:on")]
    public void Toggle_groups_keep_at_most_one_on(bool allowSwitchOff, string clicks, string on, string events)
    {
        using var rt = new Runtime();
        var (a, b, c, g, log) = ToggleTrio(rt, allowSwitchOff);
        var byName = new Dictionary<string, Toggle> { ["A"] = a, ["B"] = b, ["C"] = c };
        foreach (var name in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rt.Click(Centre(byName[name].rectTransform));
        var onNow = string.Join(" ", byName.Where(kv => kv.Value.isOn).Select(kv => kv.Key));
        Assert.Equal(on, onNow);
        Assert.Equal(events, string.Join(" ", log));
    }

    [Fact]
    public void A_toggle_shows_its_graphic_only_when_on_and_can_be_set_quietly()
    {
        using var rt = new Runtime();
        var (a, b, _, g, log) = ToggleTrio(rt, allowSwitchOff: false);
        rt.Step(Dt);
        Assert.Equal(1f, a.graphic!.stateAlpha);
        Assert.Equal(0f, b.graphic!.stateAlpha);
        log.Clear();
        b.SetIsOnWithoutNotify(true);
        Assert.False(a.isOn);
        Assert.Empty(log);
        b.isOn = false;           // the last one on cannot be switched off in this group
        Assert.True(b.isOn);
        g.SetAllTogglesOff();
        Assert.False(g.AnyTogglesOn());
        Assert.Equal("B:off", string.Join(" ", log));
    }

    private static Slider MakeSlider(Transform parent, float width = 1000)
    {
        var bg = Box(parent, "Slider", Vector2.Zero, new Vector2(width, 60));
        var s = bg.gameObject.AddComponent<Slider>();
        var fill = (RectTransform)GameObject.CreateUI("Fill", bg.transform).transform;
        fill.anchorMin = Vector2.Zero; fill.anchorMax = Vector2.One; fill.sizeDelta = Vector2.Zero;
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        var handle = Rect(bg.transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        handle.gameObject.AddComponent<Image>();
        s.fillRect = fill;
        s.handleRect = handle;
        return s;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var s = MakeSlider(canvas.transform);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        float left = 40f;   // the track runs from x 40 to 1040 on screen
        rt.Drag(new Vector2(left + 250, 960), new Vector2(left + 800, 960), 6);
        AssertNear(0.8f, s.value, 1e-3f);
        AssertNear(0.25f, values[0], 1e-3f);
        AssertNear(0.8f, s.fillRect!.anchorMax.X, 1e-3f);
        AssertNear(0.8f, s.handleRect!.anchorMin.X, 1e-3f);
        rt.Drag(new Vector2(left + 500, 960), new Vector2(left + 1400, 960), 4);   // past the end: clamped
        Assert.Equal(1f, s.value);
    }

    [Fact]
    public void Grabbing_the_handle_does_not_jump_and_whole_numbers_round()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var s = MakeSlider(canvas.transform);
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        s.value = 5;
        rt.Step(Dt);
        var h = Centre(s.handleRect!);
        rt.Drag(h + new Vector2(20, 0), h + new Vector2(20 + 130, 0), 5);
        Assert.Equal(6f, s.value);   // 5 + 130/1000 of 10 = 6.3, rounded
    }

    private static Dropdown MakeDropdown(Transform parent, Vector2 pos, int count)
    {
        var img = Box(parent, "Levels", pos, new Vector2(600, 110));
        var d = img.gameObject.AddComponent<Dropdown>();
        var cap = GameObject.CreateUI("Caption", img.transform).AddComponent<Text>();
        cap.rectTransform.Stretch();
        d.captionText = cap;
        d.AddOptions(Enumerable.Range(1, count).Select(i => $"Level {i}").ToList());
        d.itemHeight = 100;
        d.maxListHeight = 828;   // 8 rows plus padding
        d.listPadding = 14;
        return d;
    }

    [Fact]
    public void A_dropdown_opens_picks_an_option_and_closes()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var d = MakeDropdown(canvas.transform, new Vector2(0, 500), 39);
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        rt.Step(Dt);
        Assert.Equal("Level 1", d.captionText!.text);

        rt.Click(Centre(d.rectTransform));
        Assert.True(d.isExpanded);
        var ui = rt.GetSystem<UISystem>();
        var item = GameObject.Find("Item 2: Level 3")!;
        var hit = ui.Raycast(Centre((RectTransform)item.transform));
        Assert.True(hit!.transform.IsChildOf(item.transform));
        rt.Click(Centre((RectTransform)item.transform));
        Assert.False(d.isExpanded);
        Assert.Equal(2, d.value);
        Assert.Equal("Level 3", d.captionText.text);
        Assert.Equal(new[] { 2 }, picked);
    }

    [Fact]
    public void A_click_outside_or_escape_closes_the_list_without_clicking_what_is_below()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var d = MakeDropdown(canvas.transform, new Vector2(0, 500), 39);
        var below = MakeButton(canvas.transform, "Play", new Vector2(0, -700), new Vector2(400, 200));
        int plays = 0, picks = 0;
        below.onClick.AddListener(() => plays++);
        d.onValueChanged.AddListener(_ => picks++);
        rt.Click(Centre(d.rectTransform));
        rt.Click(Centre(below.rectTransform));
        Assert.False(d.isExpanded);
        Assert.Equal(0, plays);
        rt.Click(Centre(d.rectTransform));
        Assert.True(d.isExpanded);
        rt.Key(KeyCode.Escape, new Vector2(10, 10));
        Assert.False(d.isExpanded);
        Assert.Equal(0, picks);
        rt.Step(Dt);
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_long_list_scrolls_by_wheel_and_keys_and_the_keyboard_picks()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var d = MakeDropdown(canvas.transform, new Vector2(0, 500), 39);
        rt.Click(Centre(d.rectTransform));
        var scroll = d.listScrollRect!;
        var content = scroll.content!;
        AssertNear(0f, content.anchoredPosition.Y);
        Assert.Equal(800f, scroll.viewport!.rect.height);

        var inList = Centre(scroll.viewport);
        rt.Frame(inList, scroll: new Vector2(0, -2));
        AssertNear(200f, content.anchoredPosition.Y);
        rt.Frame(inList, scroll: new Vector2(0, -100));
        AssertNear(39 * 100 - 800, content.anchoredPosition.Y);   // the end of the list, no further

        rt.Frame(inList, scroll: new Vector2(0, 100));
        for (int i = 0; i < 12; i++) rt.Key(KeyCode.DownArrow, new Vector2(10, 10));
        Assert.Equal(12, d.highlightedIndex);
        // Row 12 (top at 1200) is brought into the 800-high view.
        AssertNear(1300f - 800f, content.anchoredPosition.Y);
        rt.Key(KeyCode.Return, new Vector2(10, 10));
        Assert.Equal(12, d.value);
        Assert.False(d.isExpanded);

        // Reopening shows the chosen option in the middle of the list.
        rt.Click(Centre(d.rectTransform));
        var row = (RectTransform)GameObject.Find("Item 12: Level 13")!.transform;
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(d.listScrollRect!.viewport!, Centre(row)));
    }

    [Fact]
    public void The_list_opens_upwards_when_there_is_no_room_below_and_options_can_be_replaced()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var d = MakeDropdown(canvas.transform, new Vector2(0, -800), 39);
        rt.Click(Centre(d.rectTransform));
        var list = d.listScrollRect!.rectTransform;
        Assert.True(list.screenRect.yMin > d.rectTransform.screenRect.yMax - 1f);
        d.Hide();
        d.ClearOptions();
        Assert.Equal("", d.captionText!.text);
        d.AddOptions(new List<string> { "Easy", "Hard" });
        d.value = 5;
        Assert.Equal(1, d.value);
        Assert.Equal("Hard", d.captionText.text);
    }
}
