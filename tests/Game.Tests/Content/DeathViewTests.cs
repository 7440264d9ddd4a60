using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The death view of every level, in a portrait and a landscape window: all the way round the
/// orbit nothing drawn comes between the body and the camera (glass may: it is seen through) and the camera
/// is never inside anything;
/// at the verdict the body sits in the part of the window the card leaves free.</summary>
public class DeathViewTests
{
    public static TheoryData<int, int, int> Cases
    {
        get
        {
            var d = new TheoryData<int, int, int>();
            foreach (var l in Levels.All) { d.Add(l.number, 540, 960); d.Add(l.number, 1280, 720); }
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_orbit_keeps_the_body_in_clear_view_and_the_verdict_leaves_it_in_sight(int number, int w, int h)
    {
        var def = Levels.Find(number)!;
        using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
        Screen.SetSize(w, h);
        SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
        SceneManager.LoadScene(def.sceneName);
        world.rt.Step(1 / 30f);
        var ui = UIManager.Instance!;
        var director = CameraManager.Instance!;
        Assert.True(world.RunUntil(() => ui.CanPick, 30f, 20f) > 0f);
        ui.OnPickDieFirst(def.answer);
        Assert.True(world.RunUntil(() => director.isFalling && !director.IsGliding, 30f, 20f) > 0f, "no death view");
        var body = director.target!.GetComponentInParent<Ragdoll>()!;
        var cam = director.GetComponent<Camera>()!;
        var rs = RenderSystem.Current;
        // What hides the body (glass does not: the view may look through it) and what the camera may not touch.
        bool Hides(Renderer r) => Solid(r) && r.sharedMaterial is not { transparent: true };
        bool Solid(Renderer r)
        {
            if (r.transform.IsChildOf(body.transform)) return false;
            var m = r.sharedMaterial;
            if (m != null && m.transparent && m.unlit) return false;
            var e = r.bounds.extents;
            return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > 0.06f;
        }

        bool verdictChecked = false;
        float verdictAt = -1f;
        for (float t = 0f; t < 12f; t += 1 / 30f)
        {
            world.rt.Step(1 / 30f);
            var centre = Centre(body);
            var eye = cam.transform.position;
            Assert.False(rs.Linecast(centre, eye, out var hit, Hides),
                $"level {number} {w}x{h}, {t:0.0} s into the orbit: {hit.renderer?.name} between the body and the camera at {eye}");
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
                Assert.False(rs.Raycast(new Ray(eye, dir), 0.12f, out hit, Solid), $"level {number} {w}x{h}: the camera at {eye} touches {hit.renderer?.name}");
            if (verdictAt < 0f && ui.endObject!.activeSelf) verdictAt = t;
            if (!verdictChecked && verdictAt >= 0f && t > verdictAt + 1.5f)
            {
                verdictChecked = true;
                var free = ScreenGuides.Of(ui).free;
                var v = cam.WorldToViewportPoint(centre);
                Assert.True(free.Inset(-0.02f, -0.02f).Contains(new Vector2(v.X, v.Y)), $"level {number} {w}x{h}: the body at {v} is outside the free part {free}");
            }
        }
        Assert.True(verdictChecked, "no verdict came");
    }

    private static Vector3 Centre(Ragdoll body)
    {
        var sum = Vector3.Zero;
        foreach (var b in body.ragdollBones) sum += b.position;
        return sum / body.ragdollBones.Length;
    }
}
