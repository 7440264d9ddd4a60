using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// Places a card (the result panel) so that it leaves the largest part of the window to the scene: in a
/// portrait window it is drawn smaller and sits on the bottom edge, so that the body has the upper part
/// of the window; in a landscape one it keeps its size and stands at the right edge, so that the body has
/// the left part, at the window's full height. Follows the window as it changes.
/// </summary>
public class CardPlacement : Behaviour, IScreenFitter
{
    /// <summary>The card's size in portrait, as a share of its authored size.</summary>
    public float portraitScale = 0.74f;
    /// <summary>Canvas units kept between the card (with what stands on it) and the window's edge.</summary>
    public float margin = 40f;
    /// <summary>How far above the card's centre its content reaches (a trophy on its top edge), in its own units.</summary>
    public float reachUp;
    /// <summary>The card's height in landscape: its centre's height on the canvas, as authored.</summary>
    public float landscapeY;
    /// <summary>Windows wider than this (width over height) are laid out as landscape.</summary>
    public const float LandscapeFrom = 1.1f;

    protected override void OnEnable()
    {
        UISystem.current?.RegisterFitter(this);
        Place();
    }

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterFitter(this);

    // Every frame while it shows: the safe area above it may settle after it, and it costs nothing.
    protected override void Update() => Place();

    void IScreenFitter.FitToScreen() => Place();

    public void Place()
    {
        if (transform is not RectTransform card || card.parent is not RectTransform parent) return;
        if (Screen.width <= 0 || Screen.height <= 0) return;
        var area = parent.rect;
        var size = card.sizeDelta;
        if (Screen.width >= Screen.height * LandscapeFrom)
        {
            card.localScale = Vector3.One;
            float x = MathF.Max(0f, area.width * 0.5f - margin - size.X * 0.5f);
            card.anchoredPosition = new Vector2(x, landscapeY);
        }
        else
        {
            float s = portraitScale;
            card.localScale = new Vector3(s, s, 1f);
            float y = -area.height * 0.5f + margin + size.Y * 0.5f * s;
            // Never so low that its top content leaves the window (a very short window).
            y = MathF.Min(y, area.height * 0.5f - margin - reachUp * s);
            card.anchoredPosition = new Vector2(0f, y);
        }
    }
}
