using System.Numerics;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Platform.UI;

/// <summary>
/// Where a node draws, worked out once per node during the draw pass: its world matrix, the press
/// feedback scale of a control above it (applied at draw time only, so hit-testing stays still) and
/// the conversion to window pixels with the origin at the top left.
/// </summary>
internal struct UIDrawContext
{
    public Matrix4x4 world;
    /// <summary>Feedback mapping of world points: p' = k p + o (a pressed button shrinks about its centre).</summary>
    public float k;
    public Vector2 o;
    public float screenHeight;
    /// <summary>Alpha of the canvas groups above.</summary>
    public float alpha;
    /// <summary>Current clip in window pixels (top-left origin).</summary>
    public Rect clip;
    public float axisX, axisY;
    /// <summary>Degrees, clockwise on screen (the backend's convention).</summary>
    public float rotation;
    /// <summary>The focus scope the node is in (an index of the UI system's walk; -1: none).</summary>
    public int scope;
    /// <summary>Inside a scroll view: a control may lie out of view and still take the focus.</summary>
    public bool scrollable;

    public void Prepare()
    {
        var ax = new Vector2(world.M11, world.M12);
        var ay = new Vector2(world.M21, world.M22);
        axisX = ax.Length() * k;
        axisY = ay.Length() * k;
        // Counter-clockwise in y-up world space is counter-clockwise on screen, which is a negative
        // angle in the y-down convention of the backend.
        rotation = ax.LengthSquared() > 1e-12f ? -MathF.Atan2(ax.Y, ax.X) * Mathf.Rad2Deg : 0f;
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
    }

    /// <summary>Pixels per canvas unit at this node.</summary>
    public readonly float scale => (axisX + axisY) * 0.5f;

    /// <summary>A rectangle in the node's own space as a window rectangle (unrotated size, centred
    /// where the local rectangle's centre lands).</summary>
    public readonly Rect ToWindow(Rect local)
    {
        var c = Vector3.Transform(new Vector3(local.x + local.width * 0.5f, local.y + local.height * 0.5f, 0f), world);
        float cx = c.X * k + o.X, cy = c.Y * k + o.Y;
        float w = MathF.Abs(local.width) * axisX, h = MathF.Abs(local.height) * axisY;
        return new Rect(cx - w * 0.5f, screenHeight - cy - h * 0.5f, w, h);
    }

    /// <summary>False when the rectangle (grown by <paramref name="margin"/>) is wholly outside the clip.</summary>
    public readonly bool Visible(Rect r, float margin)
    {
        if (rotation != 0f) { float grow = MathF.Max(r.width, r.height) * 0.5f; margin += grow; }
        return r.xMax + margin > clip.xMin && r.xMin - margin < clip.xMax && r.yMax + margin > clip.yMin && r.yMin - margin < clip.yMax;
    }

    /// <summary>A canvas-space offset (y up) in window pixels (y down).</summary>
    public readonly Vector2 OffsetToWindow(Vector2 canvasOffset) => new(canvasOffset.X * scale, -canvasOffset.Y * scale);
}

/// <summary>
/// Something drawn on a canvas: a colour, and whether it takes clicks. Graphics draw in hierarchy
/// order, parents before children. Controls tint them (hover, press, disabled) without touching
/// <see cref="color"/>, so game code and fade tweens own the colour.
/// </summary>
public abstract class Graphic : UIBehaviour, IHasColor
{
    private Color colorField = Color.white;
    /// <summary>Hit by the pointer (even when transparent); false lets clicks through to what is below.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier from a control's transition (may exceed 1 to brighten; the result is clamped).</summary>
    [NonSerialized] internal Color tint = Color.white;
    /// <summary>Extra alpha a toggle uses to show or hide its check graphic.</summary>
    [NonSerialized] internal float stateAlpha = 1f;

    public virtual Color color { get => colorField; set => colorField = value; }

    /// <summary>Whether a point in the rectangle's own space hits this graphic.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => RectTransformUtility.Contains(rectTransform.rect, localPoint);

    internal abstract void Populate(UIDrawList list, ref UIDrawContext ctx);

    internal Color Final(Color c, in UIDrawContext ctx)
    {
        var t = tint;
        return new Color(Mathf.Clamp01(c.r * t.r), Mathf.Clamp01(c.g * t.g), Mathf.Clamp01(c.b * t.b), Mathf.Clamp01(c.a * t.a * stateAlpha * ctx.alpha));
    }

