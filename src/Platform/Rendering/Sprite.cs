using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>A picture: a rectangle of a texture (or of a render texture), with a pivot and optional
/// nine-slice borders. Looked up by <see cref="name"/> in sprite atlases.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D? texture { get; }
    public RenderTexture? renderTexture { get; }
    /// <summary>Area of the texture in pixels (origin top left).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in 0..1 of the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, string name, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.name = name; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    public Sprite(RenderTexture texture, string name) : this(texture, new Rect(0, 0, texture.width, texture.height), name) { }

    /// <summary>A part of a render texture (a cell of an atlas that cameras draw into); <paramref name="rect"/>
    /// in pixels with the origin at the top left, like every sprite.</summary>
    public Sprite(RenderTexture texture, Rect rect, string name)
    {
        renderTexture = texture; this.rect = rect; pivot = new Vector2(0.5f, 0.5f); this.name = name; pixelsPerUnit = 100f;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name ?? texture.name);

    public float width => rect.width;
    public float height => rect.height;
}

/// <summary>Sprites looked up by name; the first of a name wins.</summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> sprites = new();
    public string name;
    public SpriteAtlas(string name = "Atlas") { this.name = name; }
    public void Add(Sprite s) => sprites.Add(s);
    public int spriteCount => sprites.Count;
    public IReadOnlyList<Sprite> all => sprites;
    /// <summary>The sprite named exactly so, or null.</summary>
    public Sprite? GetSprite(string spriteName)
    {
        foreach (var s in sprites) if (s.name == spriteName) return s;
        return null;
    }
}
