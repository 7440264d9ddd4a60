using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class RenderSystemTests
{
    private static readonly Mesh Cube = MeshFactory.Box(Vector3.One);
    private static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 12, 6);

    private static Camera AddCamera(Vector3 position, Vector3? lookAt = null, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = position;
        go.transform.LookAt(lookAt ?? Vector3.Zero);
        return go.AddComponent<Camera>();
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var r = MeshRenderer.Create(name, mesh, mat);
        r.transform.position = at;
        return r;
    }

    private static RenderList Frame(Runtime rt)
    {
        rt.Step(1f / 60f);
        return rt.GetSystem<RenderSystem>().list;
    }

    private static List<string> Names(RenderList L, ReadOnlySpan<int> order)
    {
        var names = new List<string>();
        foreach (int i in order) names.Add(L.items[i].mesh.name + "/" + L.items[i].material.name);
        return names;
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -10));
        var mat = new Material("M");
        var a = Add("A", Cube, mat, Vector3.Zero);
        var b = Add("B", Cube, mat, Vector3.UnitX);
        var c = Add("C", Cube, mat, -Vector3.UnitX);
        b.enabled = false;
        c.gameObject.SetActive(false);
        Assert.Equal(1, Frame(rt).itemCount);

        b.enabled = true;
        c.gameObject.SetActive(true);
        Assert.Equal(3, Frame(rt).itemCount);

        EngineObject.Destroy(a.gameObject);
        Frame(rt);
        Assert.Equal(2, Frame(rt).itemCount);
    }

    [Fact]
    public void Opaque_items_come_grouped_by_material_then_mesh()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -20));
        var red = new Material("Red");
        var blue = new Material("Blue");
        var meshes = new[] { Cube, Ball };
        var mats = new[] { red, blue };
        for (int i = 0; i < 12; i++) Add($"O{i}", meshes[i % 2], mats[i / 2 % 2], new Vector3(i - 6, 0, 0));

        var L = Frame(rt);
        var names = Names(L, L.Opaque(L.cameras[0]));
        Assert.Equal(12, names.Count);
        // Four groups, each drawn consecutively: a change of pair never returns to an earlier pair.
        var seen = new HashSet<string>();
        for (int i = 0; i < names.Count; i++)
            if (i == 0 || names[i] != names[i - 1]) Assert.True(seen.Add(names[i]), $"{names[i]} split into two runs: {string.Join(", ", names)}");
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Blended_items_are_drawn_far_to_near_after_sorting_order()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -10), new Vector3(0, 0, 10));
        var glass = new Material("Glass") { transparent = true };
        Add("Near", Cube, glass, new Vector3(0, 0, 0));
        Add("Far", Cube, glass, new Vector3(0, 0, 8));
        Add("Mid", Cube, glass, new Vector3(0, 0, 4));
        var top = Add("OnTop", Cube, glass, new Vector3(0, 0, 20));
        top.sortingOrder = 1;
        Add("Solid", Cube, new Material("Solid"), new Vector3(0, 0, 2));

        var L = Frame(rt);
        var depths = new List<float>();
        foreach (int i in L.Transparent(L.cameras[0])) depths.Add(L.items[i].center.Z);
        Assert.Equal(new[] { 8f, 4f, 0f, 20f }, depths);
        Assert.Equal(1, L.cameras[0].opaqueCount);
        Assert.Equal(DrawFlags.None, L.items[L.order[L.cameras[0].transparentStart]].flags & DrawFlags.CastShadows);
    }

    [Fact]
    public void Items_outside_the_view_or_on_hidden_layers_are_culled_per_camera()
    {
        using var rt = new Runtime(seed: 1);
        var cam = AddCamera(new Vector3(0, 0, -10), new Vector3(0, 0, 10));
        var mat = new Material();
        Add("Seen", Cube, mat, Vector3.Zero);
        Add("Behind", Cube, mat, new Vector3(0, 0, -30));
        Add("FarRight", Cube, mat, new Vector3(60, 0, 0));
        var hidden = Add("Hidden", Cube, mat, new Vector3(1, 0, 0));
        hidden.gameObject.layer = 5;
        cam.cullingMask = ~(1 << 5);

        var L = Frame(rt);
        Assert.Equal(4, L.itemCount);
        Assert.Equal(1, L.cameras[0].opaqueCount);
        Assert.Equal(Vector3.Zero, L.items[L.Opaque(L.cameras[0])[0]].center);
    }

    [Fact]
    public void Texture_cameras_come_first_and_cameras_go_by_depth()
    {
        using var rt = new Runtime(seed: 1);
        var late = AddCamera(new Vector3(0, 0, -10));
        late.depth = 5;
        var main = AddCamera(new Vector3(0, 0, -10));
        var icon = AddCamera(new Vector3(0, 0, -10), tag: "Untagged");
        icon.targetTexture = new RenderTexture(64, 64);
        icon.depth = 10;
        var once = AddCamera(new Vector3(0, 0, -10), tag: "Untagged");
        once.targetTexture = new RenderTexture(32, 32);
        once.enabled = false;
        once.Render();

        var L = Frame(rt);
        Assert.Equal(4, L.cameraCount);
        Assert.Same(once, L.cameras[0].camera);   // target, depth 0
        Assert.Same(icon, L.cameras[1].camera);
        Assert.Same(main, L.cameras[2].camera);
        Assert.Same(late, L.cameras[3].camera);
        Assert.Equal(32, L.cameras[0].width);
        Assert.Equal(3, Frame(rt).cameraCount);    // the one-off render is not repeated
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Billboard_sprites_face_the_main_camera(bool keepUpright)
    {
        using var rt = new Runtime(seed: 1);
        var cam = AddCamera(new Vector3(3, 6, -8), new Vector3(0, 1, 0));
        var tex = new Texture2D(8, 8);
        var go = new GameObject("Badge");
        go.transform.position = new Vector3(0, 1, 0);
        go.transform.eulerAngles = new Vector3(0, 70, 20);   // ignored while facing the camera
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex);
        sr.size = new Vector2(2f, 1f);
        sr.faceCamera = true;
        sr.keepUpright = keepUpright;

        var L = Frame(rt);
        ref var it = ref L.items[0];
        Assert.Same(rt.GetSystem<RenderSystem>().spriteQuad, it.mesh);
        // The quad faces -Z in its own space: that side must turn toward the camera.
        var facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, it.world));
        var toCamera = Vector3.Normalize(cam.transform.position - go.transform.position);
        var width = Vector3.TransformNormal(Vector3.UnitX, it.world);
        Assert.Equal(2f, width.Length(), 4);
        if (!keepUpright)
        {
            Assert.True(Vector3.Dot(facing, -cam.transform.forward) > 0.9999f);
        }
        else
        {
            Assert.Equal(0f, facing.Y, 4);   // stays vertical
            var flat = Vector3.Normalize(new Vector3(toCamera.X, 0, toCamera.Z));
            Assert.True(Vector3.Dot(facing, flat) > 0.99f);
        }
        Assert.True((it.flags & DrawFlags.Transparent) != 0);
    }

    [Fact]
    public void Sprite_texture_rect_picks_its_part_of_the_atlas_and_flips()
    {
        using var rt = new Runtime(seed: 1);
        var tex = new Texture2D(100, 50);
        var go = new GameObject("S");
        var sr = go.AddComponent<SpriteRenderer>();
        // 20 x 10 pixels at (10, 5) from the top left.
        sr.sprite = new Sprite(tex, new Rect(10, 5, 20, 10), new Vector2(0.5f, 0.5f), "Part");
        var (o, s) = sr.TextureRect();
        Assert.Equal(0.1f, o.X, 5);
        Assert.Equal(0.7f, o.Y, 5);   // v counts from the bottom: 1 - (5 + 10) / 50
        Assert.Equal(0.2f, s.X, 5);
        Assert.Equal(0.2f, s.Y, 5);
        sr.flipX = true;
        (o, s) = sr.TextureRect();
        Assert.Equal(0.3f, o.X, 5);
        Assert.Equal(-0.2f, s.X, 5);
    }

    [Fact]
    public void Particle_billboards_are_quads_square_to_the_view()
    {
        using var rt = new Runtime(seed: 1);
        var cam = AddCamera(new Vector3(2, 3, -6), Vector3.Zero);
        ParticleSystem ps = null!;
        rt.Build(() =>
        {
            ps = new GameObject("Fx").AddComponent<ParticleSystem>();
            ps.burstCount = 5; ps.startSize = 0.5f; ps.startSpeed = 3f; ps.startLifetime = 5f; ps.randomSeed = 3;
        });
        rt.Step(1f / 60f);
        var L = Frame(rt);
        Assert.Equal(1, L.particleBatchCount);
        Assert.Equal(5, L.particleBatches[0].quadCount);
        var f = cam.transform.forward;
        for (int q = 0; q < 5; q++)
        {
            var v = L.particleVertices.AsSpan(q * 4, 4);
            var e1 = v[1].position - v[0].position;
            var e2 = v[3].position - v[0].position;
            Assert.Equal(0.5f, e1.Length(), 3);
            Assert.Equal(0.5f, e2.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(e1, f), 3);
            Assert.Equal(0f, Vector3.Dot(e2, f), 3);
        }
    }

    [Fact]
    public void Mesh_particles_become_items_coloured_from_the_palette()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -10));
        var paper = MeshFactory.Quad(1f, 0.6f);
        rt.Build(() =>
        {
            var ps = new GameObject("Confetti").AddComponent<ParticleSystem>();
            ps.burstCount = 20; ps.startLifetime = 5f; ps.randomSeed = 9;
            ps.renderMode = ParticleRenderMode.Mesh; ps.mesh = paper;
            ps.meshMaterial = new Material("Paper") { doubleSided = true };
            ps.endColor = Color.white;
            ps.palette = [Color.red, Color.green];
        });
        var L = Frame(rt);
        Assert.Equal(20, L.itemCount);
        Assert.Equal(0, L.particleBatchCount);
        var colours = new HashSet<Color>();
        for (int i = 0; i < L.itemCount; i++) colours.Add(L.items[i].color);
        Assert.Equal(new HashSet<Color> { Color.red, Color.green }, colours);
    }

    public static TheoryData<string, bool, bool, DrawFlags> ShadowRows => new()
    {
        { "opaque", true, true, DrawFlags.CastShadows | DrawFlags.ReceiveShadows },
        { "opaque", false, true, DrawFlags.ReceiveShadows },
        { "opaque", false, false, DrawFlags.None },
        { "double-sided", true, true, DrawFlags.DoubleSided | DrawFlags.CastShadows | DrawFlags.ReceiveShadows },
        { "transparent", true, true, DrawFlags.Transparent },
        { "additive", true, true, DrawFlags.Transparent | DrawFlags.Additive },
        { "unlit", true, true, DrawFlags.Unlit | DrawFlags.CastShadows },
    };

    /// <summary>A mesh particle is drawn as a renderer of its material would be: the same blending, faces
    /// and shadows (opaque paper bits take the shadows of what is above them).</summary>
    [Theory]
    [MemberData(nameof(ShadowRows))]
    public void Mesh_particles_and_renderers_of_one_material_get_the_same_draw_flags(string kind, bool cast, bool receive, DrawFlags expected)
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -10));
        var mat = new Material(kind)
        {
            doubleSided = kind == "double-sided", transparent = kind == "transparent", additive = kind == "additive", unlit = kind == "unlit",
        };
        var r = Add("Box", Cube, mat, new Vector3(-2, 0, 0));
        r.castShadows = cast;
        r.receiveShadows = receive;
        rt.Build(() =>
        {
            var ps = new GameObject("Bits").AddComponent<ParticleSystem>();
            ps.burstCount = 1; ps.startLifetime = 5f; ps.startSpeed = 0f; ps.randomSeed = 3;
            ps.renderMode = ParticleRenderMode.Mesh; ps.mesh = Ball; ps.meshMaterial = mat;
            ps.castShadows = cast;
            ps.receiveShadows = receive;
        });
        var L = Frame(rt);
        Assert.Equal(2, L.itemCount);
        Assert.Equal(expected, L.items[0].flags);
        Assert.Equal(expected, L.items[1].flags);
        Assert.Same(Ball, L.items[1].mesh);
    }

    [Fact]
    public void Outlines_cover_the_object_and_its_children_while_on()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 0, -10));
        var mat = new Material();
        var body = Add("Body", Cube, mat, Vector3.Zero);
        var head = Add("Head", Ball, mat, new Vector3(0, 1, 0));
        head.transform.SetParent(body.transform);
        Add("Other", Cube, mat, new Vector3(3, 0, 0));
        var outline = body.gameObject.AddComponent<Outline>();
        outline.color = Color.yellow;

        var L = Frame(rt);
        Assert.Equal(2, L.cameras[0].outlineCount);
        foreach (var o in L.Outlines(L.cameras[0]))
        {
            Assert.Contains(L.items[o.item].center.Y, new[] { 0f, 1f });
            Assert.Equal(Color.yellow, o.color);
        }
        outline.isOn = false;
        Assert.Equal(0, Frame(rt).cameras[0].outlineCount);
        outline.includeChildren = false;
        outline.isOn = true;
        Assert.Equal(1, Frame(rt).cameras[0].outlineCount);
    }

    [Fact]
    public void The_shadow_map_holds_every_caster_in_view()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 4, -10), new Vector3(0, 1, 0));
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50, 35, 0);
        var light = sun.AddComponent<Light>();
        MeshRenderer.Create("Floor", MeshFactory.Plane(100, 100, 1, 1), new Material()).castShadows = false;
        var casters = new[] { new Vector3(-2, 0.5f, 0), new Vector3(2, 0.5f, 1), new Vector3(0, 2, 3) };
        foreach (var p in casters) Add("Caster", Cube, new Material(), p);

        var L = Frame(rt);
        Assert.True(L.light.shadows);
        Assert.Equal(3, L.light.casterCount);
        foreach (var p in casters)
        {
            var c = Vector4.Transform(new Vector4(p, 1), L.light.shadowViewProjection);
            Assert.InRange(c.X, -1f, 1f);
            Assert.InRange(c.Y, -1f, 1f);
            Assert.InRange(c.Z, -1f, 1f);
        }
        // A point on the floor straight "down the light" from a caster is farther from the light.
        var floorPoint = casters[0] + light.direction * (0.5f / -light.direction.Y);
        float casterDepth = Vector4.Transform(new Vector4(casters[0], 1), L.light.shadowViewProjection).Z;
        float floorDepth = Vector4.Transform(new Vector4(floorPoint, 1), L.light.shadowViewProjection).Z;
        Assert.True(floorDepth > casterDepth);
        Assert.True(L.light.shadowTexelWorld > 0f && L.light.shadowTexelWorld < 0.05f);

        light.shadows = LightShadows.None;
        Assert.False(Frame(rt).light.shadows);
        light.shadows = LightShadows.Soft;
        light.enabled = false;
        Assert.False(Frame(rt).light.enabled);
    }

    [Fact]
    public void Render_settings_return_to_defaults_when_a_scene_unloads()
    {
        using var rt = new Runtime(seed: 1);
        SceneManager.Register("A", () => RenderSettings.fogDensity = 0.5f);
        SceneManager.Register("B", () => { });
        SceneManager.LoadScene("A");
        rt.Step(0.016f);
        Assert.Equal(0.5f, RenderSettings.fogDensity);
        SceneManager.LoadScene("B");
        rt.Step(0.016f);
        Assert.Equal(new EnvironmentSettings().fogDensity, RenderSettings.fogDensity);
    }

    [Fact]
    public void A_steady_scene_is_gathered_without_allocating()
    {
        using var rt = new Runtime(seed: 1);
        AddCamera(new Vector3(0, 3, -10), Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(50, 30, 0);
        for (int i = 0; i < 50; i++) Add($"O{i}", i % 2 == 0 ? Cube : Ball, new Material(), new Vector3(i % 10 - 5, 0, i / 10));
        var sprite = new GameObject("S").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(new Texture2D(4, 4));
        sprite.faceCamera = true;
        ParticleSystem ps = null!;
        rt.Build(() =>
        {
            ps = new GameObject("Fx").AddComponent<ParticleSystem>();
            ps.loop = true; ps.rateOverTime = 200f; ps.startLifetime = 0.5f; ps.randomSeed = 1;
        });
        var sys = rt.GetSystem<RenderSystem>();
        for (int i = 0; i < 120; i++) rt.Step(1f / 60f);   // arrays grow to their steady size

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) sys.Gather();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(sys.list.particleVertexCount > 0);
    }
}
