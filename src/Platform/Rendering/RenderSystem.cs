/*
 * Each late pass first steps the particle systems, then rebuilds the frame's RenderList from the
 * components registered here. Gather runs in a fixed order: renderers and mesh particles become
 * items, cameras become views, then come billboards, outline candidates, the key light with its
 * shadow casters, and last a cull and sort per camera. Later steps rely on earlier ones, as
 * outlines need the item indices and culling needs the complete item array. The shadow pass and
 * the cameras append their ranges of item indices to one shared order array, with a parallel array
 * of sort keys. The scratch arrays are instance state, so only one gather may run at a time.
 */
using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// Keeps the enabled renderers, cameras, lights, particle systems and outlines of the running game, steps
/// the particle systems and, once per frame in the late pass (after every LateUpdate, so camera moves and
/// animation are final), gathers what to draw into <see cref="list"/>. The desktop backend draws that list
/// after <see cref="Runtime.Step"/>; nothing here knows how drawing is done.
/// </summary>
public sealed partial class RenderSystem : RuntimeSystem
{
    /// <summary>Late in every phase: the gather must see the frame's final poses.</summary>
    public override int Order => 1000;

    public static RenderSystem Current => Runtime.Current.GetSystem<RenderSystem>();

    /// <summary>The latest gathered frame.</summary>
    public readonly RenderList list = new();
    /// <summary>
    /// Copied into the list by each gather and reset whenever a scene unloads, so values set by one
    /// scene do not carry into the next.
    /// </summary>
    public readonly EnvironmentSettings settings = new();

    /// <summary>The unit quad sprites are drawn on (1 × 1, facing -Z).</summary>
    public readonly Mesh spriteQuad = MeshFactory.Quad(1f, 1f);
    /// <summary>Drawn for mesh particles that have no material of their own.</summary>
    public readonly Material defaultParticleMaterial = new("Particle") { doubleSided = true, smoothness = 0.2f };

    /// <summary>
    /// The lambda hands the list a reference to a slot field inside the component itself.
    /// GatherCameras relies on that field being negative for a camera that is not registered. Loops
    /// over these lists test for null entries as well as destroyed ones.
    /// </summary>
    private readonly SlotList<Renderer> renderers = new((Renderer r) => ref r.registrySlot);
    private readonly SlotList<Camera> cameras = new((Camera c) => ref c.registrySlot);
    private readonly SlotList<Light> lights = new((Light l) => ref l.registrySlot);
    private readonly SlotList<ParticleSystem> particles = new((ParticleSystem p) => ref p.registrySlot);
    private readonly SlotList<Outline> outlines = new((Outline o) => ref o.registrySlot);
    /// <summary>
    /// Cameras asked to draw without being registered; the next gather consumes and clears the
    /// list.
    /// </summary>
    private readonly List<Camera> renderRequests = new();

    // Scratch kept between frames so that gathering allocates nothing in a steady scene.
    private Camera[] cameraScratch = new Camera[4];
    /// <summary>
    /// Parallel to list.order: keys[i] is the sort key of order[i], so both are written at the same
    /// index and must be equally long where used.
    /// </summary>
    private long[] keys = new long[512];
    /// <summary>
    /// Indexed like list.items and overwritten for each camera, so it holds the verdict of the
    /// camera culled last.
    /// </summary>
    private bool[] visible = new bool[256];
    /// <summary>
    /// Collected once per gather, then filtered by visibility into each camera's own outline range.
    /// </summary>
    private OutlineItem[] outlineCandidates = new OutlineItem[16];
    private int outlineCandidateCount;
    private readonly List<MeshRenderer> outlineScratch = new();
    /// <summary>
    /// Planes of the camera being culled: CullAndSort fills them and SphereVisible reads them.
    /// </summary>
    private readonly Vector4[] planes = new Vector4[6];
    private int particleSeed = 0x5EED;

    public int cameraCount => cameras.liveCount;

    /// <summary>A backend draws the gathered frames (the desktop window); false in headless runs, where
    /// nothing is ever drawn and pictures made by cameras stay empty.</summary>
    public bool drawsFrames { get; set; }

    // ---- registration (components call these from OnEnable / OnDisable) ------------------------------

