using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using GrimGuess.Platform.Rendering;
using Raylib_cs;
using PMesh = GrimGuess.Platform.Rendering.Mesh;
using PTexture = GrimGuess.Platform.Rendering.Texture2D;
using PRenderTexture = GrimGuess.Platform.Rendering.RenderTexture;

namespace GrimGuess.Desktop.Rendering;

/// <summary>A mesh on the GPU: one vertex array with an interleaved buffer and, for meshes of up to 65 536
/// vertices, a 16-bit index buffer (raylib draws 16-bit indices); larger meshes are unrolled into triangles.</summary>
internal sealed class GpuMesh
{
    public uint vao, vbo, ebo;
    public int count;          // indices, or vertices when not indexed
    public long bytes;         // vertex and index buffers
    public bool indexed;
    public int version = -1;
    public int lastUsed;       // the cache's frame it was last drawn in
    public int lastScene;      // and the scene (counted by SceneChanged)
    public readonly WeakReference<PMesh> owner;
    public GpuMesh(PMesh m) { owner = new WeakReference<PMesh>(m); }
}

internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version = -1;
    public readonly WeakReference<PTexture> owner;
    public GpuTexture(PTexture t) { owner = new WeakReference<PTexture>(t); }
}

internal sealed class GpuRenderTarget
{
    /// <summary>Its framebuffer and depth buffer (<c>Id</c> and <c>Depth</c>) are there only while it is
    /// drawn into; the colour texture stays while the game's render texture lives.</summary>
    public RenderTexture2D target;
    public int lastDrawn;      // the cache's frame it was last drawn into
    public readonly WeakReference<PRenderTexture> owner;
    public GpuRenderTarget(PRenderTexture t) { owner = new WeakReference<PRenderTexture>(t); }
}

