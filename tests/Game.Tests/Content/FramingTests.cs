using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>Every level in windows from a tall portrait (9:21) to a wide landscape (21:9): at the pick the
/// actors and props stand inside the window's margins, below the top bar and clear of the pick bar; once
/// the action starts, a body thrown across the stage stays in view until the death view takes it.</summary>
public class FramingTests
{
    public static readonly (int w, int h)[] Windows = [(540, 1260), (540, 960), (1280, 720), (1260, 540)];

    public static TheoryData<int, int, int> Cases
    {
        get
        {
            var d = new TheoryData<int, int, int>();
            foreach (var l in Levels.All) foreach (var (w, h) in Windows) d.Add(l.number, w, h);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Actors_and_props_keep_inside_the_margins_at_the_pick_and_a_thrown_body_stays_in_view(int number, int w, int h)
    {
        var def = Levels.Find(number)!;
        using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
        Screen.SetSize(w, h);
        LevelContext ctx = null!;
        SceneManager.Register(def.sceneName, () => LevelScene.Build(def, null, c => ctx = c));
        SceneManager.LoadScene(def.sceneName);
        world.rt.Step(1 / 30f);
        var ui = UIManager.Instance!;
        var director = CameraManager.Instance!;
        var cam = director.GetComponent<Camera>()!;
        Assert.True(world.RunUntil(() => ui.CanPick && ui.buttonBar!.transform.localPosition.Y >= Constant.PICK_BAR_SHOWN_Y - 1f, 30f, 20f) > 0f);
        world.Run(1f, 30f);   // the framing has eased in

        var guides = ScreenGuides.Of(ui);
        var area = guides.action.Inset(-0.01f, -0.01f);
        var stage = ctx.stage?.root.transform;
        foreach (var r in ctx.root.GetComponentsInChildren<Renderer>())
        {
            if (!r.isVisible || (stage != null && r.transform.IsChildOf(stage))) continue;
            var b = r.bounds;
            if (MathF.Max(b.extents.X, MathF.Max(b.extents.Y, b.extents.Z)) > 4f) continue;   // scenery across the set
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var v = cam.WorldToViewportPoint(p);
                Assert.True(area.Contains(new Vector2(v.X, v.Y)), $"level {number} at {w}x{h}: {r.name} reaches {v} outside {guides.action}");
                Assert.True(v.Y >= guides.FloorAt(v.X) - 0.02f, $"level {number} at {w}x{h}: {r.name} at {v} is behind the pick bar (top {guides.pickBarTop})");
            }
        }

        ui.OnPickDieFirst(def.answer);
        var lm = LevelManager.Instance!;
        Assert.True(world.RunUntil(() => lm.deaths.Count > 0, 30f, 20f) > 0f, "nobody died");
        var body = lm.deaths[0].who.ragdoll!.GetComponent<Ragdoll>()!;
        while (!director.isFalling)
        {
            world.rt.Step(1 / 30f);
            var centre = Vector3.Zero;
            foreach (var bone in body.ragdollBones) centre += bone.position;
            var v = cam.WorldToViewportPoint(centre / body.ragdollBones.Length);
            Assert.True(v.Z > 0f && ViewRect.Full.Inset(0.02f, 0.02f).Contains(new Vector2(v.X, v.Y)), $"level {number} at {w}x{h}: the body flew out of view to {v}");
        }
    }
}
