using System.Numerics;
using System.Runtime.InteropServices;

namespace GrimGuess.Platform.Rendering;

[Flags]
public enum DrawFlags
{
    None = 0,
    CastShadows = 1,
    ReceiveShadows = 2,
    /// <summary>Blended (alpha or additive): drawn after opaque items, far to near.</summary>
    Transparent = 4,
    Additive = 8,
    DoubleSided = 16,
    Unlit = 32,
}

/// <summary>One mesh to draw: everything the backend needs, already in world space.</summary>
public struct DrawItem
{
    public Mesh mesh;
    public Material material;
    /// <summary>Mesh space to world (row-vector, v * M).</summary>
    public Matrix4x4 world;
    /// <summary>Inverse transpose of <see cref="world"/>, for normals under non-uniform scale.</summary>
    public Matrix4x4 normalMatrix;
    /// <summary>The material colour, times the particle colour for mesh particles.</summary>
    public Color color;
    public DrawFlags flags;
    /// <summary>1 &lt;&lt; the object's layer, tested against camera culling masks.</summary>
    public int layerMask;
    public int sortingOrder;
    /// <summary>World bounding sphere.</summary>
    public Vector3 center;
    public float radius;
}

/// <summary>A camera of the frame with its matrices and the ranges of <see cref="RenderList.order"/> it draws.</summary>
public struct CameraView
{
    public Camera camera;
    public RenderTexture? target;
    /// <summary>The viewport in pixels of the target (or the framebuffer) from the bottom left: the
    /// camera's <see cref="Camera.rect"/>.</summary>
    public int x, y, width, height;
    /// <summary>World to camera space, camera to clip (engine conventions; see <see cref="Camera"/>), and both.</summary>
    public Matrix4x4 view, projection, viewProjection;
    public Vector3 position, forward, right, up;
    public CameraClearFlags clearFlags;
    public Color background, skyTop, skyBottom;
    public int cullingMask;
    public float near, far;
    public bool orthographic;
    /// <summary>Visible opaque items, grouped by material then mesh.</summary>
    public int opaqueStart, opaqueCount;
    /// <summary>Visible blended items, far to near (sorting order first).</summary>
    public int transparentStart, transparentCount;
    /// <summary>Outlines of visible items (indices into <see cref="RenderList.outlines"/>).</summary>
    public int outlineStart, outlineCount;
}

/// <summary>The key light of the frame and its shadow map placement.</summary>
public struct LightView
{
    public bool enabled;
    /// <summary>Direction the light travels, unit length.</summary>
    public Vector3 direction;
    /// <summary>Colour times intensity.</summary>
    public Color color;
    public bool shadows;
    public bool softShadows;
    public float shadowStrength;
    /// <summary>World to the shadow map's clip space (x, y, z in -1..1 inside the map).</summary>
    public Matrix4x4 shadowViewProjection;
    public int shadowResolution;
    /// <summary>World size of one shadow-map texel, and the normal offset in world units.</summary>
    public float shadowTexelWorld, shadowNormalOffset;
    /// <summary>Items drawn into the shadow map (indices into <see cref="RenderList.order"/>), grouped by mesh.</summary>
    public int casterStart, casterCount;
}

/// <summary>Scene-wide light and fog of the frame.</summary>
public struct EnvironmentView
{
    public Color ambientSky, ambientGround;
    public float ambientIntensity;
    public bool fog;
    /// <summary>Fog takes the colour of the sky behind each pixel (see <see cref="RenderSettings.fogFromSky"/>).</summary>
    public bool fogFromSky;
    public Color fogColor;
    public float fogDensity, fogStart;
    public Color rimColor;
    public float rimStrength;
    /// <summary>The picture's finish: see <see cref="RenderSettings.vignette"/> and <see cref="RenderSettings.warmth"/>.</summary>
    public float vignette, warmth;
}

/// <summary>A corner of a particle quad, ready to copy into a vertex buffer (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ParticleVertex
{
    public Vector3 position;
    /// <summary>Texture coordinate with v = 0 at the bottom of the picture.</summary>
    public Vector2 uv;
    /// <summary>RGBA, 8 bits each, red in the lowest byte.</summary>
    public uint color;
}