/// <summary>
/// GPU copies of the game's meshes, textures and render textures: made on first use, uploaded again when
/// their <c>version</c> changes, looked up through weak tables keyed by the managed object. GL objects must
/// be freed on the GL thread, so <see cref="Sweep"/> (called every couple of seconds) frees those whose
/// managed owner has been collected, and the GPU copy of a mesh not drawn for <see cref="IdleFrames"/>
/// or drawn in neither the current scene nor the one before (<see cref="SceneChanged"/>); such a mesh is
/// uploaded again if it comes back, so that leaving a scene gives its GPU memory back without waiting for
/// a collection. The UI renderer draws textures and render textures through this cache too. A render
/// target keeps its depth buffer only while it is drawn into: one not drawn for <see cref="TargetIdleFrames"/>
/// (the item icons, drawn once; the shop's preview once the shop is left) keeps its picture and lets go of
/// its framebuffer and depth, which are made again when a camera draws into it.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Interleaved vertex: position 3 floats, normal 3 floats, uv 2 floats, colour 4 bytes.</summary>
    internal const int VertexStride = 36;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly ConditionalWeakTable<PMesh, GpuMesh> meshes = new();
    private readonly ConditionalWeakTable<PTexture, GpuTexture> textures = new();
    private readonly ConditionalWeakTable<PRenderTexture, GpuRenderTarget> targets = new();
    private readonly List<GpuMesh> allMeshes = new();
    private readonly List<GpuTexture> allTextures = new();
    private readonly List<GpuRenderTarget> allTargets = new();

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int IdleFrames = 300;
    /// <summary>Frames a render target may go undrawn into before its depth buffer is freed.</summary>
    public const int TargetIdleFrames = 60;
    private int frame;

    /// <summary>Meshes with a GPU copy.</summary>
    public int meshCount => allMeshes.Count(g => g.vao != 0);

    /// <summary>Called once a frame by the renderer: the clock of <see cref="IdleFrames"/>.</summary>
    public void NextFrame() => frame++;

    private int scene;

    /// <summary>A new scene is in: GPU copies of meshes drawn in neither it nor the one before are freed
    /// now (uploaded again if drawn), so that going from scene to scene quickly does not keep them all.</summary>
    public void SceneChanged()
    {
        scene++;
        foreach (var g in allMeshes)
            if (g.vao != 0 && g.lastScene < scene - 1) { Free(g); g.version = -1; }
    }
    public int uploads { get; private set; }

    /// <summary>Bytes the GPU holds for meshes, textures (mipmaps included) and render targets (colour and
    /// depth): what this cache has asked it to keep, for the memory benchmark.</summary>
    public (long meshes, long textures, long targets) bytes
    {
        get
        {
            long m = 0, t = 0, r = 0;
            foreach (var g in allMeshes) m += g.bytes;
            foreach (var g in allTextures) t += (long)g.texture.Width * g.texture.Height * 4 * (g.texture.Mipmaps > 1 ? 4 : 3) / 3;
            foreach (var g in allTargets) r += (long)g.target.Texture.Width * g.target.Texture.Height * (g.target.Id != 0 ? 8 : 4);
            return (m, t, r);
        }
    }

    internal GpuMesh Mesh(PMesh m)
    {
        if (!meshes.TryGetValue(m, out var g))
        {
            g = new GpuMesh(m);
            meshes.Add(m, g);
            allMeshes.Add(g);
        }
        if (g.version != m.version) Upload(g, m);
        g.lastUsed = frame;
        g.lastScene = scene;
        return g;
    }

    /// <summary>The GL texture for a game texture (uploaded when new or changed).</summary>
    public Raylib_cs.Texture2D Texture(PTexture t)
    {
        if (!textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture(t);
            textures.Add(t, g);
            allTextures.Add(g);
        }
        if (g.version != t.version)
        {
            bool smooth = t.filterMode == FilterMode.Bilinear;
            fixed (byte* px = t.pixels)
            {
                if (smooth)
                {
                    // With its mip chain, made on the CPU (see Mipmaps), uploaded anew when the picture changes.
                    if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture);
                    g.texture = Mipmaps.UploadRgba(px, t.width, t.height);
                }
                else if (g.texture.Id == 0 || g.texture.Width != t.width || g.texture.Height != t.height)
                {
                    if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture);
                    var img = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g.texture = Raylib.LoadTextureFromImage(img);
                }
                else Raylib.UpdateTexture(g.texture, px);
            }
            if (!smooth) Raylib.SetTextureFilter(g.texture, TextureFilter.Point);
            Raylib.SetTextureWrap(g.texture, t.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.version = t.version;
            uploads++;
        }
        return g.texture;
    }

    /// <summary>The GL render target of a game render texture, to sample its picture (its colour texture has
    /// rows from the bottom). Its framebuffer may be let go (<c>Id</c> 0): draw through <see cref="TargetToDraw"/>.</summary>
    public RenderTexture2D Target(PRenderTexture t) => TargetEntry(t).target;

    /// <summary>The GL render target of a game render texture, to draw into: its framebuffer and depth buffer
    /// made again if they were let go.</summary>
    public RenderTexture2D TargetToDraw(PRenderTexture t)
    {
        var g = TargetEntry(t);
        g.lastDrawn = frame;
        if (g.target.Id == 0) AttachDepth(g);
        return g.target;
    }

    private GpuRenderTarget TargetEntry(PRenderTexture t)
    {
        if (!targets.TryGetValue(t, out var g))
        {
            int w = Math.Max(1, t.width), h = Math.Max(1, t.height);
            g = new GpuRenderTarget(t) { lastDrawn = frame };
            g.target.Texture = new Raylib_cs.Texture2D
            {
                Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(g.target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.target.Texture, TextureWrap.Clamp);
            AttachDepth(g);
            targets.Add(t, g);
            allTargets.Add(g);
        }
        return g;
    }

    /// <summary>A framebuffer with the target's colour texture and a new depth buffer (as raylib's
    /// LoadRenderTexture makes them).</summary>
    private static void AttachDepth(GpuRenderTarget g)
    {
        int w = g.target.Texture.Width, h = g.target.Texture.Height;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        uint depth = Rlgl.LoadTextureDepth(w, h, true);
        Rlgl.FramebufferAttach(fbo, g.target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferComplete(fbo);
        g.target.Id = fbo;
        g.target.Depth = new Raylib_cs.Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 };
    }

    /// <summary>Frees the framebuffer and its depth buffer (rlgl deletes the depth attached with the
    /// framebuffer); the colour texture stays.</summary>
    private static void ReleaseDepth(GpuRenderTarget g)
    {
        if (g.target.Id != 0) Rlgl.UnloadFramebuffer(g.target.Id);
        g.target.Id = 0;
        g.target.Depth = default;
    }

    private static void Unload(GpuRenderTarget g)
    {
        ReleaseDepth(g);
        if (g.target.Texture.Id != 0) Rlgl.UnloadTexture(g.target.Texture.Id);
        g.target.Texture = default;
    }

    /// <summary>Render targets holding a framebuffer and depth buffer.</summary>
    public int targetsWithDepth => allTargets.Count(g => g.target.Id != 0);

    private void Upload(GpuMesh g, PMesh m)
    {
        Free(g);
        int n = m.vertices.Length;
        var tris = m.triangles;
        bool indexed = n <= 65536;
        int vertexCount = indexed ? n : tris.Length;
        // One staging buffer outside the managed heap, kept for the next upload: a level's meshes would
        // otherwise put megabytes of short-lived arrays on the large-object heap at each load (and pooled
        // arrays stay there, several per size and processor).
        int dataLength = Math.Max(1, vertexCount) * VertexStride;
        int indexLength = indexed ? Math.Max(3, tris.Length) * sizeof(ushort) : 0;
        byte* dst = Staging(Math.Max(dataLength, indexLength));
        for (int i = 0; i < vertexCount; i++)
            WriteVertex(dst + i * VertexStride, m, indexed ? i : tris[i - i % 3 + ReversedCorner(i % 3)]);
        g.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.vao);
        g.vbo = Rlgl.LoadVertexBuffer(dst, dataLength, false);
        g.bytes = dataLength;
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, VertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, VertexStride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, VertexStride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, VertexStride, 32);
        Rlgl.EnableVertexAttribute(3);
        if (indexed)
        {
            // The game's winding faces out clockwise on screen (left-handed world); GL culls clockwise faces,
            // so each triangle is stored with its last two corners swapped.
            int count = Math.Max(3, tris.Length);
            var idx = (ushort*)dst;
            new Span<ushort>(idx, count).Clear();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                idx[t] = (ushort)tris[t];
                idx[t + 1] = (ushort)tris[t + 2];
                idx[t + 2] = (ushort)tris[t + 1];
            }
            g.ebo = Rlgl.LoadVertexBufferElement(idx, count * sizeof(ushort), false);
            g.bytes += count * sizeof(ushort);
            g.count = tris.Length - tris.Length % 3;
        }
        else g.count = vertexCount - vertexCount % 3;
        g.indexed = indexed;
        Rlgl.DisableVertexArray();
        g.version = m.version;
        uploads++;
    }

    private byte* staging;
    private int stagingSize;

    /// <summary>The staging buffer, at least <paramref name="bytes"/> long (grown by half again when short).</summary>
    private byte* Staging(int bytes)
    {
        if (bytes > stagingSize)
        {
            int size = Math.Max(bytes, stagingSize + stagingSize / 2);
            staging = (byte*)NativeMemory.Realloc(staging, (nuint)size);
            stagingSize = size;
        }
        return staging;
    }

    private static int ReversedCorner(int corner) => corner == 0 ? 0 : 3 - corner;

    private static void WriteVertex(byte* p, PMesh m, int i)
    {
        var v = m.vertices[i];
        var n = i < m.normals.Length ? m.normals[i] : System.Numerics.Vector3.UnitY;
        var uv = i < m.uv.Length ? m.uv[i] : System.Numerics.Vector2.Zero;
        float* f = (float*)p;
        f[0] = v.X; f[1] = v.Y; f[2] = v.Z;
        f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
        f[6] = uv.X; f[7] = uv.Y;
        var c = m.colors != null && i < m.colors.Length ? m.colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
        p[32] = c.Item1; p[33] = c.Item2; p[34] = c.Item3; p[35] = c.Item4;
    }

    private static void Free(GpuMesh g)
    {
        if (g.vao != 0) Rlgl.UnloadVertexArray(g.vao);
        if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
        if (g.ebo != 0) Rlgl.UnloadVertexBuffer(g.ebo);
        g.vao = g.vbo = g.ebo = 0;
        g.bytes = 0;
    }

    /// <summary>Frees GPU copies whose game object has been garbage-collected, and those of meshes not drawn
    /// for <see cref="IdleFrames"/> (kept in the table, uploaded again when drawn).</summary>
    public void Sweep()
    {
        for (int i = allMeshes.Count - 1; i >= 0; i--)
        {
            var g = allMeshes[i];
            if (!g.owner.TryGetTarget(out _)) { Free(g); allMeshes.RemoveAt(i); }
            else if (g.vao != 0 && frame - g.lastUsed > IdleFrames) { Free(g); g.version = -1; }
        }
        for (int i = allTextures.Count - 1; i >= 0; i--)
            if (!allTextures[i].owner.TryGetTarget(out _)) { Raylib.UnloadTexture(allTextures[i].texture); allTextures.RemoveAt(i); }
        for (int i = allTargets.Count - 1; i >= 0; i--)
        {
            var g = allTargets[i];
            if (!g.owner.TryGetTarget(out _)) { Unload(g); allTargets.RemoveAt(i); }
            else if (g.target.Id != 0 && frame - g.lastDrawn > TargetIdleFrames) ReleaseDepth(g);
        }
    }

    public void Dispose()
    {
        foreach (var g in allMeshes) Free(g);
        foreach (var t in allTextures) if (t.texture.Id != 0) Raylib.UnloadTexture(t.texture);
        foreach (var t in allTargets) Unload(t);
        allMeshes.Clear(); allTextures.Clear(); allTargets.Clear();
        NativeMemory.Free(staging);
        staging = null;
        stagingSize = 0;
    }
}
