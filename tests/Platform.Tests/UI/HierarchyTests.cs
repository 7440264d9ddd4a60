using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class HierarchyTests
{
    private sealed class Listener : Behaviour
    {
        public int changes;
        protected override void OnCanvasHierarchyChanged() => changes++;
    }

    [Theory]
    [InlineData("reparent within the canvas", 1)]
    [InlineData("deactivate an ancestor", 1)]
    [InlineData("reactivate an ancestor", 2)]
    [InlineData("move out of the canvas", 1)]
    [InlineData("move into the canvas from outside", 1)]
    [InlineData("change outside any canvas", 0)]
    public void Components_below_a_canvas_hear_of_parent_and_activation_changes(string change, int expected)
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        var other = GameObject.CreateUI("Other", canvas.transform);
        var loose = GameObject.CreateUI("Loose");
        var target = GameObject.CreateUI("Target", change == "move into the canvas from outside" || change == "change outside any canvas" ? loose.transform : panel.transform);
        var leaf = GameObject.CreateUI("Leaf", target.transform).AddComponent<Listener>();
        var elsewhere = GameObject.CreateUI("Elsewhere").AddComponent<Listener>();
        switch (change)
        {
            case "reparent within the canvas": target.transform.SetParent(other.transform, false); break;
            case "deactivate an ancestor": panel.SetActive(false); break;
            case "reactivate an ancestor": panel.SetActive(false); panel.SetActive(true); break;
            case "move out of the canvas": target.transform.SetParent(null, false); break;
            case "move into the canvas from outside": target.transform.SetParent(panel.transform, false); break;
            case "change outside any canvas": target.transform.SetParent(elsewhere.transform, false); break;
        }
        Assert.Equal(expected, leaf.changes);
        Assert.Equal(0, elsewhere.changes);
    }

    [Fact]
    public void A_nested_canvas_becomes_a_root_when_moved_out_and_the_window_drives_it()
    {
        using var rt = new Runtime();
        var outer = MakeCanvas("Outer");
        var inner = GameObject.CreateUI("Inner", outer.transform).AddComponent<Canvas>();
        ((RectTransform)inner.transform).sizeDelta = new Vector2(300, 300);
        Assert.False(inner.isRootCanvas);
        Assert.Same(outer, inner.rootCanvas);
        inner.transform.SetParent(null, false);
        Assert.True(inner.isRootCanvas);
        AssertRect(new Rect(0, 0, 1080, 1920), ((RectTransform)inner.transform).screenRect);
    }
}
