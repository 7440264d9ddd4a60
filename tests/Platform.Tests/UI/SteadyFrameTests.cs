using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the keyboard focus on a button, its ring drawn every frame
    public void A_steady_UI_frame_allocates_nothing(bool focusRing)
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var panel = Box(canvas.transform, "Panel", Vector2.Zero, new Vector2(900, 1200));
        panel.cornerRadius = 40; panel.shadowColor = new Color(0, 0, 0, 0.4f);
        for (int i = 0; i < 6; i++)
        {
            var b = MakeButton(panel.transform, $"B{i}", new Vector2(0, 400 - i * 150), new Vector2(600, 120));
            var t = GameObject.CreateUI("Label", b.transform).AddComponent<Text>();
            t.rectTransform.Stretch();
            t.text = $"Button {i}";
        }
        var view = Box(canvas.transform, "View", new Vector2(0, -800), new Vector2(800, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var content = (RectTransform)GameObject.CreateUI("Content", view.transform).transform;
        for (int p = 0; p < 3; p++) Box(GameObject.CreateUI($"Page {p}", content).transform, "Tile", Vector2.Zero, new Vector2(100, 100));
        view.gameObject.AddComponent<ScrollSnap>().content = content;
        var hover = new Vector2(540, 960 + 400);
        rt.Frame(hover);
        for (int i = 0; focusRing && i < 2; i++)   // lands on the first button, moves to the second
        {
            Input.state.BeginFrame();
            Input.state.TapKey(KeyCode.Tab);
            rt.Step(Dt);
        }
        for (int i = 0; i < 30; i++) rt.Frame(hover);   // warm up: caches, transitions settled

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) rt.Frame(hover);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 100 steady frames");

        // And the frames drew the canvas: the six labels in order, inside the view's clip only the tile
        // of the page in view (the other pages lie outside it), every other box once.
        var cmds = rt.GetSystem<UISystem>().drawList.commands;
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"Button {i}"), cmds.Where(c => c.kind == UIDrawKind.Text).Select(c => c.text));
        int push = cmds.FindIndex(c => c.kind == UIDrawKind.ClipPush), pop = cmds.FindIndex(c => c.kind == UIDrawKind.ClipPop);
        Assert.True(push >= 0 && pop > push, "the view clips its content");
        Assert.Equal(1, cmds.Skip(push + 1).Take(pop - push - 1).Count(c => c.kind is UIDrawKind.Rect or UIDrawKind.Sprite));
        Assert.Equal(1 + 6 + 1 + 1, cmds.Count(c => c.kind is UIDrawKind.Rect or UIDrawKind.Sprite));   // panel, buttons, view, tile
        Assert.Equal(focusRing, cmds.Exists(c => c.kind == UIDrawKind.FocusRing));
    }
}