    internal static Color Fade(Color c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A picture or a plain shape. Without a sprite it draws a rectangle with rounded corners
/// (<see cref="cornerRadius"/>), so panels and buttons need no art. A soft drop shadow and an outline
/// are optional. Filled images show <see cref="fillAmount"/> of themselves (a bonus bar).
/// </summary>
public sealed class Image : Graphic
{
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/> or <see cref="OriginVertical"/> as an int.</summary>
    public int fillOrigin;
    private float fillAmountField = 1f;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (Simple and Filled).</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units of a sprite-less image.</summary>
    public float cornerRadius;
    /// <summary>Drop shadow: colour (alpha 0 = none), offset in canvas units (y up; negative y falls
    /// below), blur radius in canvas units.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -10f);
    public float shadowBlur = 18f;
    /// <summary>Outline in canvas units (0 = none), drawn inside the edge.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.1f, 0.12f, 0.2f, 1f);
    /// <summary>Divides the sprite's nine-slice borders (bigger = thinner borders).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount { get => fillAmountField; set => fillAmountField = Mathf.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        float k = 100f / sprite.pixelsPerUnit;
        rectTransform.sizeDelta = new Vector2(sprite.width * k, sprite.height * k);
    }

    /// <summary>The part of the rectangle a fill shows (fractions, y up) and the matching part of the
    /// sprite (fractions, origin top left like the sprite's pixels).</summary>
    public static void FillCut(FillMethod method, int origin, float amount, out Rect part, out Rect uv)
    {
        float a = Mathf.Clamp01(amount);
        if (method == FillMethod.Horizontal)
        {
            if (origin == (int)OriginHorizontal.Right) { part = new Rect(1f - a, 0f, a, 1f); uv = new Rect(1f - a, 0f, a, 1f); }
            else { part = new Rect(0f, 0f, a, 1f); uv = new Rect(0f, 0f, a, 1f); }
        }
        else
        {
            if (origin == (int)OriginVertical.Top) { part = new Rect(0f, 1f - a, 1f, a); uv = new Rect(0f, 0f, 1f, a); }
            else { part = new Rect(0f, 0f, 1f, a); uv = new Rect(0f, 1f - a, 1f, a); }
        }
    }

    internal override void Populate(UIDrawList list, ref UIDrawContext ctx)
    {
        var local = rectTransform.rect;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (sprite != null && preserveAspect && type != ImageType.Sliced && sprite.height > 0f && local.height > 0f)
        {
            float want = sprite.width / sprite.height, have = local.width / local.height;
            if (have > want) { float w = local.height * want; local = new Rect(local.x + (local.width - w) * 0.5f, local.y, w, local.height); }
            else { float h = local.width / want; local = new Rect(local.x, local.y + (local.height - h) * 0.5f, local.width, h); }
        }
        if (type == ImageType.Filled)
        {
            if (fillAmountField <= 0f) return;
            FillCut(fillMethod, fillOrigin, fillAmountField, out var part, out uv);
            local = new Rect(local.x + part.x * local.width, local.y + part.y * local.height, part.width * local.width, part.height * local.height);
        }
        var win = ctx.ToWindow(local);
        float blurPx = shadowBlur * ctx.scale;
        var shadowOff = ctx.OffsetToWindow(shadowOffset);
        bool shadow = shadowColor.a > 0f;
        float margin = shadow ? blurPx + MathF.Max(MathF.Abs(shadowOff.X), MathF.Abs(shadowOff.Y)) : 0f;
        if (!ctx.Visible(win, margin)) return;
        var fill = Final(color, ctx);
        if (fill.a <= 0f && !shadow && outlineWidth <= 0f) return;   // see-through hit areas draw nothing
        var cmd = new UIDrawCommand
        {
            kind = sprite == null ? UIDrawKind.Rect : UIDrawKind.Sprite,
            rect = win,
            color = fill,
            cornerRadius = sprite == null ? MathF.Min(cornerRadius * ctx.scale, MathF.Min(win.width, win.height) * 0.5f) : 0f,
            rotation = ctx.rotation,
            sprite = sprite,
            uv = uv,
        };
        if (shadow)
        {
            cmd.shadowColor = Fade(shadowColor, Mathf.Clamp01(color.a * tint.a * stateAlpha * ctx.alpha));
            cmd.shadowOffset = shadowOff;
            cmd.shadowBlur = blurPx;
        }
        if (outlineWidth > 0f)
        {
            cmd.outlineWidth = outlineWidth * ctx.scale;
            cmd.outlineColor = Fade(outlineColor, Mathf.Clamp01(color.a * tint.a * stateAlpha * ctx.alpha));
        }
        if (sprite != null && type == ImageType.Sliced)
        {
            float k = 100f / MathF.Max(1e-4f, sprite.pixelsPerUnit) / MathF.Max(1e-4f, pixelsPerUnitMultiplier) * ctx.scale;
            cmd.sliceBorder = sprite.border * k;
        }
        list.Add(cmd);
    }
}

/// <summary>
/// A label. Size is in canvas units; <see cref="bestFit"/> shrinks it (down to <see cref="minFontSize"/>)
/// until the text fits. An outline (and an optional drop shadow) keeps light-coloured text readable on
/// a bright sky.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public FontFace font = FontFace.Body;
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bestFit;
    public float minFontSize = 12f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;
    /// <summary>Outline in canvas units (0 = none).</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.08f, 0.1f, 0.18f, 1f);
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -5f);

    public Text() { color = new Color(0.16f, 0.18f, 0.26f, 1f); }

    internal override void Populate(UIDrawList list, ref UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var win = ctx.ToWindow(rectTransform.rect);
        if (!ctx.Visible(win, fontSize * ctx.scale)) return;
        var cmd = new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            rect = win,
            color = Final(color, ctx),
            rotation = ctx.rotation,
            text = text,
            font = font,
            fontSize = fontSize * ctx.axisY,
            minFontSize = minFontSize * ctx.axisY,
            lineSpacing = lineSpacing,
            alignment = alignment,
            wrap = wrap,
            bestFit = bestFit,
        };
        if (outlineWidth > 0f)
        {
            cmd.outlineWidth = outlineWidth * ctx.scale;
            cmd.outlineColor = Fade(outlineColor, ctx.alpha * stateAlpha * color.a);
        }
        if (shadowColor.a > 0f)
        {
            cmd.shadowColor = Fade(shadowColor, ctx.alpha * stateAlpha * color.a);
            cmd.shadowOffset = ctx.OffsetToWindow(shadowOffset);
        }
        list.Add(cmd);
    }
}
