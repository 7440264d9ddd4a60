using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// A sprite on a flat quad in the 3D scene (a sign, a badge, a glow). The quad is <see cref="size"/> world
/// units (or the sprite's pixel size divided by its pixels-per-unit), centred on the sprite's pivot, and faces
/// -Z like <see cref="MeshFactory.Quad"/>; with <see cref="faceCamera"/> it turns to face the main camera every
/// frame. Sprites are unlit and alpha-blended unless a <see cref="Renderer.sharedMaterial"/> says otherwise.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>World size of the quad; zero means the sprite's own pixel size over its pixels-per-unit.</summary>
    public Vector2 size;
    /// <summary>Turn to face the main camera (billboard).</summary>
    public bool faceCamera;
    /// <summary>While facing the camera, stay upright: turn about the world Y axis only.</summary>
    public bool keepUpright;
    public bool flipX, flipY;

    /// <summary>The material the renderer draws with, rebuilt from the fields above each frame.</summary>
    [NonSerialized] internal Material? drawMaterial;

    public SpriteRenderer() { castShadows = false; receiveShadows = false; }

    internal override bool HasContent => sprite != null && (sprite.texture != null || sprite.renderTexture != null);

    /// <summary>The world size of the quad before the transform's scale.</summary>
    public Vector2 drawSize
    {
        get
        {
            if (size.X > 0f && size.Y > 0f) return size;
            if (sprite == null) return Vector2.One;
            float ppu = sprite.pixelsPerUnit > 0f ? sprite.pixelsPerUnit : 100f;
            return new Vector2(sprite.width / ppu, sprite.height / ppu);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var s = drawSize * new Vector2(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
            float r = MathF.Max(s.X, s.Y);
            return new Bounds(transform.position, new Vector3(r, r, r));
        }
    }

    /// <summary>
    /// The quad's world matrix for a camera rotation: scale to size, move the pivot to the origin, then the
    /// object's own rotation or the camera's (billboard), then its position.
    /// </summary>
    internal Matrix4x4 WorldMatrix(Quaternion? cameraRotation)
    {
        var t = transform;
        var s = drawSize;
        var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
        var scale = t.lossyScale;
        var local = Matrix4x4.CreateScale(s.X, s.Y, 1f) * Matrix4x4.CreateTranslation((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0f);
        Quaternion rot;
        if (faceCamera && cameraRotation.HasValue)
        {
            rot = cameraRotation.Value;
            if (keepUpright)
            {
                var f = Vector3.Transform(Vector3.UnitZ, rot);
                f.Y = 0f;
                rot = f.LengthSquared() > 1e-8f ? Rotation.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
            }
        }
        else rot = t.rotation;
        return local * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.position);
    }

    /// <summary>Texture offset and scale that pick the sprite's rectangle (v up) and apply the flips.</summary>
    internal (Vector2 offset, Vector2 scale) TextureRect()
    {
        var sp = sprite!;
        float tw = sp.texture?.width ?? sp.renderTexture!.width;
        float th = sp.texture?.height ?? sp.renderTexture!.height;
        var r = sp.rect;
        // Sprite rects count rows from the top; texture space here has v = 0 at the bottom.
        float u0 = r.x / tw, u1 = (r.x + r.width) / tw;
        float v0 = 1f - (r.y + r.height) / th, v1 = 1f - r.y / th;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        return (new Vector2(u0, v0), new Vector2(u1 - u0, v1 - v0));
    }

    internal Material PrepareMaterial()
    {
        var baseMat = sharedMaterial;
        var m = drawMaterial ??= new Material("Sprite") { unlit = true, transparent = true, doubleSided = true };
        if (baseMat != null)
        {
            m.unlit = baseMat.unlit; m.transparent = baseMat.transparent; m.additive = baseMat.additive;
            m.smoothness = baseMat.smoothness; m.emission = baseMat.emission;
            m.color = baseMat.color * color;
        }
        else m.color = color;
        m.doubleSided = true;
        m.mainTexture = sprite!.texture;
        m.renderTexture = sprite.renderTexture;
        var (o, s) = TextureRect();
        m.mainTextureOffset = o;
        m.mainTextureScale = s;
        return m;
    }
}