    internal void Register(Renderer r) => renderers.Add(r);
    internal void Unregister(Renderer r) => renderers.Remove(r);
    internal void Register(Camera c) => cameras.Add(c);
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) => lights.Add(l);
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(ParticleSystem p) => particles.Add(p);
    internal void Unregister(ParticleSystem p) => particles.Remove(p);
    internal void Register(Outline o) => outlines.Add(o);
    internal void Unregister(Outline o) => outlines.Remove(o);

    /// <summary>
    /// The multiplication wraps on overflow; the mask then clears the sign bit and the final OR
    /// sets the lowest bit, so the seed is a positive odd number and never zero. From a state of 1
    /// the sum is 1103527590, and the seed becomes 1103527591.
    /// </summary>
    internal int NextParticleSeed() => particleSeed = unchecked(particleSeed * 1103515245 + 12345) & 0x7FFFFFFF | 1;

    /// <summary>
    /// Repeated requests before a gather count once, so a camera gets one view however often it
    /// asks.
    /// </summary>
    internal void RequestRender(Camera c)
    {
        if (!renderRequests.Contains(c)) renderRequests.Add(c);
    }

    /// <summary>
    /// The first live camera with the main tag wins at once; otherwise the first live camera in the
    /// list stands in. Null means that no live camera is registered.
    /// </summary>
    public Camera? FindMainCamera()
    {
        Camera? first = null;
        var items = cameras.items;
        for (int i = 0; i < cameras.count; i++)
        {
            var c = items[i];
            if (c is null || c.destroyed) continue;
            if (c.gameObject.tag == Camera.MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>
    /// Returns a copy, so the caller can loop over it while cameras register or unregister.
    /// </summary>
    internal Camera[] CamerasSnapshot()
    {
        var l = new List<Camera>(cameras.count);
        for (int i = 0; i < cameras.count; i++) if (cameras.items[i] is { } c) l.Add(c);
        return l.ToArray();
    }

    /// <summary>The key light: <see cref="RenderSettings.sun"/> when set and on, else the first enabled directional light.</summary>
    public Light? FindSun()
    {
        // A chosen sun that is destroyed or switched off is passed over rather than honoured, and
        // the search falls back to the registered lights.
        var s = settings.sun;
        if (s is not null && !s.destroyed && s.isActiveAndEnabled) return s;
        for (int i = 0; i < lights.count; i++)
            if (lights.items[i] is { } l && l.type == LightType.Directional) return l;
        return null;
    }

    protected internal override void SceneUnloaded(Scene scene) => settings.Reset();

    // ---- the frame ---------------------------------------------------------------------------------

    protected internal override void LatePass()
    {
        // Stepping comes before the gather so that the list shows this frame's particle positions,
        // not those of the frame before.
        StepParticles();
        Gather();
    }

    private void StepParticles()
    {
        // Both clocks are read once; a system on unscaled time keeps moving while scaled time
        // stands still.
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        var items = particles.items;
        for (int i = 0; i < particles.count; i++)
        {
            var p = items[i];
            if (p is null || p.destroyed) continue;
            // A system that throws is reported by name and the loop goes on, so one fault stops
            // neither the other systems nor the gather.
            try { p.Simulate(p.useUnscaledTime ? unscaled : scaled); }
            catch (Exception e) { FrameFaults.Report(e, $"ParticleSystem on '{p.name}'"); }
        }
        // Done here because Gather compacts only the other four registries.
        particles.Compact();
    }

    /// <summary>Fills <see cref="list"/> from the current scene. The late pass does this every frame; the
    /// backend may call it again when it must redraw without stepping the game (a resize while paused).</summary>
    public void Gather()
    {
        renderers.Compact(); cameras.Compact(); lights.Compact(); outlines.Compact();
        var L = list;
        // Resets the counts, the particle camera and the light before anything is appended. The
        // arrays keep their size for reuse.
        L.Clear();
        L.frame = Runtime.CurrentOrNull != null ? Time.frameCount : 0;
        CopyEnvironment(ref L.environment);

        // Without a main camera, sprites get no facing, mesh particles get no near fade and the
        // light gets no shadow map.
        var main = FindMainCamera();
        Quaternion? facing = main is null ? null : main.transform.rotation;
        GatherRenderers(facing);
        GatherMeshParticles(main?.transform.position);
        GatherCameras(main);
        GatherBillboards();
        GatherOutlineCandidates();
        GatherLight(main);
        // Runs last because it appends to order behind the shadow casters and reads the finished
        // items and outline candidates. No camera is added from here on, so the reference into the
        // array stays valid.
        for (int c = 0; c < L.cameraCount; c++) CullAndSort(ref L.cameras[c]);
    }

    /// <summary>
    /// RenderList.Clear leaves the environment alone, so a field added to EnvironmentView must be
    /// written here or it keeps its old value.
    /// </summary>
    private void CopyEnvironment(ref EnvironmentView e)
    {
        var s = settings;
        e.ambientSky = s.ambientSkyColor;
        e.ambientGround = s.ambientGroundColor;
        e.ambientIntensity = s.ambientIntensity;
        e.fog = s.fog;
        e.fogFromSky = s.fogFromSky;
        e.fogColor = s.fogColor;
        e.fogDensity = s.fogDensity;
        e.fogStart = s.fogStart;
        e.rimColor = s.rimColor;
        e.rimStrength = s.rimStrength;
        e.vignette = s.vignette;
        e.warmth = s.warmth;
    }

    // ---- items -------------------------------------------------------------------------------------

    private void GatherRenderers(Quaternion? facing)
    {
        var items = renderers.items;
        for (int i = 0; i < renderers.count; i++)
        {
            var r = items[i];
            if (r is null || r.destroyed) continue;
            // Reset before any early exit, so a renderer skipped in this gather is not outlined
            // through an index from the last one.
            r.itemIndex = -1;
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var mesh = mr.mesh;
                    var mat = mr.sharedMaterial;
                    // Inside the switch, continue moves on to the next renderer; the item index
                    // stays -1.
                    if (mesh is null || mat is null || mesh.triangles.Length == 0) continue;
                    // Taken before AddItem raises the count, so it is the index the new item is
                    // about to get.
                    r.itemIndex = list.itemCount;
                    AddItem(mesh, mat, mr.transform.localToWorldMatrix, mat.color, Flags(mat, mr.castShadows, mr.receiveShadows), mr.gameObject.layer, mr.sortingOrder);
                    break;
                }
                case SpriteRenderer sr:
                {
                    if (!sr.HasContent) continue;
                    // The colour and flags below are read from the material this returns, so it
                    // has to come first.
                    var mat = sr.PrepareMaterial();
                    r.itemIndex = list.itemCount;
                    AddItem(spriteQuad, mat, sr.WorldMatrix(facing), mat.color, Flags(mat, sr.castShadows, sr.receiveShadows), sr.gameObject.layer, sr.sortingOrder);
                    break;
                }
            }
        }
    }

    /// <summary>How an item of this material is drawn: the same for renderers, sprites and mesh particles.</summary>
    internal static DrawFlags Flags(Material m, bool castShadows, bool receiveShadows)
    {
        var f = DrawFlags.None;
        // An additive material counts as transparent too (4 + 8 = 12), so later passes need to
        // test only the Transparent bit to tell blended items from opaque ones.
        if (m.transparent || m.additive) f |= DrawFlags.Transparent;
        if (m.additive) f |= DrawFlags.Additive;
        if (m.doubleSided) f |= DrawFlags.DoubleSided;
        if (m.unlit) f |= DrawFlags.Unlit;
        // Blended surfaces neither cast nor receive: the map holds one depth per texel.
        if (castShadows && (f & DrawFlags.Transparent) == 0) f |= DrawFlags.CastShadows;
        // Unlit opaque surfaces can still cast a shadow, but they do not receive one.
        if (receiveShadows && (f & DrawFlags.Transparent) == 0 && !m.unlit) f |= DrawFlags.ReceiveShadows;
        return f;
    }

    private void AddItem(Mesh mesh, Material mat, in Matrix4x4 world, Color color, DrawFlags flags, int layer, int sortingOrder)
    {
        // The reference points into the items array, which the next AddItem may replace by a
        // larger one, so it must not be kept beyond this call.
        ref var it = ref list.AddItem();
        it.mesh = mesh;
        it.material = mat;
        it.world = world;
        // A world matrix with no inverse, such as one with a zero scale, is used as it stands in
        // place of the inverse transpose.
        it.normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        it.color = color;
        it.flags = flags;
        // The layer is reduced to 0..31 and turned into a single bit: layer 3 gives 8.
        it.layerMask = 1 << (layer & 31);
        it.sortingOrder = sortingOrder;
        var b = mesh.bounds.Transformed(world);
        it.center = b.center;
        // The sphere reaches the corners of the world box: extents of (1, 1, 1) give a radius of
        // about 1.73. It is looser than the box but cheap to test against planes.
        it.radius = b.extents.Length();
    }

    private void GatherMeshParticles(Vector3? eye)
    {
        var items = particles.items;
        for (int i = 0; i < particles.count; i++)
        {
            var ps = items[i];
            if (ps is null || ps.destroyed || ps.renderMode != ParticleRenderMode.Mesh || ps.mesh is null || ps.particleCount == 0) continue;
            var mat = ps.meshMaterial ?? defaultParticleMaterial;
            bool local = ps.simulationSpace == ParticleSpace.Local;
            // World-space particles already hold world positions, so only local ones go through
            // the emitter's matrix.
            var emitter = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var flags = Flags(mat, ps.castShadows, ps.receiveShadows);
            var ptc = ps.rawParticles;
            for (int k = 0; k < ps.particleCount; k++)
            {
                ref readonly var p = ref ptc[k];
                float size = ps.SizeOf(p);
                // The fade depends on the distance to the eye in world space, so a local position
                // is transformed first.
                if (eye is { } e && ps.nearFade > 0f) size *= ps.NearFade(local ? Vector3.Transform(p.position, emitter) : p.position, e);
                if (size <= 0f) continue;
                // With row vectors the leftmost matrix applies first: scale, then rotation, then
                // translation, and the emitter last. Another order would scale or turn the
                // particle's offset as well.
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.rotation) * Matrix4x4.CreateTranslation(p.position);
                if (local) world *= emitter;
                // Each particle becomes an item of its own, so it is culled and sorted separately.
                AddItem(ps.mesh, mat, world, mat.color * ps.ColorOf(p), flags, ps.gameObject.layer, 0);
            }
        }
    }

    // ---- cameras -------------------------------------------------------------------------------------

    private void GatherCameras(Camera? main)
    {
        int n = 0;
        var items = cameras.items;
        for (int i = 0; i < cameras.count; i++)
            if (items[i] is { destroyed: false } c) AddCameraScratch(ref n, c);
        // A requested camera that is also registered was added above, and the slot test keeps it
        // from being drawn twice. The component may be disabled, but its object must be active.
        foreach (var c in renderRequests)
            if (!c.destroyed && c.registrySlot < 0 && c.gameObject.activeInHierarchy) AddCameraScratch(ref n, c);
        renderRequests.Clear();

        // Target-texture cameras first, then by depth; the sort is stable (insertion) to keep enable order.
        for (int i = 1; i < n; i++)
        {
            var c = cameraScratch[i];
            int j = i - 1;
            // CameraBefore is false for equal cameras, so equals are never moved past each other;
            // this is what keeps the sort stable.
            while (j >= 0 && CameraBefore(c, cameraScratch[j])) { cameraScratch[j + 1] = cameraScratch[j]; j--; }
            cameraScratch[j + 1] = c;
        }

        var L = list;
        for (int i = 0; i < n; i++)
        {
            var cam = cameraScratch[i];
            ref var v = ref L.AddCamera();
            FillView(cam, ref v);
            if (cam == main) L.particleCamera = L.cameraCount - 1;
        }
        // With no live registered camera, main is null and the views can only come from requests.
        // The quads then face the first view without a target texture, or failing that the first
        // view.
        if (L.particleCamera < 0)
            for (int i = 0; i < L.cameraCount; i++)
                if (L.cameras[i].target is null) { L.particleCamera = i; break; }
        if (L.particleCamera < 0 && L.cameraCount > 0) L.particleCamera = 0;
        // Drops the references so that the scratch array does not keep cameras alive.
        Array.Clear(cameraScratch, 0, n);
    }

    private void AddCameraScratch(ref int n, Camera c)
    {
        if (n == cameraScratch.Length) Array.Resize(ref cameraScratch, n * 2);
        cameraScratch[n++] = c;
    }

    private static bool CameraBefore(Camera a, Camera b)
    {
        // A camera with a target at depth 5 still precedes a screen camera at depth 0, so its
        // picture is finished before the screen is drawn.
        bool at = a.targetTexture != null, bt = b.targetTexture != null;
        if (at != bt) return at;
        return a.depth < b.depth;
    }

    /// <summary>
    /// Fills everything except the opaque, transparent and outline ranges, which CullAndSort sets
    /// later.
    /// </summary>
    internal static void FillView(Camera cam, ref CameraView v)
    {
        v.camera = cam;
        v.target = cam.targetTexture;
        var (vx, vy, vw, vh) = cam.pixelRectInt;
        v.x = vx;
        v.y = vy;
        v.width = vw;
        v.height = vh;
        var t = cam.transform;
        var rot = t.rotation;
        v.position = t.position;
        v.forward = Vector3.Transform(Vector3.UnitZ, rot);
        v.right = Vector3.Transform(Vector3.UnitX, rot);
        v.up = Vector3.Transform(Vector3.UnitY, rot);
        v.view = cam.worldToCameraMatrix;
        // The aspect ratio is width over height, 1.78 for 1920 × 1080; a height of zero is taken
        // as 1 to avoid dividing by zero.
        v.projection = cam.Projection(v.width / (float)Math.Max(1, v.height));
        v.viewProjection = v.view * v.projection;
        v.clearFlags = cam.clearFlags;
        v.background = cam.backgroundColor;
        v.skyTop = cam.skyTopColor;
        v.skyBottom = cam.skyBottomColor;
        v.cullingMask = cam.cullingMask;
        v.near = cam.nearClipPlane;
        v.far = cam.farClipPlane;
        v.orthographic = cam.orthographic;
    }

    // ---- particles drawn as quads -----------------------------------------------------------------------

    private void GatherBillboards()
    {
        var L = list;
        if (L.particleCamera < 0) return;
        ref readonly var cam = ref L.cameras[L.particleCamera];
        Vector3 right = cam.right, up = cam.up, fwd = cam.forward, eye = cam.position;
        var items = particles.items;
        for (int i = 0; i < particles.count; i++)
        {
            var ps = items[i];
            if (ps is null || ps.destroyed || ps.renderMode == ParticleRenderMode.Mesh || ps.particleCount == 0) continue;
            // Only the particle camera's mask is consulted: a layer it does not draw yields no
            // quads at all.
            if ((cam.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            bool local = ps.simulationSpace == ParticleSpace.Local;
            var emitter = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            bool stretched = ps.renderMode == ParticleRenderMode.StretchedBillboard;
            int n = ps.particleCount;
            // Reserves four vertices for each particle, even those skipped below. It must run
            // before the vertex array is taken into a local, because growing replaces the array.
            L.EnsureParticleVertices(n * 4);
            ref var batch = ref L.AddParticleBatch();
            batch.texture = ps.texture;
            batch.blend = ps.blend == BlendMode.Opaque ? BlendMode.Alpha : ps.blend;
            batch.firstVertex = L.particleVertexCount;
            batch.quadCount = 0;
            // Measured along the view direction, so an emitter behind the camera has a negative
            // depth and sorts after those in front.
            batch.depth = Vector3.Dot(ps.transform.position - eye, fwd);
            var verts = L.particleVertices;
            int w = L.particleVertexCount;
            var ptc = ps.rawParticles;
            for (int k = 0; k < n; k++)
            {
                ref readonly var p = ref ptc[k];
                float size = ps.SizeOf(p);
                if (size <= 0f) continue;
                var col = ps.ColorOf(p);
                if (col.a <= 0.002f) continue;
                uint packed = RenderList.PackColor(col);
                Vector3 c = local ? Vector3.Transform(p.position, emitter) : p.position;
                // The condition also assigns: the size is scaled by the fade here, so the half
                // size must be taken afterwards.
                if (ps.nearFade > 0f && (size *= ps.NearFade(c, eye)) <= 0f) continue;
                float half = size * 0.5f;
                Vector3 a, s;   // half-axes along the quad's height and width
                if (stretched)
                {
                    var vel = local ? Vector3.TransformNormal(p.velocity, emitter) : p.velocity;
                    // Removes the part of the velocity along the view, leaving the direction in
                    // which the streak runs on screen.
                    var axis = vel - Vector3.Dot(vel, fwd) * fwd;
                    float len = axis.Length();
                    // A particle at rest or flying straight along the view has no usable
                    // direction, so it is drawn as an upright square.
                    if (len > 1e-5f)
                    {
                        axis /= len;
                        // The stretch uses the full speed, not just the part across the view. Size
                        // 0.2 with length scale 1, speed 5 and velocity scale 0.1 gives 0.2 + 0.5
                        // = 0.7, while the width stays 0.2.
                        float length = size * ps.lengthScale + vel.Length() * ps.velocityScale;
                        a = axis * (length * 0.5f);
                        s = Vector3.Cross(fwd, axis) * half;
                    }
                    else { a = up * half; s = right * half; }
                }
                else
                {
                    // The angle is in radians. At 0 the half-axes are the camera's right and up;
                    // at a quarter turn they become up and minus right, which is counter-clockwise
                    // on screen.
                    float cs = MathF.Cos(p.angle), sn = MathF.Sin(p.angle);
                    s = (right * cs + up * sn) * half;
                    a = (up * cs - right * sn) * half;
                }
                // The corners run bottom left, bottom right, top right, top left along the quad's
                // own axes, and the texture coordinates follow the same order.
                verts[w++] = new ParticleVertex { position = c - s - a, uv = new Vector2(0f, 0f), color = packed };
                verts[w++] = new ParticleVertex { position = c + s - a, uv = new Vector2(1f, 0f), color = packed };
                verts[w++] = new ParticleVertex { position = c + s + a, uv = new Vector2(1f, 1f), color = packed };
                verts[w++] = new ParticleVertex { position = c - s + a, uv = new Vector2(0f, 1f), color = packed };
                batch.quadCount++;
            }
            L.particleVertexCount = w;
            // An empty batch is still the last one, so lowering the count drops it, and the next
            // system reuses and overwrites its slot.
            if (batch.quadCount == 0) L.particleBatchCount--;
        }

        // Far batches first so nearer smoke and flashes blend over them.
        var b = L.particleBatches;
        // Only the batch records move; each carries its first vertex, so the vertices stay in
        // place. Batches of equal depth keep their order.
        for (int i = 1; i < L.particleBatchCount; i++)
        {
            var x = b[i];
            int j = i - 1;
            while (j >= 0 && b[j].depth < x.depth) { b[j + 1] = b[j]; j--; }
            b[j + 1] = x;
        }
    }

    // ---- outlines ---------------------------------------------------------------------------------------

    private void GatherOutlineCandidates()
    {
        outlineCandidateCount = 0;
        var items = outlines.items;
        for (int i = 0; i < outlines.count; i++)
        {
            var o = items[i];
            if (o is null || o.destroyed) continue;
            outlineScratch.Clear();
            if (o.includeChildren) o.gameObject.GetComponentsInChildren(false, outlineScratch);
            else o.gameObject.GetComponents(outlineScratch);
            foreach (var r in outlineScratch)
            {
                // The negative index skips renderers that produced no item in this gather. The
                // enabled test is needed as well, because GatherRenderers resets the index only on
                // registered renderers.
                if (r.itemIndex < 0 || !r.isActiveAndEnabled) continue;
                if (outlineCandidateCount == outlineCandidates.Length) Array.Resize(ref outlineCandidates, outlineCandidateCount * 2);
                outlineCandidates[outlineCandidateCount++] = new OutlineItem { item = r.itemIndex, color = o.color, width = o.width };
            }
        }
        // Empties the scratch list so that it holds no renderers between frames.
        outlineScratch.Clear();
    }

    // ---- light and shadow map --------------------------------------------------------------------------

    private void GatherLight(Camera? main)
    {
        var L = list;
        var sun = FindSun();
        ref var lv = ref L.light;
        if (sun is null) { lv.enabled = false; return; }
        lv.enabled = true;
        lv.direction = VectorUtil.SafeNormalize(sun.direction);
        // A light without a usable direction is taken to shine straight down, so FitShadow has an
        // axis to work with.
        if (lv.direction == Vector3.Zero) lv.direction = -Vector3.UnitY;
        var c = sun.color * sun.intensity;
        lv.color = new Color(c.r, c.g, c.b, 1f);
        lv.shadowStrength = Mathf.Clamp01(sun.shadowStrength);
        lv.softShadows = sun.shadows == LightShadows.Soft;
        lv.shadowResolution = Math.Clamp(sun.shadowResolution, 256, 8192);
        // FitShadow runs only when shadows are wanted and a main camera exists. It reads the
        // direction and resolution, which therefore have to be set above.
        lv.shadows = sun.shadows != LightShadows.None && lv.shadowStrength > 0f && main is not null
            && FitShadow(sun, main, ref lv);
        if (!lv.shadows) return;

        // Casters grouped by mesh (and by culling: double-sided ones together).
        L.EnsureOrder(L.itemCount);
        // Sized to the order array because both are indexed by orderCount.
        EnsureKeys(L.order.Length);
        lv.casterStart = L.orderCount;
        var it = L.items;
        for (int i = 0; i < L.itemCount; i++)
        {
            if ((it[i].flags & DrawFlags.CastShadows) == 0) continue;
            // Bit 62 separates the double-sided casters while keeping the key positive, and the
            // mesh id fills the low half. A single-sided mesh 9 thus sorts before a double-sided
            // mesh 7.
            keys[L.orderCount] = ((long)((it[i].flags & DrawFlags.DoubleSided) != 0 ? 1 : 0) << 62) | (uint)it[i].mesh.renderId;
            L.order[L.orderCount++] = i;
        }
        lv.casterCount = L.orderCount - lv.casterStart;
        // Sorts keys and indices together, within the casters' range only.
        Array.Sort(keys, L.order, lv.casterStart, lv.casterCount);
    }

    /// <summary>
    /// Places an orthographic shadow map along the light: across, the part of the scene's shadow casters and
    /// receivers that the main camera sees up to the shadow distance; in depth, from the nearest caster toward
    /// the light to the farthest receiver. The square's side is rounded up to steps of about 19 % and its
    /// centre snapped to whole texels, so the map does not shimmer while the camera glides.
    /// </summary>
    private bool FitShadow(Light sun, Camera main, ref LightView lv)
    {
        var dir = lv.direction;
        // The up hint must not be nearly parallel to the light, so a steep light such as (0, -1,
        // 0) uses the Z axis instead of Y.
        var lightRot = Rotation.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lightRot));   // world → light space (x, y across, z along the light)

        // sMin and sMax bound casters and receivers together; cMin tracks casters alone, for the
        // near side of the map.
        var sMin = new Vector3(float.MaxValue); var sMax = new Vector3(float.MinValue);
        var cMin = new Vector3(float.MaxValue);
        bool anyCaster = false;
        var it = list.items;
        for (int i = 0; i < list.itemCount; i++)
        {
            var f = it[i].flags;
            if ((f & (DrawFlags.CastShadows | DrawFlags.ReceiveShadows)) == 0) continue;
            var p = Vector3.Transform(it[i].center, toLight);
            var r = new Vector3(it[i].radius);
            // Rotation keeps lengths, so the sphere's radius holds unchanged along each
            // light-space axis.
            sMin = Vector3.Min(sMin, p - r); sMax = Vector3.Max(sMax, p + r);
            if ((f & DrawFlags.CastShadows) != 0) { cMin = Vector3.Min(cMin, p - r); anyCaster = true; }
        }
        if (!anyCaster) return false;

        // The camera's view up to the shadow distance, in light space.
        var fMin = new Vector3(float.MaxValue); var fMax = new Vector3(float.MinValue);
        // The shadow distance is capped by the far plane and kept at least 0.1 beyond the near
        // plane: near 0.3 with a distance of 0.2 gives 0.4.
        float near = main.nearClipPlane, far = MathF.Min(main.farClipPlane, MathF.Max(near + 0.1f, sun.shadowDistance));
        for (int corner = 0; corner < 8; corner++)
        {
            // The bits of the counter pick the corner: 5 is binary 101, giving x = 1, y = 0 and
            // the far depth.
            var vp = new Vector3(corner & 1, (corner >> 1) & 1, (corner & 4) != 0 ? far : near);
            var p = Vector3.Transform(main.ViewportToWorldPoint(vp), toLight);
            fMin = Vector3.Min(fMin, p); fMax = Vector3.Max(fMax, p);
        }

        float x0 = MathF.Max(sMin.X, fMin.X), x1 = MathF.Min(sMax.X, fMax.X);
        float y0 = MathF.Max(sMin.Y, fMin.Y), y1 = MathF.Min(sMax.Y, fMax.Y);
        // Nothing that casts or receives overlaps the view across the light, so the frame goes
        // without a shadow map.
        if (x1 <= x0 || y1 <= y0) return false;
        // The near side comes from the casters and is not clipped to the view, since something
        // outside it toward the light can still throw a shadow into it. Half a unit is added at
        // both ends.
        float z0 = cMin.Z - 0.5f, z1 = MathF.Min(sMax.Z, fMax.Z) + 0.5f;
        if (z1 <= z0) z1 = z0 + 1f;

        float size = MathF.Max(x1 - x0, y1 - y0) * 1.05f;
        // Rounds up to the next quarter power of two: a size of 10 has a logarithm of 3.32, which
        // rises to 3.5 and gives 11.31. The floor of 0.01 keeps the logarithm finite.
        size = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(size, 0.01f)) * 4f) / 4f);
        float texel = size / lv.shadowResolution;
        // Snapping works in light space, whose origin is the world's, so the texel grid stays put
        // while the camera moves, as long as the size and light direction do not change.
        float cx = MathF.Round((x0 + x1) * 0.5f / texel) * texel;
        float cy = MathF.Round((y0 + y1) * 0.5f / texel) * texel;

        // Maps the square around the centre to -1..1 and the depths z0 and z1 to -1 and 1. The
        // offsets sit in the last row because points are row vectors.
        var ortho = new Matrix4x4(
            2f / size, 0, 0, 0,
            0, 2f / size, 0, 0,
            0, 0, 2f / (z1 - z0), 0,
            -cx * 2f / size, -cy * 2f / size, -(z1 + z0) / (z1 - z0), 1);
        lv.shadowViewProjection = toLight * ortho;
        lv.shadowTexelWorld = texel;
        lv.shadowNormalOffset = texel * MathF.Max(0f, sun.shadowNormalBias);
        return true;
    }

    // ---- per camera: cull and sort ---------------------------------------------------------------------

    private void CullAndSort(ref CameraView cam)
    {
        var L = list;
        ExtractPlanes(cam.viewProjection, planes);
        // A fresh array is enough, since the loop below writes each item's entry before it is
        // read.
        if (visible.Length < L.itemCount) visible = new bool[Math.Max(L.itemCount, visible.Length * 2)];
        L.EnsureOrder(L.itemCount);
        EnsureKeys(L.order.Length);
        var it = L.items;

        cam.opaqueStart = L.orderCount;
        for (int i = 0; i < L.itemCount; i++)
        {
            ref readonly var d = ref it[i];
            bool v = (d.layerMask & cam.cullingMask) != 0 && SphereVisible(d.center, d.radius);
            // Kept for the transparent and outline passes below, which reuse the verdict instead
            // of testing the sphere again.
            visible[i] = v;
            if (!v || (d.flags & DrawFlags.Transparent) != 0) continue;
            // The material id sits above the mesh id, so items sharing a material come together
            // and equal meshes sit side by side within it. Masking to 30 bits keeps the key
            // positive.
            keys[L.orderCount] = ((long)(d.material.renderId & 0x3FFFFFFF) << 32) | (uint)d.mesh.renderId;
            L.order[L.orderCount++] = i;
        }
        cam.opaqueCount = L.orderCount - cam.opaqueStart;
        Array.Sort(keys, L.order, cam.opaqueStart, cam.opaqueCount);

        cam.transparentStart = L.orderCount;
        for (int i = 0; i < L.itemCount; i++)
        {
            ref readonly var d = ref it[i];
            if (!visible[i] || (d.flags & DrawFlags.Transparent) == 0) continue;
            // Clamped at zero because the bit patterns of floats sort like their values only when
            // they are not negative.
            float depth = MathF.Max(0f, Vector3.Dot(d.center - cam.position, cam.forward));
            // Inverting the bits reverses the order: depth 10 gives BEDFFFFF and depth 1 gives
            // C07FFFFF in hexadecimal, so the farther item has the smaller key and draws first.
            uint farFirst = ~(uint)BitConverter.SingleToInt32Bits(depth);
            // The offset moves -32768..32767 to 0..65535, so -1 sorts just before 0. The sum must
            // stay in that range, because the mask wraps anything beyond it: 32768 becomes 0.
            long order = (d.sortingOrder + d.material.renderQueueOffset + 0x8000L) & 0xFFFF;
            keys[L.orderCount] = (order << 32) | farFirst;
            L.order[L.orderCount++] = i;
        }
        cam.transparentCount = L.orderCount - cam.transparentStart;
        // Array.Sort is not stable, so blended items with the same order and depth have no
        // guaranteed order between them.
        Array.Sort(keys, L.order, cam.transparentStart, cam.transparentCount);

        cam.outlineStart = L.outlineCount;
        for (int i = 0; i < outlineCandidateCount; i++)
        {
            // A candidate's item index also indexes the visibility array, so an outline is kept
            // only where its item passed this camera's test.
            if (!visible[outlineCandidates[i].item]) continue;
            L.AddOutline() = outlineCandidates[i];
        }
        cam.outlineCount = L.outlineCount - cam.outlineStart;
    }

    private void EnsureKeys(int n)
    {
        // Resizing keeps the existing keys, and the array never shrinks.
        if (keys.Length < n) Array.Resize(ref keys, n);
    }

    /// <summary>The six planes of a view-projection (row-vector, clip z -w..w), pointing inward, normalised.</summary>
    internal static void ExtractPlanes(in Matrix4x4 m, Vector4[] p)
    {
        // With row vectors each clip coordinate is the dot product of the point with a column of
        // the matrix. The condition x >= -w therefore becomes a plane made of the fourth column
        // plus the first, and likewise for the others.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p[0] = c4 + c1; p[1] = c4 - c1;
        p[2] = c4 + c2; p[3] = c4 - c2;
        p[4] = c4 + c3; p[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // Dividing by the normal's length turns the plane value into a distance in world
            // units, which SphereVisible compares with a radius. A plane with almost no normal is
            // left as it is.
            float len = new Vector3(p[i].X, p[i].Y, p[i].Z).Length();
            if (len > 1e-12f) p[i] /= len;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // Rejects a sphere only when it lies wholly behind one plane: with radius 2, a
            // distance of -1.5 is kept and -2.5 is rejected. Near the frustum's corners a sphere
            // outside may still pass, which costs a draw but loses nothing visible.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
