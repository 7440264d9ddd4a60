using System.Numerics;
using GrimGuess.Platform.Rendering;
using Raylib_cs;
using PColor = GrimGuess.Platform.Color;
using PBlend = GrimGuess.Platform.Rendering.BlendMode;
using RBlend = Raylib_cs.BlendMode;
using PMaterial = GrimGuess.Platform.Rendering.Material;

namespace GrimGuess.Desktop.Rendering;

/// <summary>Counts of the last frame, for the benchmark and the log.</summary>
public struct RenderStats
{
    public int drawCalls, triangles, meshBinds, materialBinds, shadowCasters, particles, cameras;
}

/// <summary>
/// Draws a gathered <see cref="RenderList"/> with rlgl: a shadow map from the key light, then for every
/// camera (render-texture cameras first) the sky, opaque items grouped by material and mesh (each vertex
/// array and material bound once per group), outlines, blended items far to near, and particles.
///
/// Space: the renderer draws with the game's own matrices (world, view, projection as the game computes
/// them), so the picture is exactly what <see cref="Camera.WorldToScreenPoint"/> predicts, +X on the right.
/// The game's world is left-handed, so outward faces come out clockwise on screen; <see cref="GpuCache"/>
/// swaps two corners of every triangle when uploading, and GL's usual back-face culling then applies.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxParticleQuads = 16384;              // 65 536 vertices: the reach of 16-bit indices
    private const int CullFront = 0, CullBack = 1;

    public readonly GpuCache gpu;
    // Compiled by Prepare or the first frame that draws 3D, whichever comes first: a screen of UI only, the
    // loader's first frame among them, does not wait for them.
    private ShaderProgram lit = null!, depth = null!, outline = null!, particle = null!;
    private bool programsMade;

    // Cached uniform locations, per program.
    private int lModel, lNormal, lViewProj, lShadowVP, lTexST, lTexFlip, lShadowOffset, lColor, lEmission,
        lTexture, lShadowMap, lLightDir, lLightColor, lAmbSky, lAmbGround, lCamPos, lFog, lFogStart, lRim, lShadow, lSurface, lSkyTop, lSkyBottom;
    private int dModel, dShadowVP;
    private int oModel, oNormal, oViewProj, oViewport, oWidth, oColor;
    private int pViewProj, pTexture;

    private uint shadowFbo, shadowDepth, shadowColor;
    private int shadowSize;
    private bool shadowBroken;
    private readonly Raylib_cs.Texture2D white, softDot, vignetteTexture;
    private uint particleVao, particleVbo, particleEbo;

    public RenderStats stats;
    private int framesSinceSweep;
    /// <summary>What the lit program samples as its shadow map this camera (the white texture when none).</summary>
    private uint boundShadowTexture;

    public SceneRenderer()
    {
        gpu = new GpuCache();
        white = MakeTexture(1, 1, static (_, _) => 0xFFFFFFFFu);
        // A soft round dot: the default look of billboard particles.
        softDot = MakeTexture(64, 64, static (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - r, 0f, 1f);
            a = a * a * (3f - 2f * a);
            return 0x00FFFFFFu | ((uint)(a * 255f) << 24);
        });
        // The vignette's falloff: clear over most of the picture, darkening smoothly into the corners
        // (stretched to the window, so it follows its shape).
        vignetteTexture = MakeTexture(128, 128, static (x, y) =>
        {
            float dx = (x + 0.5f) / 64f - 1f, dy = (y + 0.5f) / 64f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
            float a = Math.Clamp((r - 0.38f) / 0.62f, 0f, 1f);
            a = a * a * (3f - 2f * a);
            return 0x00FFFFFFu | ((uint)(a * 255f) << 24);
        });
        CreateParticleBuffers();
    }

    /// <summary>Compiles the shader programs and makes the shadow map of a light of the default resolution
    /// now, ahead of the first frame that draws 3D: the host calls it in a frame that has time to spare (one
    /// that only waits for a warm-up), so that the first 3D frame (the start's item pictures) does not hold
    /// for them. Without it, that frame does it.</summary>
    public void Prepare()
    {
        EnsurePrograms();
        EnsureShadowMap(Light.DefaultShadowResolution);
    }

    private void EnsurePrograms()
    {
        if (programsMade) return;
        programsMade = true;
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
        depth = new ShaderProgram("shadow", Shaders.DepthVertex, Shaders.DepthFragment);
        outline = new ShaderProgram("outline", Shaders.OutlineVertex, Shaders.OutlineFragment);
        particle = new ShaderProgram("particle", Shaders.ParticleVertex, Shaders.ParticleFragment);

        lModel = lit.Location("uModel"); lNormal = lit.Location("uNormalMatrix"); lViewProj = lit.Location("uViewProj");
        lShadowVP = lit.Location("uShadowViewProj"); lTexST = lit.Location("uTexST"); lTexFlip = lit.Location("uTexFlipV");
        lShadowOffset = lit.Location("uShadowNormalOffset"); lColor = lit.Location("uColor"); lEmission = lit.Location("uEmission");
        lTexture = lit.Location("uTexture"); lShadowMap = lit.Location("uShadowMap"); lLightDir = lit.Location("uLightDir");
        lLightColor = lit.Location("uLightColor"); lAmbSky = lit.Location("uAmbientSky"); lAmbGround = lit.Location("uAmbientGround");
        lCamPos = lit.Location("uCameraPos"); lFog = lit.Location("uFog"); lFogStart = lit.Location("uFogStart");
        lRim = lit.Location("uRim"); lShadow = lit.Location("uShadow"); lSurface = lit.Location("uSurface");
        lSkyTop = lit.Location("uSkyTop"); lSkyBottom = lit.Location("uSkyBottom");
        dModel = depth.Location("uModel"); dShadowVP = depth.Location("uShadowViewProj");
        oModel = outline.Location("uModel"); oNormal = outline.Location("uNormalMatrix"); oViewProj = outline.Location("uViewProj");
        oViewport = outline.Location("uViewport"); oWidth = outline.Location("uWidth"); oColor = outline.Location("uColor");
        pViewProj = particle.Location("uViewProj"); pTexture = particle.Location("uTexture");
    }

    private static Raylib_cs.Texture2D MakeTexture(int w, int h, Func<int, int, uint> pixel)
    {
        var data = new uint[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) data[y * w + x] = pixel(x, y);
        fixed (uint* p = data)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private void CreateParticleBuffers()
    {
        particleVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(particleVao);
        particleVbo = Rlgl.LoadVertexBuffer(null, MaxParticleQuads * 4 * sizeof(ParticleVertex), true);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, sizeof(ParticleVertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, sizeof(ParticleVertex), 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, sizeof(ParticleVertex), 20);
        Rlgl.EnableVertexAttribute(3);
        var idx = new ushort[MaxParticleQuads * 6];
        for (int q = 0; q < MaxParticleQuads; q++)
        {
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = idx) particleEbo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    /// <summary>Draws every camera of the list. Call between BeginDrawing and EndDrawing; screen cameras draw
    /// into the window's framebuffer of <paramref name="renderWidth"/> × <paramref name="renderHeight"/> pixels.</summary>
    public void Render(RenderList list, int renderWidth, int renderHeight)
    {
        stats = default;
        Rlgl.DrawRenderBatchActive();
        if (list.cameraCount > 0) EnsurePrograms();
        bool shadows = list.light.enabled && list.light.shadows && list.light.casterCount > 0 && ShadowPass(list, renderWidth, renderHeight);
        // Without Prepare, the first frame that draws 3D at all makes the shadow map (the start's item
        // pictures, without shadows): made by the first that casts shadows, it held the menu's first frame.
        if (!shadows && shadowFbo == 0 && list.light.enabled && list.cameraCount > 0) EnsureShadowMap(list.light.shadowResolution);

        if (list.cameraCount == 0) Raylib.ClearBackground(new Raylib_cs.Color(90, 100, 120, 255));
        // Cameras one after another into the same target (the cells of an icon atlas) share one bind of it:
        // the software rasterizer draws out everything asked for each time the target changes, and did so
        // for every icon.
        GrimGuess.Platform.Rendering.RenderTexture? open = null;
        for (int c = 0; c < list.cameraCount; c++)
        {
            ref readonly var cam = ref list.cameras[c];
            stats.cameras++;
            if (cam.target != null)
            {
                if (!ReferenceEquals(cam.target, open))
                {
                    if (open != null) Raylib.EndTextureMode();
                    Raylib.BeginTextureMode(gpu.TargetToDraw(cam.target));
                    open = cam.target;
                }
                else SameTargetAgain(cam.target.width, cam.target.height);
                bool part = BeginViewport(cam, cam.target.width, cam.target.height);
                DrawCamera(list, cam, cam.width, cam.height, cam.target.width, cam.target.height, shadows);
                EndViewport(part, cam.target.width, cam.target.height);
            }
            else
            {
                if (open != null) { Raylib.EndTextureMode(); open = null; }
                Rlgl.Viewport(0, 0, renderWidth, renderHeight);
                bool part = BeginViewport(cam, renderWidth, renderHeight);
                DrawCamera(list, cam, part ? cam.width : renderWidth, part ? cam.height : renderHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), shadows);
                EndViewport(part, renderWidth, renderHeight);
            }
        }
        if (open != null) Raylib.EndTextureMode();
        if (list.cameraCount > 0) DrawFinish(list.environment, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        gpu.NextFrame();
        if (++framesSinceSweep >= 120) { framesSinceSweep = 0; gpu.Sweep(); }
    }

    /// <summary>What binding a target sets up for a camera (the whole target's viewport, a 2D projection of
    /// it), set again for the next camera into the same target without binding it again.</summary>
    private static void SameTargetAgain(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>A camera that draws into part of its target (an atlas cell): the viewport and a scissor
    /// (so its clear stays inside) on that part. 2D drawing keeps the whole target's coordinates, which the
    /// viewport maps onto the part. False when the camera covers the whole target.</summary>
    private static bool BeginViewport(in CameraView cam, int targetW, int targetH)
    {
        if (cam.x == 0 && cam.y == 0 && cam.width == targetW && cam.height == targetH) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(cam.x, cam.y, cam.width, cam.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cam.x, cam.y, cam.width, cam.height);
        return true;
    }

    private static void EndViewport(bool part, int targetW, int targetH)
    {
        if (!part) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    private bool ShadowPass(RenderList list, int renderWidth, int renderHeight)
    {
        ref readonly var light = ref list.light;
        if (!EnsureShadowMap(light.shadowResolution)) return false;
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.EnableDepthMask();
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Back faces into the map: lit front faces then sit in front of what they are compared with.
        Rlgl.SetCullFace(CullFront);
        depth.Bind();
        ShaderProgram.Set(dShadowVP, light.shadowViewProjection);
        GpuMesh? bound = null;
        bool culling = true;
        var items = list.items;
        foreach (int i in list.Casters())
        {
            ref readonly var it = ref items[i];
            bool two = (it.flags & DrawFlags.DoubleSided) != 0;
            if (two == culling) { culling = !two; if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); }
            var g = gpu.Mesh(it.mesh);
            if (g != bound) { Rlgl.EnableVertexArray(g.vao); bound = g; stats.meshBinds++; }
            ShaderProgram.Set(dModel, it.world);
            Draw(g);
            stats.shadowCasters++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        return true;
    }

    private bool EnsureShadowMap(int size)
    {
        if (shadowBroken) return false;
        if (shadowFbo != 0 && shadowSize == size) return true;
        FreeShadowMap();
        shadowFbo = Rlgl.LoadFramebuffer();
        // 16 bits of depth: the light's view is orthographic, so depth is linear, and 1/65536 of its range
        // is far finer than the bias; half the memory of rlgl's 24-bit depth (8 MiB at 2048).
        shadowDepth = GlNative.DepthTexture16(size, size);
        if (shadowDepth == 0) shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            // Some drivers want a colour attachment as well; give it one and try again.
            shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(shadowFbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(shadowFbo))
            {
                Platform.Log.Warning("Renderer: the shadow map framebuffer is incomplete on this GPU; drawing without shadows.");
                FreeShadowMap();
                shadowBroken = true;
                return false;
            }
        }
        shadowSize = size;
        return true;
    }

    private void FreeShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        if (shadowColor != 0) Rlgl.UnloadTexture(shadowColor);
        shadowFbo = shadowDepth = shadowColor = 0;
        shadowSize = 0;
    }

    // ---- one camera ---------------------------------------------------------------------------------------

    private void DrawCamera(RenderList list, in CameraView cam, int pixelW, int pixelH, int logicalW, int logicalH, bool shadows)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(ToRl(cam.skyBottom));
                Raylib.DrawRectangleGradientV(0, 0, logicalW, logicalH, ToRl(cam.skyTop), ToRl(cam.skyBottom));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.background));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                GlNative.ClearDepth();
                break;
        }
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableColorBlend();

        // Per-camera values of the lit program (uniforms keep their values while other programs run).
        lit.Bind();
        SetFrameUniforms(list, cam, shadows, pixelH);
        DrawItems(list, list.Opaque(cam), transparent: false);

        if (cam.outlineCount > 0) DrawOutlines(list, cam, pixelW, pixelH);

        if (cam.transparentCount > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            lit.Bind();
            DrawItems(list, list.Transparent(cam), transparent: true);
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawParticles(list, cam);

        // Hand the state back as raylib's 2D drawing expects it.
        Rlgl.SetBlendMode(RBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetFrameUniforms(RenderList list, in CameraView cam, bool shadows, int pixelH)
    {
        ref readonly var env = ref list.environment;
        ref readonly var light = ref list.light;
        ShaderProgram.Set(lViewProj, cam.viewProjection);
        ShaderProgram.Set(lCamPos, cam.position);
        ShaderProgram.Set(lTexture, 0);
        ShaderProgram.Set(lShadowMap, 1);
        float amb = env.ambientIntensity;
        ShaderProgram.SetRgb(lAmbSky, env.ambientSky * amb);
        ShaderProgram.SetRgb(lAmbGround, env.ambientGround * amb);
        ShaderProgram.Set(lFog, env.fog ? new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, env.fogDensity) : Vector4.Zero);
        ShaderProgram.Set(lFogStart, env.fogStart);
        // Fog toward what is behind: the sky gradient, or the flat background colour.
        bool sky = cam.clearFlags == CameraClearFlags.Sky;
        var top = sky ? cam.skyTop : cam.background;
        var bottom = sky ? cam.skyBottom : cam.background;
        bool fromSky = env.fogFromSky && cam.clearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor;
        ShaderProgram.Set(lSkyTop, new Vector4(top.r, top.g, top.b, fromSky ? 1f : 0f));
        ShaderProgram.Set(lSkyBottom, new Vector4(bottom.r, bottom.g, bottom.b, pixelH));
        ShaderProgram.Set(lRim, new Vector4(env.rimColor.r, env.rimColor.g, env.rimColor.b, env.rimStrength));
        if (light.enabled)
        {
            ShaderProgram.Set(lLightDir, light.direction);
            ShaderProgram.SetRgb(lLightColor, light.color);
        }
        else
        {
            ShaderProgram.Set(lLightDir, -Vector3.UnitY);
            ShaderProgram.Set(lLightColor, Vector3.Zero);
        }
        Rlgl.ActiveTextureSlot(1);
        boundShadowTexture = shadows ? shadowDepth : white.Id;
        Rlgl.EnableTexture(boundShadowTexture);
        if (shadows)
        {
            ShaderProgram.Set(lShadowVP, light.shadowViewProjection);
            ShaderProgram.Set(lShadowOffset, light.shadowNormalOffset);
            // Depth bias: a tenth of a texel in depth units is enough once faces are pushed along their normals.
            ShaderProgram.Set(lShadow, new Vector4(light.shadowStrength, 1f / shadowSize, 0.0006f, light.softShadows ? 1f : 0f));
        }
        else
        {
            ShaderProgram.Set(lShadow, Vector4.Zero);
            ShaderProgram.Set(lShadowOffset, 0f);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawItems(RenderList list, ReadOnlySpan<int> order, bool transparent)
    {
        var items = list.items;
        PMaterial? boundMat = null;
        GpuMesh? boundMesh = null;
        uint boundTex = uint.MaxValue;
        int receive = -1;
        bool culling = true;
        PBlend blend = PBlend.Opaque;
        Rlgl.EnableBackfaceCulling();
        foreach (int i in order)
        {
            ref readonly var it = ref items[i];
            var mat = it.material;
            if (!ReferenceEquals(mat, boundMat))
            {
                boundMat = mat;
                stats.materialBinds++;
                if (transparent)
                {
                    var b = mat.additive ? PBlend.Additive : PBlend.Alpha;
                    if (b != blend)
                    {
                        blend = b;
                        SetBlend(b);
                        // The switch flushed rlgl's batch: program, vertex array and textures are to bind again.
                        lit.Bind();
                        Rlgl.ActiveTextureSlot(1);
                        Rlgl.EnableTexture(boundShadowTexture);
                        Rlgl.ActiveTextureSlot(0);
                        boundTex = uint.MaxValue;
                        boundMesh = null;
                    }
                }
                uint tex; float flip;
                if (mat.renderTexture != null) { tex = gpu.Target(mat.renderTexture).Texture.Id; flip = 0f; }
                else if (mat.mainTexture != null) { tex = gpu.Texture(mat.mainTexture).Id; flip = 1f; }
                else { tex = white.Id; flip = 1f; }
                if (tex != boundTex) { Rlgl.EnableTexture(tex); boundTex = tex; }
                ShaderProgram.Set(lTexFlip, flip);
                ShaderProgram.Set(lTexST, new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
                ShaderProgram.SetRgb(lEmission, mat.emission);
                receive = -1;
                bool two = mat.doubleSided;
                if (two == culling) { culling = !two; if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); }
            }
            int rec = (it.flags & DrawFlags.ReceiveShadows) != 0 ? 1 : 0;
            if (rec != receive)
            {
                receive = rec;
                ShaderProgram.Set(lSurface, new Vector3(mat.smoothness, mat.unlit ? 1f : 0f, rec));
            }
            var g = gpu.Mesh(it.mesh);
            if (g != boundMesh) { Rlgl.EnableVertexArray(g.vao); boundMesh = g; stats.meshBinds++; }
            ShaderProgram.Set(lModel, it.world);
            ShaderProgram.Set(lNormal, it.normalMatrix);
            ShaderProgram.SetRgba(lColor, it.color);
            Draw(g);
        }
        Rlgl.EnableBackfaceCulling();
        if (blend != PBlend.Opaque) SetBlend(PBlend.Alpha);
    }

    private void DrawOutlines(RenderList list, in CameraView cam, int pixelW, int pixelH)
    {
        outline.Bind();
        ShaderProgram.Set(oViewProj, cam.viewProjection);
        ShaderProgram.Set(oViewport, new Vector2(pixelW, pixelH));
        float scale = pixelH / 1080f;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        GpuMesh? bound = null;
        var items = list.items;
        foreach (ref readonly var o in list.Outlines(cam))
        {
            ref readonly var it = ref items[o.item];
            var g = gpu.Mesh(it.mesh);
            if (g != bound) { Rlgl.EnableVertexArray(g.vao); bound = g; stats.meshBinds++; }
            ShaderProgram.Set(oModel, it.world);
            ShaderProgram.Set(oNormal, it.normalMatrix);
            ShaderProgram.SetRgba(oColor, o.color);
            ShaderProgram.Set(oWidth, o.width * scale);
            Draw(g);
        }
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawParticles(RenderList list, in CameraView cam)
    {
        if (list.particleBatchCount == 0 || list.particleCamera < 0 || !ReferenceEquals(list.cameras[list.particleCamera].camera, cam.camera)) return;
        particle.Bind();
        ShaderProgram.Set(pViewProj, cam.viewProjection);
        ShaderProgram.Set(pTexture, 0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(particleVao);
        int total = list.particleVertexCount;
        bool whole = total <= MaxParticleQuads * 4;
        fixed (ParticleVertex* verts = list.particleVertices)
        {
            if (whole) Rlgl.UpdateVertexBuffer(particleVbo, verts, total * sizeof(ParticleVertex), 0);
            var blend = PBlend.Opaque;
            for (int b = 0; b < list.particleBatchCount; b++)
            {
                ref readonly var batch = ref list.particleBatches[b];
                if (batch.blend != blend)
                {
                    blend = batch.blend;
                    SetBlend(blend);
                    particle.Bind();
                    Rlgl.EnableVertexArray(particleVao);
                }
                Rlgl.EnableTexture(batch.texture != null ? gpu.Texture(batch.texture).Id : softDot.Id);
                stats.particles += batch.quadCount;
                if (whole)
                {
                    Rlgl.DrawVertexArrayElements(batch.firstVertex / 4 * 6, batch.quadCount * 6, null);
                    stats.drawCalls++;
                    continue;
                }
                // More vertices than 16-bit indices reach: upload and draw this batch in pieces.
                for (int q = 0; q < batch.quadCount; q += MaxParticleQuads)
                {
                    int n = Math.Min(MaxParticleQuads, batch.quadCount - q);
                    Rlgl.UpdateVertexBuffer(particleVbo, verts + batch.firstVertex + q * 4, n * 4 * sizeof(ParticleVertex), 0);
                    Rlgl.DrawVertexArrayElements(0, n * 6, null);
                    stats.drawCalls++;
                }
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The picture's finish over the whole window, before the screens are drawn on it: a warmer
    /// grade (a multiply that lowers blue and a little green, and a faint warm lift) and the vignette.</summary>
    private void DrawFinish(in EnvironmentView env, int w, int h)
    {
        if (env.warmth <= 0.001f && env.vignette <= 0.001f) return;
        Rlgl.DrawRenderBatchActive();
        if (env.warmth > 0.001f)
        {
            float k = env.warmth;
            Raylib.BeginBlendMode(RBlend.Multiplied);
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(255, (int)(255 * (1f - 0.09f * k)), (int)(255 * (1f - 0.24f * k)), 255));
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(RBlend.Additive);
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color((int)(28 * k), (int)(12 * k), 0, 255));
            Raylib.EndBlendMode();
        }
        if (env.vignette > 0.001f)
        {
            var tint = new Raylib_cs.Color(38, 20, 16, (int)(255 * Math.Clamp(env.vignette, 0f, 1f)));
            Raylib.DrawTexturePro(vignetteTexture, new Rectangle(0, 0, vignetteTexture.Width, vignetteTexture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, tint);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Switches blending. rlgl flushes its 2D batch on a change, which unbinds the program and the
    /// vertex array: callers bind theirs again afterwards.</summary>
    private static void SetBlend(PBlend b) => Rlgl.SetBlendMode(b == PBlend.Additive ? RBlend.Additive : RBlend.Alpha);

    private void Draw(GpuMesh g)
    {
        if (g.indexed) Rlgl.DrawVertexArrayElements(0, g.count, null);
        else Rlgl.DrawVertexArray(0, g.count);
        stats.drawCalls++;
        stats.triangles += g.count / 3;
    }

    internal static Raylib_cs.Color ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        FreeShadowMap();
        if (particleVao != 0) Rlgl.UnloadVertexArray(particleVao);
        if (particleVbo != 0) Rlgl.UnloadVertexBuffer(particleVbo);
        if (particleEbo != 0) Rlgl.UnloadVertexBuffer(particleEbo);
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
        Raylib.UnloadTexture(vignetteTexture);
        if (programsMade) { lit.Dispose(); depth.Dispose(); outline.Dispose(); particle.Dispose(); }
        gpu.Dispose();
    }
}
