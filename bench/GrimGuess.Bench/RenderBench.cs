using System.Diagnostics;
using System.Numerics;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using Raylib_cs;
using PMesh = GrimGuess.Platform.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace GrimGuess.Bench;

/// <summary>
/// Frame time of the showcase drawn by the game's renderer against bare raylib loops drawing the same meshes,
/// in one window and one run (the window must live on the process's main thread, so this is a plain harness
/// rather than BenchmarkDotNet). Run under Xvfb: <c>DISPLAY=:98 dotnet run -c Release --project bench/GrimGuess.Bench -- render</c>.
///
/// The showcase is advanced to a moment with confetti in the air and frozen there (time scale 0), so every
/// mode draws the same things every frame while the engine still does its whole frame (step, gather, sort).
/// Modes, measured in interleaved blocks:
///   engine    Runtime.Step + SceneRenderer (shadow map, lit shader, particles, outline, sky)
///   raylib-lit  a hand-written raylib loop: DrawMesh per item with a raylib-style copy of the same lit shader
///             and the same shadow pass (DrawMesh into a depth framebuffer) - the same GPU work, plain CPU side
///   raylib-plain  DrawMesh per item with raylib's default material, no shadows (the least one could draw)
///   engine-no-shadows  the engine with the key light's shadows off (what the shadow map costs)
/// </summary>
public static unsafe class RenderBench
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static int Run(string[] args)
    {
        int frames = 600, width = 1280, height = 720;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--size" && i + 1 < args.Length) { var p = args[++i].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); }
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Grim Guess render bench");
        Raylib.SetTargetFPS(0);
        using var rt = new Runtime(seed: 1);
        GameSetup.RegisterScenes();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        SceneManager.LoadScene(ShowcaseScene.Name);   // the showcase, frozen mid-burst: a fixed scene to compare
        rt.Step(0f);
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f);   // confetti of the first burst in the air
        Time.timeScale = 0f;
        rt.Step(1f / 60f);

        var renderer = new SceneRenderer();
        var sun = EngineObject.FindObjectOfType<Light>()!;
        var list = rt.GetSystem<RenderSystem>().list;
        var bare = new BareScene(list, width, height);
        Console.WriteLine($"Scene: {list.itemCount} items ({list.light.casterCount} shadow casters), {list.particleVertexCount / 4} particle quads, {width}x{height}, MSAA 4x, vsync off");

        var modes = new (string name, Action draw)[]
        {
            ("engine", () =>
            {
                rt.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Render(list, width, height);
                Raylib.EndDrawing();
            }),
            ("raylib-lit", () => bare.Draw(lit: true)),
            ("raylib-plain", () => bare.Draw(lit: false)),
            ("engine-no-shadows", () =>
            {
                sun.shadows = LightShadows.None;
                rt.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Render(list, width, height);
                Raylib.EndDrawing();
                sun.shadows = LightShadows.Soft;
            }),
        };
        var times = new List<double>[modes.Length];
        for (int m = 0; m < modes.Length; m++) times[m] = new List<double>();

        // Warm up every path (shader compiles, uploads, JIT), then measure in alternating blocks.
        foreach (var (_, draw) in modes) for (int i = 0; i < 30; i++) draw();
        const int block = 50;
        int rounds = Math.Max(1, frames / block);
        for (int r = 0; r < rounds; r++)
        {
            for (int m = 0; m < modes.Length; m++)
            {
                long last = Stopwatch.GetTimestamp();
                for (int i = 0; i < block; i++)
                {
                    modes[m].draw();
                    long now = Stopwatch.GetTimestamp();
                    times[m].Add((now - last) * 1000.0 / Stopwatch.Frequency);
                    last = now;
                }
            }
        }

        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            for (int m = 0; m < modes.Length; m++)
            {
                modes[m].draw();
                modes[m].draw();
                var img = Raylib.LoadImageFromScreen();   // the front buffer after a swap holds the last frame here
                Raylib.ExportImage(img, Path.Combine(shots, $"bench-{modes[m].name}.png"));
                Raylib.UnloadImage(img);
            }
        }

        double baseLit = Median(times[1]);
        Console.WriteLine($"{"mode",-14} {"median ms",10} {"p90 ms",8} {"vs raylib-lit",14} {"vs raylib-plain",16}");
        for (int m = 0; m < modes.Length; m++)
        {
            double med = Median(times[m]);
            Console.WriteLine($"{modes[m].name,-14} {med,10:0.000} {Percentile(times[m], 0.9),8:0.000} {med / baseLit,13:0.00}x {med / Median(times[2]),15:0.00}x");
        }
        sun.shadows = LightShadows.Soft;
        // Managed allocation of the engine's frame (step, gather, draw) once warm.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) modes[0].draw();
        Console.WriteLine($"engine frame allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0:0} bytes on average");
        var s = renderer.stats;
        Console.WriteLine($"engine frame: {s.drawCalls} draw calls, {s.meshBinds} vertex array binds, {s.materialBinds} material changes, {s.triangles} triangles, {s.shadowCasters} shadow casters");

        bare.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)(q * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>The frozen frame's items as a bare raylib program would hold them: one raylib Mesh per game
    /// mesh, a transform and a colour per item, the engine's camera and light turned into raylib's
    /// right-handed frame by mirroring Z (indices reversed to keep outward faces in front).</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly RMesh[] meshes;
        private readonly Matrix4x4[] transforms;
        private readonly Raylib_cs.Color[] colors;
        private readonly bool[] casters;
        private readonly Dictionary<PMesh, int> meshIndex = new(ReferenceEqualityComparer.Instance);
        private readonly List<RMesh> uploaded = new();
        private readonly int[] itemMesh;
        private readonly RMaterial litMat, depthMat, plainMat;
        private readonly Shader litShader, depthShader;
        private readonly RenderTexture2D shadowTarget;
        private readonly Matrix4x4 viewProj, shadowViewProj;
        private readonly Camera3D camera;
        private readonly int width, height, shadowSize;
        private readonly int locShadowVP, locLightDir, locLightColor, locAmbSky, locAmbGround, locCamPos, locFog, locFogStart, locRim, locShadow, locSurface, locTexST, locShadowOffset, locEmission, locSkyTop, locSkyBottom;
        private readonly RenderList list;
        private readonly Raylib_cs.Color skyTop, skyBottom;

        public BareScene(RenderList list, int width, int height)
        {
            this.list = list;
            this.width = width;
            this.height = height;
            int n = list.itemCount;
            meshes = new RMesh[n];
            transforms = new Matrix4x4[n];
            colors = new Raylib_cs.Color[n];
            casters = new bool[n];
            itemMesh = new int[n];
            for (int i = 0; i < n; i++)
            {
                ref readonly var it = ref list.items[i];
                if (!meshIndex.TryGetValue(it.mesh, out int mi))
                {
                    mi = uploaded.Count;
                    uploaded.Add(Upload(it.mesh));
                    meshIndex[it.mesh] = mi;
                }
                itemMesh[i] = mi;
                meshes[i] = uploaded[mi];
                transforms[i] = Matrix4x4.Transpose(it.world * FlipZ);
                var (r, g, b, a) = it.color.ToBytes();
                colors[i] = new Raylib_cs.Color(r, g, b, a);
                casters[i] = (it.flags & DrawFlags.CastShadows) != 0;
            }

            ref readonly var cam = ref list.cameras[list.particleCamera];
            viewProj = Matrix4x4.Transpose(FlipZ * cam.viewProjection);
            shadowViewProj = Matrix4x4.Transpose(FlipZ * list.light.shadowViewProjection);
            camera = new Camera3D(Flip(cam.position), Flip(cam.position + cam.forward), Flip(cam.up), cam.camera.fieldOfView, CameraProjection.Perspective);
            (skyTop, skyBottom) = (SceneRenderer.ToRl(cam.skyTop), SceneRenderer.ToRl(cam.skyBottom));

            litShader = BareShaders.LoadLit();
            depthShader = BareShaders.LoadDepth();
            int L(string name) => Raylib.GetShaderLocation(litShader, name);
            locShadowVP = L("uShadowViewProj"); locLightDir = L("uLightDir"); locLightColor = L("uLightColor");
            locAmbSky = L("uAmbientSky"); locAmbGround = L("uAmbientGround"); locCamPos = L("uCameraPos");
            locFog = L("uFog"); locFogStart = L("uFogStart"); locRim = L("uRim"); locShadow = L("uShadow");
            locSurface = L("uSurface"); locTexST = L("uTexST"); locShadowOffset = L("uShadowNormalOffset");
            locEmission = L("uEmission"); locSkyTop = L("uSkyTop"); locSkyBottom = L("uSkyBottom");

            shadowSize = list.light.shadowResolution;
            shadowTarget = LoadShadowTarget(shadowSize);
            litMat = Raylib.LoadMaterialDefault();
            litMat.Shader = litShader;
            litMat.Maps[1].Texture = shadowTarget.Depth;   // raylib binds it to unit 1, "texture1"
            depthMat = Raylib.LoadMaterialDefault();
            depthMat.Shader = depthShader;
            plainMat = Raylib.LoadMaterialDefault();
        }

        private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

        private static RMesh Upload(PMesh m)
        {
            var r = new RMesh(m.vertices.Length, m.triangles.Length / 3);
            r.AllocVertices(); r.AllocNormals(); r.AllocTexCoords(); r.AllocIndices();
            var v = r.VerticesAs<Vector3>(); var nn = r.NormalsAs<Vector3>(); var uv = r.TexCoordsAs<Vector2>(); var idx = r.IndicesAs<ushort>();
            for (int i = 0; i < m.vertices.Length; i++) { v[i] = m.vertices[i]; nn[i] = m.normals[i]; uv[i] = m.uv.Length > i ? m.uv[i] : default; }
            for (int t = 0; t + 2 < m.triangles.Length; t += 3)
            {
                idx[t] = (ushort)m.triangles[t]; idx[t + 1] = (ushort)m.triangles[t + 2]; idx[t + 2] = (ushort)m.triangles[t + 1];
            }
            Raylib.UploadMesh(ref r, false);
            return r;
        }

        private static RenderTexture2D LoadShadowTarget(int size)
        {
            var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
            t.Texture.Width = size; t.Texture.Height = size;
            Rlgl.EnableFramebuffer(t.Id);
            t.Depth = new Raylib_cs.Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
            Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            return t;
        }

        public void Draw(bool lit)
        {
            if (lit)
            {
                // Shadow pass: every caster into the depth map with the light's matrices.
                Raylib.BeginTextureMode(shadowTarget);
                Raylib.ClearBackground(Raylib_cs.Color.White);
                var saveP = Rlgl.GetMatrixProjection();
                Rlgl.SetMatrixProjection(shadowViewProj);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                Rlgl.SetCullFace(0);
                for (int i = 0; i < meshes.Length; i++) if (casters[i]) Raylib.DrawMesh(meshes[i], depthMat, transforms[i]);
                Rlgl.SetCullFace(1);
                Rlgl.SetMatrixProjection(saveP);
                Raylib.EndTextureMode();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(skyBottom);
            if (lit) Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyBottom);
            Raylib.BeginMode3D(camera);
            if (lit)
            {
                // The engine's exact view, and the frame's lighting values, once per frame.
                Rlgl.SetMatrixProjection(viewProj);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                SetFrameUniforms();
            }
            for (int i = 0; i < meshes.Length; i++)
            {
                var mat = lit ? litMat : plainMat;
                mat.Maps[0].Color = colors[i];
                Raylib.DrawMesh(meshes[i], mat, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private void SetFrameUniforms()
        {
            ref readonly var env = ref list.environment;
            ref readonly var light = ref list.light;
            ref readonly var cam = ref list.cameras[list.particleCamera];
            Raylib.SetShaderValueMatrix(litShader, locShadowVP, shadowViewProj);
            Vec3(locLightDir, Flip(light.direction));
            Vec3(locLightColor, new Vector3(light.color.r, light.color.g, light.color.b));
            Vec3(locAmbSky, new Vector3(env.ambientSky.r, env.ambientSky.g, env.ambientSky.b));
            Vec3(locAmbGround, new Vector3(env.ambientGround.r, env.ambientGround.g, env.ambientGround.b));
            Vec3(locCamPos, Flip(cam.position));
            Vec4(locFog, new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, env.fogDensity));
            Raylib.SetShaderValue(litShader, locFogStart, env.fogStart, ShaderUniformDataType.Float);
            Vec4(locRim, new Vector4(env.rimColor.r, env.rimColor.g, env.rimColor.b, env.rimStrength));
            Vec4(locShadow, new Vector4(light.shadowStrength, 1f / shadowSize, 0.0006f, 1f));
            Vec3(locSurface, new Vector3(0.35f, 0f, 1f));
            Vec4(locTexST, new Vector4(1, 1, 0, 0));
            Raylib.SetShaderValue(litShader, locShadowOffset, light.shadowNormalOffset, ShaderUniformDataType.Float);
            Vec3(locEmission, Vector3.Zero);
            Vec4(locSkyTop, new Vector4(cam.skyTop.r, cam.skyTop.g, cam.skyTop.b, 1f));
            Vec4(locSkyBottom, new Vector4(cam.skyBottom.r, cam.skyBottom.g, cam.skyBottom.b, height));
        }

        private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(litShader, loc, v, ShaderUniformDataType.Vec3);
        private void Vec4(int loc, Vector4 v) => Raylib.SetShaderValue(litShader, loc, v, ShaderUniformDataType.Vec4);

        public void Dispose()
        {
            foreach (var m in uploaded) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(litShader);
            Raylib.UnloadShader(depthShader);
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        }
    }
}
