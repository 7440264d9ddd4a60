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
        using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
        var (ui, director, body) = PlayToDeathView(world, number, w, h);
        var bubbles = GrimGuess.Platform.EngineObject.FindObjectsOfType<ChangeEmojiBaseTime>();
        var cam = director.GetComponent<Camera>()!;
        var rs = RenderSystem.Current;
        bool Hides(Renderer r) => DeathViewTests.Hides(r, body);
        bool Solid(Renderer r) => DeathViewTests.Solid(r, body);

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

    /// <summary>At the verdict, and while it is read, nothing but glass and effects stands between the
    /// lens and the dead body's head and torso: a thin post or pillar in front of the body is looked past,
    /// not left to cut it in half.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_verdict_shows_the_head_and_torso_unhidden(int number, int w, int h)
    {
        using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
        var (ui, director, body) = PlayToDeathView(world, number, w, h);
        var cam = director.GetComponent<Camera>()!;
        var rs = RenderSystem.Current;
        var bones = body.ragdollBones;
        float verdictAt = -1f, checkedUntil = -1f;
        // At the game's own frame rate (the orbit's test runs at 30): the bodies come to rest elsewhere.
        const float dt = 1 / 60f;
        for (float t = 0f; t < 14f && checkedUntil < 3f; t += dt)
        {
            world.rt.Step(dt);
            if (verdictAt < 0f && ui.endObject!.activeSelf) verdictAt = t;
            // From the moment it has settled (the contact sheet's verdict frame comes at 1.2 s) for as long as it is read alone.
            if (verdictAt < 0f || t < verdictAt + 1f) continue;
            checkedUntil = t - verdictAt;
            var eye = cam.transform.position;
            // The middle of the skull, the chest and the hips, each as its surface facing the lens: what
            // the body lies on or against inside that is not in front of it.
            var points = new (string name, Vector3 at, float radius)[]
            {
                ("head", bones[(int)Bone.Head].TransformPoint(CharacterSkeleton.SkullCenter), CharacterSkeleton.HeadRadius),
                ("chest", bones[(int)Bone.Chest].position, 0.15f),
                ("hips", bones[(int)Bone.Hips].position, 0.15f),
            };
            foreach (var (name, at, radius) in points)
            {
                var face = at + Vector3.Normalize(eye - at) * radius;
                Assert.False(rs.Linecast(eye, face, out var hit, r => Hides(r, body)),
                    $"level {number} {w}x{h}, {t - verdictAt:0.0} s into the verdict: {hit.renderer?.name} hides the body's {name} from the camera at {eye} ({hit.distance:0.00} of {Vector3.Distance(eye, face):0.00} m)");
            }
        }
        Assert.True(checkedUntil >= 3f, "no verdict came");
    }

    /// <summary>Loads a level in a <paramref name="w"/> x <paramref name="h"/> window, picks its answer and
    /// plays on until the death view has begun.</summary>
    private static (UIManager ui, CameraManager director, Ragdoll body) PlayToDeathView(GameWorld world, int number, int w, int h)
    {
        var def = Levels.Find(number)!;
        Screen.SetSize(w, h);
        SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
        SceneManager.LoadScene(def.sceneName);
        world.rt.Step(1 / 30f);
        var ui = UIManager.Instance!;
        var director = CameraManager.Instance!;
        Assert.True(world.RunUntil(() => ui.CanPick, 30f, 20f) > 0f);
        ui.OnPickDieFirst(def.answer);
        Assert.True(world.RunUntil(() => director.isFalling && !director.IsGliding, 30f, 20f) > 0f, "no death view");
        return (ui, director, director.target!.GetComponentInParent<Ragdoll>()!);
    }

    /// <summary>What hides the body: all that is drawn but the body, effects, small flying things (confetti)
    /// and glass, which the view may look through.</summary>
    private static bool Hides(Renderer r, Ragdoll body) => Solid(r, body) && r.sharedMaterial is not { transparent: true };

    /// <summary>What the camera may not touch: as <see cref="Hides"/>, glass included.</summary>
    private static bool Solid(Renderer r, Ragdoll body)
    {
        if (r.transform.IsChildOf(body.transform)) return false;
        var m = r.sharedMaterial;
        if (m != null && m.transparent && m.unlit) return false;
        var e = r.bounds.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > 0.06f;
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
