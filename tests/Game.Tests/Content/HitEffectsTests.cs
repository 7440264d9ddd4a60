using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The look of hits: an impact bursts by what it hit; a parry flashes and dips time, which comes
/// back as it was; a steered shot's dotted way; a mirror's reflection.</summary>
public class HitEffectsTests
{
    public static TheoryData<string, SurfaceKind> Surfaces => new()
    {
        { "Crate", SurfaceKind.Wood },
        { "Brick Wall", SurfaceKind.Stone },
        { "Anvil", SurfaceKind.Metal },
        { "Floor Slab", SurfaceKind.Soft },
        { "Something", SurfaceKind.Other },
        { "tagged", SurfaceKind.Glass },
        { "character", SurfaceKind.Body },
        { "ragdoll bone", SurfaceKind.Body },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void An_impact_bursts_by_what_it_hit_and_shakes_the_view(string what, SurfaceKind kind)
    {
        using var a = new Arena();
        Collider target = null!;
        a.Build(() =>
        {
            if (what == "character") target = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, delayAction = 9f }).GetComponent<Collider>()!;
            else if (what == "ragdoll bone")
            {
                var c = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, delayAction = 9f });
                target = c.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.GetComponent<Collider>()!;
            }
            else
            {
                // A part named alike under a prop's root: its name or its parent's says what it is.
                var prop = new GameObject(what == "tagged" ? "Odd Thing" : what);
                var part = new GameObject("Part");
                part.transform.SetParent(prop.transform, false);
                target = part.AddComponent<BoxCollider>();
                if (what == "tagged") prop.AddComponent<Surface>().kind = SurfaceKind.Glass;
            }
        });
        Assert.Equal(kind, ImpactFx.KindOf(target));

        GameObject template = null!;
        a.Build(() => template = WeaponEffects.Impact(new GameObject("Gun").transform));
        var copy = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        var fx = copy.GetComponent<ImpactFx>()!;
        fx.Hit(target, Vector3.UnitX);
        Assert.Equal(kind, fx.playedKind);
        a.Step();
        var playing = copy.GetComponentsInChildren<ParticleSystem>().Where(p => p.particleCount > 0).Select(p => p.gameObject.name).ToHashSet();
        Assert.Contains("Pop", playing);
        string expected = kind switch
        {
            SurfaceKind.Wood => "Splinters", SurfaceKind.Stone => "Chips", SurfaceKind.Metal => "Metal Sparks", SurfaceKind.Glass => "Glints",
            SurfaceKind.Body => "Stars", SurfaceKind.Soft => "Ground Dust", _ => "Sparks",
        };
        Assert.Contains(expected, playing);
        Assert.DoesNotContain(kind == SurfaceKind.Wood ? "Chips" : "Splinters", playing);
        // Thrown back the way the shot came.
        Assert.True(Vector3.Dot(copy.transform.forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void A_parry_dips_time_for_a_moment_and_gives_back_what_it_was()
    {
        using var rt = new Runtime(seed: 1);
        var host = new GameObject("Host").AddComponent<ParryFlash>();
        rt.Step(0f);
        Time.timeScale = 0.5f;
        host.StartCoroutine(ParryFlash.DipTime(0.15f, 0.3f));
        rt.Step(1 / 60f);
        Assert.Equal(0.15f, Time.timeScale);
        rt.Run(0.4f);
        Assert.Equal(0.5f, Time.timeScale);          // back to the slow motion it interrupted

        host.StartCoroutine(ParryFlash.DipTime(0.15f, 0.3f));
        rt.Step(1 / 60f);
        Time.timeScale = 1f;                         // the end of the action comes meanwhile
        rt.Run(0.4f);
        Assert.Equal(1f, Time.timeScale);            // and stands
    }

    [Fact]
    public void A_parry_flashes_where_the_arrow_is_and_the_blade_holder_lives()
    {
        using var a = new Arena();
        var blue = a.Add(new CharacterSetup { player = 1, weapon = TypeWeapon.Bow, delayAction = 0.3f, bowForce = 5f, bowPitch = 3f });
        var red = a.Add(new CharacterSetup { player = 2, weapon = TypeWeapon.Sword, canSlash = true, actionWhenBegin = TypeActionWhenBegin.PoseAction });
        var parry = red.listWeapon[(int)TypeWeapon.Sword].GetComponent<ParryFlash>()!;
        a.Run(0.5f);
        blue.Shoot();
        float minScale = 1f;
        bool flashed = false;
        for (float t = 0f; t < 4f; t += 1f / a.fps)
        {
            a.Step();
            minScale = MathF.Min(minScale, Time.timeScale);
            flashed |= parry.flash!.gameObject.activeInHierarchy && parry.star!.gameObject.activeInHierarchy;
        }
        Assert.False(red.isDead);
        Assert.True(flashed, "no flash on the parry");
        Assert.True(minScale <= parry.dipScale + 1e-4f, $"time went no slower than {minScale}");
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(a.Problems);
    }

    [Fact]
    public void A_steered_shot_shows_its_way_from_the_muzzle_stops_short_of_the_target_and_goes_out_as_it_passes()
    {
        using var a = new Arena();
        var w1 = new GameObject("W1").transform; w1.position = new Vector3(1f, 2.9f, 0.99f);
        var w2 = new GameObject("W2").transform; w2.position = new Vector3(-0.9f, 2.9f, 0.99f);
        var w3 = new GameObject("W3").transform; w3.position = new Vector3(-2f, 1.4f, 0.99f);
        var blue = a.Add(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(-2.4f, 0f, 1f), delayAction = 9f });
        var red = a.Add(new CharacterSetup { player = 2, weapon = TypeWeapon.Rifle, position = new Vector3(2.4f, 0f, 1f), delayAction = 0.3f,
            curvePath = [w1, w2, w3], bulletSpeed = 14f });
        a.Run(0.5f);
        var dots = EngineObject.FindObjectsOfType<ShotPathDots>();
        var path = Assert.Single(dots);
        var shown = path.dots.Where(d => d.gameObject.activeSelf).ToList();
        Assert.True(shown.Count > 10, $"{shown.Count} dots");
        var muzzle = red.listWeapon[(int)TypeWeapon.Rifle].GetComponent<Gun>()!.bullet!.transform.position;
        Assert.True(shown.Min(d => Vector3.Distance(d.position, muzzle)) < 0.4f, "the line does not start at the gun");
        Assert.True(shown.Min(d => Vector3.Distance(d.position, w2.position)) < 0.3f, "the line misses a waypoint");
        var blueHead = blue.transform.position + new Vector3(0f, 1.4f, 0f);
        Assert.True(shown.All(d => Vector3.Distance(d.position, blueHead) >= path.clearOfBodies - 1e-3f), "a dot sits on Blue's face");

        red.Shoot();
        Assert.True(a.RunUntil(() => blue.isDead, 5f) > 0f, "the steered shot kills Blue");
        a.Run(0.1f);
        Assert.True(path.dots.Count(d => d.gameObject.activeSelf) < shown.Count / 3, "the dots stay on after the shot passed");
    }

    [Fact]
    public void A_mirror_shows_what_its_glass_reflects_from_where_the_view_is()
    {
        using var rt = new Runtime(seed: 1);
        Screen.SetSize(540, 960);
        Camera main = null!;
        MirrorProp mirror = null!;
        rt.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            main = camGo.AddComponent<Camera>();
            camGo.transform.position = new Vector3(0f, 4f, -10f);
            camGo.transform.LookAt(new Vector3(0f, 1f, 1f));
            mirror = Props.Mirror(new Vector3(2f, 1.05f, 1f), new Vector3(-1f, 0f, 0f));
        });
        rt.Step(1 / 60f);
        var m = mirror.root.GetComponent<MirrorReflection>()!;
        var pane = m.pane!;
        var n = m.look!.up;
        var eye = main.transform.position;
        var mirrored = eye - 2f * Vector3.Dot(eye - pane.transform.position, n) * n;
        Assert.True(Vector3.Distance(m.mirrorCamera!.transform.position, mirrored) < 1e-3f);
        Assert.True(m.mirrorCamera.enabled);
        Assert.Equal(0, m.mirrorCamera.cullingMask & (1 << Layers.Mirror));   // it never draws itself
        Assert.Equal(Layers.Mirror, pane.gameObject.layer);

        // A point of the pane shows what lies behind it in the mirrored camera's picture: the texture
        // coordinate of each vertex is where that vertex falls in the picture, all of them in it.
        var mesh = pane.mesh!;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var world = pane.transform.TransformPoint(mesh.vertices[i]);
            var vp = m.mirrorCamera.WorldToViewportPoint(world);
            Assert.Equal(vp.X, mesh.uv[i].X, 3);
            Assert.Equal(vp.Y, mesh.uv[i].Y, 3);
            Assert.InRange(mesh.uv[i].X, 0f, 1f);
            Assert.InRange(mesh.uv[i].Y, 0f, 1f);
        }
        // Left and right swap: the pane's left edge (as the view sees it) shows the picture's right side.
        var left = mesh.uv.Select((uv, i) => (uv, x: main.WorldToViewportPoint(pane.transform.TransformPoint(mesh.vertices[i])).X)).OrderBy(p => p.x).ToList();
        Assert.True(left[0].uv.X > left[^1].uv.X);

        // From behind the glass there is nothing to show.
        main.transform.position = pane.transform.position - n * 3f;
        rt.Step(1 / 60f);
        Assert.False(m.mirrorCamera.enabled);
    }

    /// <summary>A death bursts stars at the hips and shakes the view harder the harder the body was thrown.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void A_death_pops_and_shakes_by_the_blow(float push)
    {
        using var a = new Arena();
        CameraView view = null!;
        a.Build(() => view = new GameObject("Cam").AddComponent<CameraView>());
        var red = a.Add(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, delayAction = 9f });
        a.Run(0.2f);
        red.Die(new Vector3(-1f, 0.3f, 0f) * (push / 30f));
        float most = 0f;
        bool popped = false;
        for (int i = 0; i < 6; i++)
        {
            a.Step();
            most = MathF.Max(most, view.shake);
            popped |= red.ragdoll!.GetComponentsInChildren<ParticleSystem>().Any(p => p.particleCount > 0);
        }
        Assert.True(popped, "no pop");
        Assert.InRange(most, push > 0f ? 0.4f : 0.25f, push > 0f ? 0.7f : 0.4f);
    }
}
