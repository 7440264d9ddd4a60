using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The death view of every level, in a portrait and a landscape window: all the way round the
/// orbit nothing drawn comes between the body and the camera (glass may: it is seen through) and the camera
/// is never inside anything, and no emoji bubble is left to hang in front of it; at the verdict all
/// that is drawn of the body sits in the part of the window the card leaves free, at a size that reads —
/// from a narrow 9:21 portrait window to a wide 21:9 one.</summary>
public class DeathViewTests
{
    public static TheoryData<int, int, int> Cases
    {
        get
        {
            var d = new TheoryData<int, int, int>();
            foreach (var l in Levels.All)
                foreach (var (w, h) in new[] { (480, 1120), (540, 960), (1280, 720), (2520, 1080) })
                    d.Add(l.number, w, h);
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
        var bubbles = GrimGuess.Platform.EngineObject.FindObjectsOfType<ChangeEmojiBaseTime>();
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
            if (t > 0.5f)
                Assert.DoesNotContain(bubbles, b => b != null && b.gameObject.activeInHierarchy);
            if (verdictAt < 0f && ui.endObject!.activeSelf) verdictAt = t;
            if (!verdictChecked && verdictAt >= 0f && t > verdictAt + 1.5f)
            {
                verdictChecked = true;
                var free = ScreenGuides.Of(ui).free;
                var box = DrawnBox(body, cam);
                Assert.True(box.xMin >= free.xMin - 0.01f && box.xMax <= free.xMax + 0.01f && box.yMin >= free.yMin - 0.01f && box.yMax <= free.yMax + 0.01f,
                    $"level {number} {w}x{h}: the body's drawn bounds {box} are not inside the free part {free}");
                float size = MathF.Max(box.width / free.width, box.height / free.height);
                Assert.True(size > 0.4f, $"level {number} {w}x{h}: the body fills only {size:0.00} of the free part {free} ({box})");
            }
        }
        Assert.True(verdictChecked, "no verdict came");
    }

    /// <summary>Where the corners of the bounds of every part drawn of the body fall in the view.</summary>
    private static ViewRect DrawnBox(Ragdoll body, Camera cam)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in body.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var v = cam.WorldToViewportPoint(corner);
                Assert.True(v.Z > 0f, $"a part of the body ({r.name}) is behind the camera");
                x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            }
        }
        return new ViewRect(x0, y0, x1, y1);
    }

    private static Vector3 Centre(Ragdoll body)
    {
        var sum = Vector3.Zero;
        foreach (var b in body.ragdollBones) sum += b.position;
        return sum / body.ragdollBones.Length;
    }
}