/// <summary>Quads of one particle system: four vertices each from <see cref="firstVertex"/>.</summary>
public struct ParticleBatch
{
    public Texture2D? texture;
    public BlendMode blend;
    public int firstVertex;
    public int quadCount;
    /// <summary>Distance of the emitter in front of the camera (far batches draw first).</summary>
    public float depth;
}

public struct OutlineItem
{
    /// <summary>Index into <see cref="RenderList.items"/>.</summary>
    public int item;
    public Color color;
    /// <summary>Pixels of a 1080-pixel-tall view.</summary>
    public float width;
}

/// <summary>
/// Everything one frame draws, in plain arrays that the render system fills in its late pass and the
/// backend only reads. Arrays grow and are reused, so a steady scene gathers without allocating.
/// Cameras come in drawing order: those with a target texture first, then screen cameras, each group by depth.
/// Billboard particles are expanded to quads facing <see cref="particleCamera"/> (the main camera).
/// </summary>
public sealed class RenderList
{
    public DrawItem[] items = new DrawItem[256];
    public int itemCount;
    public CameraView[] cameras = new CameraView[4];
    public int cameraCount;
    /// <summary>Indices into <see cref="items"/> referenced by the camera and light ranges.</summary>
    public int[] order = new int[512];
    public int orderCount;
    public OutlineItem[] outlines = new OutlineItem[16];
    public int outlineCount;
    public ParticleVertex[] particleVertices = new ParticleVertex[1024];
    public int particleVertexCount;
    public ParticleBatch[] particleBatches = new ParticleBatch[16];
    public int particleBatchCount;
    /// <summary>Index of the camera the particle quads face; -1 when there is no camera.</summary>
    public int particleCamera = -1;
    public LightView light;
    public EnvironmentView environment;
    /// <summary>Frame number of the gather (Time.frameCount).</summary>
    public int frame;

    public ReadOnlySpan<int> Opaque(in CameraView c) => new(order, c.opaqueStart, c.opaqueCount);
    public ReadOnlySpan<int> Transparent(in CameraView c) => new(order, c.transparentStart, c.transparentCount);
    public ReadOnlySpan<int> Casters() => new(order, light.casterStart, light.casterCount);
    public ReadOnlySpan<OutlineItem> Outlines(in CameraView c) => new(outlines, c.outlineStart, c.outlineCount);

    internal void Clear()
    {
        // Drop references so that meshes and materials of unloaded scenes can be collected.
        Array.Clear(items, 0, itemCount);
        Array.Clear(cameras, 0, cameraCount);
        Array.Clear(particleBatches, 0, particleBatchCount);
        itemCount = cameraCount = orderCount = outlineCount = particleVertexCount = particleBatchCount = 0;
        particleCamera = -1;
        light = default;
    }

    internal ref DrawItem AddItem()
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[itemCount++];
    }

    internal ref CameraView AddCamera()
    {
        if (cameraCount == cameras.Length) Array.Resize(ref cameras, cameras.Length * 2);
        return ref cameras[cameraCount++];
    }

    internal void EnsureOrder(int extra)
    {
        if (orderCount + extra <= order.Length) return;
        int n = order.Length;
        while (n < orderCount + extra) n *= 2;
        Array.Resize(ref order, n);
    }

    internal ref OutlineItem AddOutline()
    {
        if (outlineCount == outlines.Length) Array.Resize(ref outlines, outlines.Length * 2);
        return ref outlines[outlineCount++];
    }

    internal void EnsureParticleVertices(int extra)
    {
        if (particleVertexCount + extra <= particleVertices.Length) return;
        int n = particleVertices.Length;
        while (n < particleVertexCount + extra) n *= 2;
        Array.Resize(ref particleVertices, n);
    }

    internal ref ParticleBatch AddParticleBatch()
    {
        if (particleBatchCount == particleBatches.Length) Array.Resize(ref particleBatches, particleBatches.Length * 2);
        return ref particleBatches[particleBatchCount++];
    }

    /// <summary>Packs a colour as RGBA bytes, red lowest (the byte order of the vertex buffer).</summary>
    public static uint PackColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }
}
