using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>A vertical gradient from <see cref="Camera.skyTopColor"/> to <see cref="Camera.skyBottomColor"/>.</summary>
    Sky,
    /// <summary>Flat <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colour below and clears depth only (a camera drawn over another).</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene. Camera space follows the engine: x right, y up, z forward (the camera looks along its
/// transform's +Z). Screen points are in pixels with the origin at the bottom left and y up (as
/// <see cref="Input.mousePosition"/>); their z is the distance in front of the camera along its forward axis.
/// The desktop renderer draws with exactly <see cref="worldToCameraMatrix"/> and <see cref="projectionMatrix"/>,
/// so these conversions match the picture. Cameras with a <see cref="targetTexture"/> draw into it before the
/// cameras that draw to the screen; among each group, lower <see cref="depth"/> draws first.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Sky;
    public Color backgroundColor = Color.FromBytes(120, 200, 240);
    public Color skyTopColor = Color.FromBytes(92, 176, 238);
    public Color skyBottomColor = Color.FromBytes(200, 236, 250);
    public float depth;
    /// <summary>Layers drawn: bit n set draws objects whose layer is n.</summary>
    public int cullingMask = -1;
    /// <summary>Draw into this texture instead of the screen (item icons, previews).</summary>
    public RenderTexture? targetTexture;
    /// <summary>The part of the target (or the screen) the camera draws into: x, y, width and height in
    /// 0..1 from the bottom left; the rest is left as it is (several cameras fill one atlas texture).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    [NonSerialized] internal int registrySlot = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera; null when none.</summary>
    public static Camera? main => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.FindMainCamera();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public static Camera[] allCameras => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.CamerasSnapshot() ?? [];

    public static int allCamerasCount => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.cameraCount ?? 0;

    /// <summary>Size in pixels of what the camera draws into: its part (<see cref="rect"/>) of the target
    /// texture or of the screen. Screen points of the conversions below count from that part's corner.</summary>
    public int pixelWidth => pixelRectInt.w;
    public int pixelHeight => pixelRectInt.h;

    /// <summary>The part the camera draws into, in pixels of the target (or the screen) from the bottom left.</summary>
    public Rect pixelRect { get { var (x, y, w, h) = pixelRectInt; return new Rect(x, y, w, h); } }

    internal (int x, int y, int w, int h) pixelRectInt
    {
        get
        {
            int tw = targetTexture?.width ?? Screen.width, th = targetTexture?.height ?? Screen.height;
            var r = rect;
            float x0 = Mathf.Clamp01(r.x), y0 = Mathf.Clamp01(r.y), x1 = Mathf.Clamp01(r.x + r.width), y1 = Mathf.Clamp01(r.y + r.height);
            int px = (int)MathF.Round(x0 * tw), py = (int)MathF.Round(y0 * th);
            int pw = Math.Max(1, (int)MathF.Round(x1 * tw) - px), ph = Math.Max(1, (int)MathF.Round(y1 * th) - py);
            return (px, py, pw, ph);
        }
    }
    public float aspect => pixelWidth / (float)Math.Max(1, pixelHeight);

    /// <summary>Draws the camera once in the next frame even if it is disabled (icons rendered once).</summary>
    public void Render() => RenderSystem.Current.RequestRender(this);

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.Unregister(this);

    // ---- matrices (row-vector: p * M) --------------------------------------------------------------

    /// <summary>Camera pose without scale: camera space to world.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation);
            m.Translation = t.position;
            return m;
        }
    }

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(cameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space, with camera-space z forward and clip z running -w..w from the
    /// near to the far plane (OpenGL's depth range), for the current <see cref="aspect"/>.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    internal Matrix4x4 Projection(float aspectRatio)
    {
        float n = MathF.Max(1e-4f, nearClipPlane), f = MathF.Max(n + 1e-3f, farClipPlane);
        if (orthographic)
        {
            float h = MathF.Max(1e-4f, orthographicSize), w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float yScale = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        float xScale = yScale / aspectRatio;
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---- conversions ---------------------------------------------------------------------------------

    /// <summary>World point to viewport: x and y in 0..1 from the bottom left, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport point (0..1 from the bottom left; z the distance in front) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        return Vector3.Transform(ViewportToCamera(viewport), cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel (z of the point is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = cameraToWorldMatrix;
        var near = Vector3.Transform(ViewportToCamera(new Vector3(viewport.X, viewport.Y, nearClipPlane)), toWorld);
        var far = Vector3.Transform(ViewportToCamera(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f)), toWorld);
        return new Ray(near, far - near);
    }

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        if (orthographic)
        {
            float h = orthographicSize;
            return new Vector3(nx * h * aspect, ny * h, z);
        }
        float tanHalf = MathF.Tan(Mathf.Clamp(fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * tanHalf * aspect * z, ny * tanHalf * z, z);
    }
}
