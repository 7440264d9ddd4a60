using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class UIEventTests
{
    public sealed class Screenish : Behaviour
    {
        public readonly List<string> calls = new();
        public void OnPickDieFirst(int who) => calls.Add($"pick {who}");
        public void OnContinue() => calls.Add("continue");
        public void OnSound(bool on) => calls.Add($"sound {on}");
        public void OnName(string s) => calls.Add($"name {s}");
        public void OnVolume(float v) => calls.Add($"volume {v}");
        private void OnSecret() => calls.Add("secret");
        public int NotVoid() => 1;
    }

    [Fact]
    public void Persistent_calls_pass_their_fixed_argument_and_runtime_listeners_follow()
    {
        using var rt = new Runtime();
        var ui = new GameObject("UI").AddComponent<Screenish>();
        var e = new UIEvent();
        Assert.True(e.AddPersistent(ui, "OnPickDieFirst", 1));
        Assert.True(e.AddPersistent(ui, "OnContinue"));
        Assert.True(e.AddPersistent(ui, "OnSound", true));
        Assert.True(e.AddPersistent(ui, "OnName", "Blue"));
        Assert.True(e.AddPersistent(ui, "OnVolume", 0.5f));
        Assert.True(e.AddPersistent(ui, "OnSecret"));
        e.AddListener(() => ui.calls.Add("listener"));
        e.Invoke();
        Assert.Equal(new[] { "pick 1", "continue", "sound True", "name Blue", "volume 0.5", "secret", "listener" }, ui.calls);
        Assert.Equal(6, e.GetPersistentEventCount());
        Assert.Equal("OnPickDieFirst", e.GetPersistentMethodName(0));
    }

    [Theory]
    [InlineData("Nope", "has no parameterless method named 'Nope'")]
    [InlineData("OnPickDieFirst", "has no parameterless method named 'OnPickDieFirst'")]
    [InlineData("NotVoid", "must return void")]
    public void Unknown_methods_are_logged_when_bound_and_not_stored(string method, string message)
    {
        using var rt = new Runtime();
        var ui = new GameObject("UI").AddComponent<Screenish>();
        var e = new UIEvent();
        using var log = Log.StartCapture();
        Assert.False(e.AddPersistent(ui, method));
        Assert.Contains(log.Entries, x => x.level == LogLevel.Error && x.line.Contains(message) && x.line.Contains("Screenish"));
        Assert.Equal(0, e.GetPersistentEventCount());
        e.Invoke();
        Assert.Empty(ui.calls);
    }

    [Fact]
    public void A_wrong_argument_type_is_named_in_the_error()
    {
        using var rt = new Runtime();
        var ui = new GameObject("UI").AddComponent<Screenish>();
        using var log = Log.StartCapture();
        Assert.False(new UIEvent().AddPersistent(ui, "OnPickDieFirst", "one"));
        Assert.True(log.Contains("has no method 'OnPickDieFirst' taking one String"));
    }

    [Fact]
    public void Dynamic_calls_receive_the_event_value()
    {
        using var rt = new Runtime();
        var ui = new GameObject("UI").AddComponent<Screenish>();
        var e = new UIEvent<bool>();
        Assert.True(e.AddPersistentDynamic(ui, "OnSound"));
        Assert.True(e.AddPersistent(ui, "OnContinue"));
        bool seen = false;
        e.AddListener(v => seen = v);
        e.Invoke(true);
        Assert.Equal(new[] { "sound True", "continue" }, ui.calls);
        Assert.True(seen);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_run_and_changes_apply_from_the_next_call()
    {
        using var rt = new Runtime();
        var e = new UIEvent<int>();
        var got = new List<string>();
        Action<int>? second = null;
        e.AddListener(v => throw new InvalidOperationException("boom"));
        e.AddListener(v => { got.Add($"a{v}"); e.RemoveListener(second!); e.AddListener(x => got.Add($"c{x}")); });
        second = v => got.Add($"b{v}");
        e.AddListener(second);
        using var log = Log.StartCapture();
        e.Invoke(1);
        Assert.True(log.Contains("boom"));
        Assert.Equal(new[] { "a1", "b1" }, got);
        got.Clear();
        e.RemoveAllListeners();
        e.Invoke(2);
        Assert.Empty(got);
    }

    [Fact]
    public void A_copied_button_calls_the_copied_component_and_keeps_outside_targets()
    {
        using var rt = new Runtime();
        var outside = new GameObject("Manager").AddComponent<Screenish>();
        var canvas = MakeCanvas();
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        var inside = panel.AddComponent<Screenish>();
        var button = MakeButton(panel.transform, "Continue", Vector2.Zero, new Vector2(200, 100));
        button.onClick.AddPersistent(inside, "OnPickDieFirst", 2);
        button.onClick.AddPersistent(outside, "OnContinue");
        int runtimeCalls = 0;
        button.onClick.AddListener(() => runtimeCalls++);

        var copy = EngineObject.Instantiate(panel, canvas.transform);
        var copyButton = copy.GetComponentInChildren<Button>()!;
        var copyInside = copy.GetComponent<Screenish>()!;
        Assert.NotSame(button.onClick, copyButton.onClick);
        Assert.Same(copyInside, copyButton.onClick.GetPersistentTarget(0));
        Assert.Same(outside, copyButton.onClick.GetPersistentTarget(1));

        panel.SetActive(false);
        rt.Click(Centre(copyButton.rectTransform));
        Assert.Equal(new[] { "pick 2" }, copyInside.calls);
        Assert.Empty(inside.calls);
        Assert.Equal(new[] { "continue" }, outside.calls);
        Assert.Equal(0, runtimeCalls);               // runtime listeners stay with the original
        Assert.Equal(0, copyButton.onClick.listenerCount);

        button.onClick.Invoke();                      // the original still calls the original
        Assert.Equal(new[] { "pick 2" }, inside.calls);
        Assert.Equal(1, runtimeCalls);
    }

    [Fact]
    public void Copies_of_value_events_and_toggle_groups_are_their_own()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var root = GameObject.CreateUI("Sound", canvas.transform);
        var group = root.AddComponent<ToggleGroup>();
        var log = root.AddComponent<Screenish>();
        var on = Box(root.transform, "On", new Vector2(-150, 0), new Vector2(200, 200)).gameObject.AddComponent<Toggle>();
        var off = Box(root.transform, "Off", new Vector2(150, 0), new Vector2(200, 200)).gameObject.AddComponent<Toggle>();
        on.group = group; off.group = group;
        on.SetIsOnWithoutNotify(true);
        on.onValueChanged.AddPersistentDynamic(log, "OnSound");
        rt.Step(Dt);

        var copy = EngineObject.Instantiate(root, canvas.transform);
        root.SetActive(false);
        rt.Step(Dt);
        var copyOn = copy.transform.Find("On")!.GetComponent<Toggle>()!;
        var copyOff = copy.transform.Find("Off")!.GetComponent<Toggle>()!;
        Assert.Same(copy.GetComponent<ToggleGroup>(), copyOn.group);
        rt.Click(Centre(copyOff.rectTransform));
        Assert.True(copyOff.isOn);
        Assert.False(copyOn.isOn);
        Assert.True(on.isOn);                         // the original group is untouched
        Assert.Equal(new[] { "sound False" }, copy.GetComponent<Screenish>()!.calls);
        Assert.Empty(log.calls);
    }
}
