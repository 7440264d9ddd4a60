using System.Numerics;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Platform.Rendering;
using Raylib_cs;
using PMesh = GrimGuess.Platform.Rendering.Mesh;
using PTexture = GrimGuess.Platform.Rendering.Texture2D;
using PRenderTexture = GrimGuess.Platform.Rendering.RenderTexture;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// What a bare Raylib-cs program would draw of a frame the engine gathered: every mesh each camera sees,
/// with <c>DrawMesh</c>, a raylib-style copy of the game's lit shader (same lighting, shadow taps and fog),
/// the same textures and the same shadow pass (every caster into a depth framebuffer of the same size).
/// No UI, no particles, no outlines, no sorting or batching: the least a program could do to show the
/// same meshes. <see cref="Take"/> copies a frame (uploading meshes and textures it has not seen, outside
/// the measured time); <see cref="Draw"/> draws it as one whole frame, swap included.
///
/// Raylib is right-handed and the game left-handed: every matrix is mirrored in Z and every triangle's
/// winding reversed, so the picture is the engine's.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private struct Item
    {
        public RMesh mesh;
        public Matrix4x4 transform;
        public RColor color;
        public uint texture;
    }

    private sealed class Pass
    {
        public PRenderTexture? target;
        public int x, y, width, height;
        public Matrix4x4 viewProj;
        public Vector3 position;
        public CameraClearFlags clear;
        public RColor top, bottom, background;
        public Vector4 skyTop, skyBottom;
        public readonly List<Item> items = new();
    }

    private readonly Dictionary<PMesh, (RMesh mesh, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, (Raylib_cs.Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Pass> passes = new();
    private int passCount;
    private readonly List<(RMesh mesh, Matrix4x4 transform)> casters = new();
    private readonly Shader litShader, depthShader;
    private RMaterial litMat, depthMat;
    private RenderTexture2D shadowTarget;
    private int shadowSize;
    private readonly Raylib_cs.Texture2D white;
    private Matrix4x4 shadowViewProj;
    private bool shadows;
    private LightView light;
    private EnvironmentView env;
    private readonly int locShadowVP, locLightDir, locLightColor, locAmbSky, locAmbGround, locCamPos, locFog, locFogStart, locRim,
        locShadow, locSurface, locTexST, locShadowOffset, locEmission, locSkyTop, locSkyBottom;

    public int meshCount => meshes.Count;

    public BareLoop()
    {
        litShader = BareShaders.LoadLit();
        depthShader = BareShaders.LoadDepth();
        int L(string name) => Raylib.GetShaderLocation(litShader, name);
        locShadowVP = L("uShadowViewProj"); locLightDir = L("uLightDir"); locLightColor = L("uLightColor");
        locAmbSky = L("uAmbientSky"); locAmbGround = L("uAmbientGround"); locCamPos = L("uCameraPos");
        locFog = L("uFog"); locFogStart = L("uFogStart"); locRim = L("uRim"); locShadow = L("uShadow");
        locSurface = L("uSurface"); locTexST = L("uTexST"); locShadowOffset = L("uShadowNormalOffset");
        locEmission = L("uEmission"); locSkyTop = L("uSkyTop"); locSkyBottom = L("uSkyBottom");
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = litShader;
        depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depthShader;
        var px = stackalloc uint[1] { 0xFFFFFFFFu };
        white = Raylib.LoadTextureFromImage(new Image { Data = px, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Copies the frame: cameras, visible items, casters, light and fog. Uploads what is new.</summary>
    public void Take(RenderList list)
    {
        passCount = 0;
        casters.Clear();
        light = list.light;
        env = list.environment;
        shadows = light.enabled && light.shadows && light.casterCount > 0;
        if (shadows)
        {
            shadowViewProj = Matrix4x4.Transpose(FlipZ * light.shadowViewProjection);
            foreach (int i in list.Casters())
            {
                ref readonly var it = ref list.items[i];
                casters.Add((MeshOf(it.mesh), Matrix4x4.Transpose(it.world * FlipZ)));
            }
        }
        for (int c = 0; c < list.cameraCount; c++)
        {
            ref readonly var cam = ref list.cameras[c];
            if (passCount == passes.Count) passes.Add(new Pass());
            var p = passes[passCount++];
            p.items.Clear();
            p.target = cam.target;
            (p.x, p.y, p.width, p.height) = (cam.x, cam.y, cam.width, cam.height);
            p.viewProj = Matrix4x4.Transpose(FlipZ * cam.viewProjection);
            p.position = cam.position;
            p.clear = cam.clearFlags;
            p.top = SceneRenderer.ToRl(cam.skyTop);
            p.bottom = SceneRenderer.ToRl(cam.skyBottom);
            p.background = SceneRenderer.ToRl(cam.background);
            bool sky = cam.clearFlags == CameraClearFlags.Sky;
            var top = sky ? cam.skyTop : cam.background;
            var bottom = sky ? cam.skyBottom : cam.background;
            p.skyTop = new Vector4(top.r, top.g, top.b, env.fogFromSky ? 1f : 0f);
            p.skyBottom = new Vector4(bottom.r, bottom.g, bottom.b, cam.height);
            if (cam.target != null && !targets.ContainsKey(cam.target))
                targets[cam.target] = Raylib.LoadRenderTexture(Math.Max(1, cam.target.width), Math.Max(1, cam.target.height));
            Add(list, p, list.Opaque(cam));
            Add(list, p, list.Transparent(cam));
        }
    }

    private void Add(RenderList list, Pass p, ReadOnlySpan<int> order)
    {
        foreach (int i in order)
        {
            ref readonly var it = ref list.items[i];
            var (r, g, b, a) = it.color.ToBytes();
            var mat = it.material;
            uint tex = mat.renderTexture != null && targets.TryGetValue(mat.renderTexture, out var rt) ? rt.Texture.Id
                : mat.mainTexture != null ? TextureOf(mat.mainTexture) : white.Id;
            p.items.Add(new Item { mesh = MeshOf(it.mesh), transform = Matrix4x4.Transpose(it.world * FlipZ), color = new RColor(r, g, b, a), texture = tex });
        }
    }

    private RMesh MeshOf(PMesh m)
    {
        if (meshes.TryGetValue(m, out var e) && e.version == m.version) return e.mesh;
        if (e.mesh.VaoId != 0) Raylib.UnloadMesh(e.mesh);
        var r = Upload(m);
        meshes[m] = (r, m.version);
        return r;
    }

    private uint TextureOf(PTexture t)
    {
        if (textures.TryGetValue(t, out var e) && e.version == t.version) return e.tex.Id;
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        Raylib_cs.Texture2D tex;
        fixed (byte* px = t.pixels)
            tex = Raylib.LoadTextureFromImage(new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        if (t.filterMode == FilterMode.Bilinear) { Raylib.GenTextureMipmaps(ref tex); Raylib.SetTextureFilter(tex, TextureFilter.Trilinear); }
        Raylib.SetTextureWrap(tex, t.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t] = (tex, t.version);
        return tex.Id;
    }

    /// <summary>A raylib mesh of the game mesh: indexed up to 65 536 vertices, else unrolled (as the engine does).</summary>
    private static RMesh Upload(PMesh m)
    {
        var tris = m.triangles;
        bool indexed = m.vertices.Length <= 65536;
        int n = indexed ? m.vertices.Length : tris.Length;
        var r = new RMesh(n, tris.Length / 3);
        r.AllocVertices(); r.AllocNormals(); r.AllocTexCoords();
        bool colors = m.colors != null;
        if (colors) r.AllocColors();
        var v = r.VerticesAs<Vector3>(); var nn = r.NormalsAs<Vector3>(); var uv = r.TexCoordsAs<Vector2>();
        var col = colors ? r.ColorsAs<RColor>() : default;
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : tris[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            v[i] = m.vertices[s];
            nn[i] = s < m.normals.Length ? m.normals[s] : Vector3.UnitY;
            uv[i] = s < m.uv.Length ? m.uv[s] : default;
            if (colors)
            {
                var (cr, cg, cb, ca) = s < m.colors!.Length ? m.colors[s].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                col[i] = new RColor(cr, cg, cb, ca);
            }
        }
        if (indexed)
        {
            r.AllocIndices();
            var idx = r.IndicesAs<ushort>();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                idx[t] = (ushort)tris[t]; idx[t + 1] = (ushort)tris[t + 2]; idx[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    private void EnsureShadowTarget(int size)
    {
        if (shadowSize == size) return;
        if (shadowTarget.Id != 0) { Rlgl.UnloadFramebuffer(shadowTarget.Id); Rlgl.UnloadTexture(shadowTarget.Depth.Id); }
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture.Width = size; t.Texture.Height = size;
        Rlgl.EnableFramebuffer(t.Id);
        t.Depth = new Raylib_cs.Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        shadowTarget = t;
        shadowSize = size;
    }

    /// <summary>Draws the copied frame: the shadow pass, then every camera (render targets first), and swaps.</summary>
    public void Draw()
    {
        if (shadows)
        {
            EnsureShadowTarget(light.shadowResolution);
            Raylib.BeginTextureMode(shadowTarget);
            Rlgl.Viewport(0, 0, shadowSize, shadowSize);
            Raylib.ClearBackground(RColor.White);
            Rlgl.SetMatrixProjection(shadowViewProj);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            foreach (var (mesh, transform) in casters) Raylib.DrawMesh(mesh, depthMat, transform);
            Rlgl.SetCullFace(1);
            Raylib.EndTextureMode();
        }
        litMat.Maps[1].Texture = shadows ? shadowTarget.Depth : white;

        Raylib.BeginDrawing();
        for (int i = 0; i < passCount; i++)
        {
            var p = passes[i];
            if (p.target != null)
            {
                var rt = targets[p.target];
                Raylib.BeginTextureMode(rt);
                DrawPass(p, rt.Texture.Width, rt.Texture.Height);
                Raylib.EndTextureMode();
            }
            else DrawPass(p, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        Raylib.EndDrawing();
    }

    private void DrawPass(Pass p, int targetW, int targetH)
    {
        bool part = p.x != 0 || p.y != 0 || p.width != targetW || p.height != targetH;
        if (part)
        {
            Rlgl.Viewport(p.x, p.y, p.width, p.height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(p.x, p.y, p.width, p.height);
        }
        switch (p.clear)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(p.bottom);
                Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), p.top, p.bottom);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(p.background);
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(p.viewProj);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        SetUniforms(p);
        foreach (var it in p.items)
        {
            litMat.Maps[0].Color = it.color;
            litMat.Maps[0].Texture.Id = it.texture;
            Raylib.DrawMesh(it.mesh, litMat, it.transform);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (part)
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, targetW, targetH);
        }
    }

    private void SetUniforms(Pass p)
    {
        Raylib.SetShaderValueMatrix(litShader, locShadowVP, shadowViewProj);
        Vec3(locLightDir, Flip(light.enabled ? light.direction : -Vector3.UnitY));
        Vec3(locLightColor, light.enabled ? new Vector3(light.color.r, light.color.g, light.color.b) : Vector3.Zero);
        float amb = env.ambientIntensity;
        Vec3(locAmbSky, new Vector3(env.ambientSky.r, env.ambientSky.g, env.ambientSky.b) * amb);
        Vec3(locAmbGround, new Vector3(env.ambientGround.r, env.ambientGround.g, env.ambientGround.b) * amb);
        Vec3(locCamPos, Flip(p.position));
        Vec4(locFog, env.fog ? new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, env.fogDensity) : Vector4.Zero);
        Raylib.SetShaderValue(litShader, locFogStart, env.fogStart, ShaderUniformDataType.Float);
        Vec4(locRim, new Vector4(env.rimColor.r, env.rimColor.g, env.rimColor.b, env.rimStrength));
        Vec4(locShadow, shadows ? new Vector4(light.shadowStrength, 1f / Math.Max(1, shadowSize), 0.0006f, light.softShadows ? 1f : 0f) : Vector4.Zero);
        Vec3(locSurface, new Vector3(0.35f, 0f, 1f));
        Vec4(locTexST, new Vector4(1, 1, 0, 0));
        Raylib.SetShaderValue(litShader, locShadowOffset, shadows ? light.shadowNormalOffset : 0f, ShaderUniformDataType.Float);
        Vec3(locEmission, Vector3.Zero);
        Vec4(locSkyTop, p.skyTop);
        Vec4(locSkyBottom, p.skyBottom);
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(litShader, loc, v, ShaderUniformDataType.Vec3);
    private void Vec4(int loc, Vector4 v) => Raylib.SetShaderValue(litShader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        meshes.Clear(); textures.Clear(); targets.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(depthShader);
        if (shadowTarget.Id != 0) { Rlgl.UnloadFramebuffer(shadowTarget.Id); Rlgl.UnloadTexture(shadowTarget.Depth.Id); }
    }
}
