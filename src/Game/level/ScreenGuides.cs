using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// What the level screen covers, as the camera needs to know it, in viewport fractions of the window:
/// the bottom of the top bar (nothing of the scene that matters goes above it), the top and width of the
/// pick bar where it stands when shown (what stands above the bar stays above it), and the card that is
/// open (the result panel, the chest, a popup) with the largest part of the window it leaves free.
/// </summary>
public readonly record struct ScreenGuides(float topBarBottom, float pickBarTop, float pickBarLeft, float pickBarRight, ViewRect? card)
{
    /// <summary>Margins kept at the window's edges.</summary>
    public const float EdgeX = 0.07f, EdgeY = 0.04f;

    /// <summary>Without a level screen: the whole window, less its margins.</summary>
    public static readonly ScreenGuides None = new(1f - EdgeY, 0f, 0.5f, 0.5f, null);

    /// <summary>Where the action may be seen: inside the edge margins and below the top bar.</summary>
    public ViewRect action => new(EdgeX, EdgeY, 1f - EdgeX, MathF.Min(1f - EdgeY, topBarBottom - 0.015f));

    /// <summary>The lowest a point at viewport x <paramref name="u"/> may sit while the pick bar is shown.</summary>
    public float FloorAt(float u) => u >= pickBarLeft && u <= pickBarRight ? pickBarTop + 0.015f : EdgeY;

    /// <summary>The largest part of the window beside, above or below the open card (margins kept), or
    /// the action area when no card is open.</summary>
    public ViewRect free
    {
        get
        {
            if (card is not { } c) return action;
            const float gap = 0.02f;
            var above = new ViewRect(EdgeX, MathF.Min(1f, c.yMax + gap), 1f - EdgeX, 1f - EdgeY);
            var below = new ViewRect(EdgeX, EdgeY, 1f - EdgeX, MathF.Max(0f, c.yMin - gap));
            var left = new ViewRect(EdgeX * 0.5f, EdgeY, MathF.Max(0f, c.xMin - gap), 1f - EdgeY);
            var right = new ViewRect(MathF.Min(1f, c.xMax + gap), EdgeY, 1f - EdgeX * 0.5f, 1f - EdgeY);
            var best = above;
            foreach (var r in new[] { left, right, below })
                if (r.area > best.area * 1.05f) best = r;
            return best;
        }
    }

    /// <summary>Reads the level screen as it is laid out for the current window.</summary>
    public static ScreenGuides Of(UIManager? ui)
    {
        if (ui == null || Screen.width <= 0 || Screen.height <= 0) return None;
        float w = Screen.width, h = Screen.height;
        float top = 1f - EdgeY;
        if (ui.topMenu != null && ui.topMenu.activeInHierarchy && ui.level != null && ui.level.transform.parent is RectTransform pill)
            top = MathF.Min(top, pill.screenRect.yMin / h);

        float barTop = 0f, barLeft = 0.5f, barRight = 0.5f;
        if (ui.buttonBar != null && ui.buttonBar.transform is RectTransform bar && ui.blueButton?.transform is RectTransform blue
            && ui.redButton?.transform is RectTransform red)
        {
            // Where the bar's cards and prompt stand once the bar has slid in, wherever it is now.
            float unit = UnitPixels(bar);
            float lift = (Constant.PICK_BAR_SHOWN_Y - bar.localPosition.Y) * unit;
            var a = blue.screenRect;
            var b = red.screenRect;
            float yMax = MathF.Max(a.yMax, b.yMax);
            for (int i = 0; i < bar.childCount; i++)
                if (bar.GetChild(i) is RectTransform child && child.gameObject.activeSelf) yMax = MathF.Max(yMax, child.screenRect.yMax);
            barTop = Math.Clamp((yMax + lift) / h, 0f, 1f);
            barLeft = Math.Clamp(MathF.Min(a.xMin, b.xMin) / w, 0f, 1f);
            barRight = Math.Clamp(MathF.Max(a.xMax, b.xMax) / w, 0f, 1f);
        }

        ViewRect? card = null;
        foreach (var go in OpenCards(ui))
        {
            if (go.transform is not RectTransform rt) continue;
            var r = rt.screenRect;
            var v = new ViewRect(r.xMin / w, r.yMin / h, r.xMax / w, r.yMax / h);
            // A trophy or heart standing on the card's top edge counts as part of it.
            for (int i = 0; i < rt.childCount; i++)
                if (rt.GetChild(i) is RectTransform c && c.gameObject.activeSelf)
                {
                    var cr = c.screenRect;
                    v = new ViewRect(MathF.Min(v.xMin, cr.xMin / w), MathF.Min(v.yMin, cr.yMin / h), MathF.Max(v.xMax, cr.xMax / w), MathF.Max(v.yMax, cr.yMax / h));
                }
            card = card is { } k ? new ViewRect(MathF.Min(k.xMin, v.xMin), MathF.Min(k.yMin, v.yMin), MathF.Max(k.xMax, v.xMax), MathF.Max(k.yMax, v.yMax)) : v;
        }
        return new ScreenGuides(top, barTop, barLeft, barRight, card);
    }

    private static IEnumerable<GameObject> OpenCards(UIManager ui)
    {
        if (ui.endObject is { activeInHierarchy: true } e) yield return e;
        if (ui.claimGacha is { activeInHierarchy: true } g) yield return g;
        if (ui.thankPopup is { activeInHierarchy: true } t) yield return t;
        if (ui.ratingPopup is { activeInHierarchy: true } p) yield return p;
    }

    /// <summary>Window pixels per canvas unit under a rectangle's canvas.</summary>
    private static float UnitPixels(RectTransform r)
    {
        var size = r.rect;
        var s = r.screenRect;
        return size.height > 1e-3f ? s.height / size.height : 1f;
    }
}
