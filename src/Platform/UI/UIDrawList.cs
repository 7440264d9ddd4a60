using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.UI;

/// <summary>The typefaces the game ships (see the fonts folder): body text, bold body, headlines.</summary>
public enum FontFace { Body, Bold, Headline }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a command draws. FocusRing: the keyboard/gamepad focus around a control — <see cref="UIDrawCommand.rect"/>
/// is the ring's outer edge, <see cref="UIDrawCommand.cornerRadius"/> its outer corner radius,
/// <see cref="UIDrawCommand.outlineWidth"/> its width and <see cref="UIDrawCommand.color"/> its colour; the
/// backend adds its own pulse and contrast edge.</summary>
public enum UIDrawKind { Rect, Sprite, Text, ClipPush, ClipPop, FocusRing }

/// <summary>
/// One thing for the backend to draw, already laid out in window pixels: origin at the top left, y down.
/// Commands are in drawing order (back to front).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>Where, in window pixels (top-left origin). For ClipPush, the clip area, already
    /// intersected with the clips around it; ClipPop returns to the previous one.</summary>
    public Rect rect;
    public Color color;
    /// <summary>Rounded corners, pixels (Rect and Sprite).</summary>
    public float cornerRadius;
    /// <summary>Rotation in degrees about the rect's centre, clockwise on screen (y down).</summary>
    public float rotation;
    /// <summary>Soft drop shadow under a Rect or Sprite, or behind Text: colour (alpha 0 = none), offset
    /// in pixels (y down), blur radius in pixels.</summary>
    public Color shadowColor;
    public Vector2 shadowOffset;
    public float shadowBlur;
    /// <summary>Outline of a Rect (pixels, 0 = none) or of Text.</summary>
    public float outlineWidth;
    public Color outlineColor;

    // Sprite
    public Sprite? sprite;
    /// <summary>Part of the sprite to draw, in 0..1 of the sprite's rect with the origin at its top left
    /// like the sprite's pixels (fills cut it).</summary>
    public Rect uv;
    /// <summary>Nine-slice borders in window pixels (left, bottom, right, top); zero = plain stretch.</summary>
    public Vector4 sliceBorder;

    // Text
    public string? text;
    public FontFace font;
    /// <summary>Font size in window pixels.</summary>
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>Shrink the font until the text fits the rect (not below <see cref="minFontSize"/>).</summary>
    public bool bestFit;
    public float minFontSize;
    /// <summary>Line height as a multiple of the font size (0 counts as 1).</summary>
    public float lineSpacing;
}

/// <summary>The UI of one frame, rebuilt by the UI system after the late pass.</summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> commands = new(256);
    public void Clear() => commands.Clear();
    public void Add(in UIDrawCommand c) => commands.Add(c);
}
