using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>How a surface is blended with what is behind it.</summary>
public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>
/// The look of a surface: colour (multiplied with vertex colours and the texture), emission (added, unaffected
/// by light), an optional texture with offset and scale, smoothness (a soft highlight), and flags for unlit,
/// transparent and double-sided drawing. A material is an asset: renderers share it; a renderer's
/// <see cref="Renderer.material"/> makes a private copy on first access so that one object can change colour
/// alone. Copy with <c>new Material(other)</c>.
/// </summary>
public sealed class Material
{
    /// <summary>Property names understood by the named accessors, as the common engine spells them.</summary>
    public const string MainTex = "_MainTex", ColorProperty = "_Color", EmissionProperty = "_EmissionColor";

    private static int nextId;

    public string name;
    public Color color = Color.white;
    /// <summary>Light the surface gives off by itself (black = none); not dimmed by shadows or fog.</summary>
    public Color emission = new(0f, 0f, 0f, 1f);
    public Texture2D? mainTexture;
    /// <summary>When set, drawn instead of <see cref="mainTexture"/>: what a camera rendered (live previews).</summary>
    public RenderTexture? renderTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>0 = matte; towards 1 a tighter, brighter highlight (plastic toys sit near 0.4).</summary>
    public float smoothness = 0.3f;
    /// <summary>Colour and texture only: no light, shadow or ambient (sprites, glows, UI-like props).</summary>
    public bool unlit;
    /// <summary>Drawn after the opaque pass, sorted back to front, blended by alpha.</summary>
    public bool transparent;
    /// <summary>Additive blending (flashes, glows); implies drawing after opaque objects.</summary>
    public bool additive;
    /// <summary>Both faces drawn and lit (paper, leaves, flat cards).</summary>
    public bool doubleSided;
    /// <summary>Drawn after others of the same pass when larger (a tie-breaker for overlapping transparent objects).</summary>
    public int renderQueueOffset;

    /// <summary>Stable small number for batching draws by material.</summary>
    internal readonly int renderId = Interlocked.Increment(ref nextId);

    public Material(string name = "Material") { this.name = name; }

    public Material(Color color, string name = "Material") : this(name) { this.color = color; }

    /// <summary>A copy with every setting of <paramref name="source"/> (the texture itself is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        emission = source.emission;
        mainTexture = source.mainTexture;
        renderTexture = source.renderTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        smoothness = source.smoothness;
        unlit = source.unlit;
        transparent = source.transparent;
        additive = source.additive;
        doubleSided = source.doubleSided;
        renderQueueOffset = source.renderQueueOffset;
    }

    public BlendMode blendMode => additive ? BlendMode.Additive : transparent ? BlendMode.Alpha : BlendMode.Opaque;

    /// <summary>Offset of a texture by property name; only the main texture exists here.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        RequireMainTex(property);
        mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        RequireMainTex(property);
        return mainTextureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        RequireMainTex(property);
        mainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        RequireMainTex(property);
        return mainTextureScale;
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        RequireMainTex(property);
        mainTexture = texture;
    }

    public Texture2D? GetTexture(string property)
    {
        RequireMainTex(property);
        return mainTexture;
    }

    /// <summary>"_Color" sets the colour, "_EmissionColor" the emission.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: color = value; break;
            case EmissionProperty: emission = value; break;
            default: throw new ArgumentException($"Material '{name}' has no colour property '{property}' (use {ColorProperty} or {EmissionProperty}).", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => color,
        EmissionProperty => emission,
        _ => throw new ArgumentException($"Material '{name}' has no colour property '{property}' (use {ColorProperty} or {EmissionProperty}).", nameof(property)),
    };

    private void RequireMainTex(string property)
    {
        if (property != MainTex)
            throw new ArgumentException($"Material '{name}' has no texture property '{property}' (only {MainTex}).", nameof(property));
    }

    public override string ToString() => $"{name} (Material)";
}
