using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The game's look for screens: the panels' colours (the shared ones are in <see cref="Palette"/>)
/// and small builders for panels, labels and buttons.</summary>
public static class UIKit
{
    public static readonly Color Ink = Color.FromHex("#141A33");
    /// <summary>Cards are solid: nothing of the scene shows through them.</summary>
    public static readonly Color Panel = new(0.12f, 0.14f, 0.26f, 1f);
    public static readonly Color PanelLight = new(0.18f, 0.21f, 0.38f, 1f);
    public static readonly Color Pill = new(0.1f, 0.12f, 0.24f, 0.85f);
    public static readonly Color Shadow = new(0.03f, 0.04f, 0.12f, 0.45f);
    public static readonly Color Green = Color.FromHex("#3CCB5A");
    public static readonly Color Orange = Color.FromHex("#FF8A2A");
    public static readonly Color Violet = Color.FromHex("#8E63FF");
    public static readonly Color Grey = Color.FromHex("#7D86A8");

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The screens' design: portrait, 1080 × 1920 canvas units.</summary>
    public static readonly Vector2 Design = new(1080, 1920);

    /// <summary>Name of the panel inside every screen canvas that holds its controls (see <see cref="Safe"/>).</summary>
    public const string SafeAreaName = "SafeArea";

    /// <summary>
    /// A screen canvas on the 1080×1920 design, fitted whole into any window: the scaler follows the
    /// window's height as authored, and <see cref="ScaleCanvas"/> switches it to the width on windows
    /// narrower than the design, so the design is never cut. Controls go into its safe-area panel
    /// (<see cref="Safe"/>); backgrounds and covers that should reach the window's edges go on the canvas.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Design;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<ScaleCanvas>().baseAspectRatio = new Vector2(9, 16);
        Stretch(go.transform, SafeAreaName).gameObject.AddComponent<SafeAreaCanvas>();
        return canvas;
    }

    /// <summary>The canvas's safe-area panel: the parent for its controls.</summary>
    public static RectTransform Safe(Canvas canvas) =>
        (RectTransform?)canvas.transform.Find(SafeAreaName) ?? canvas.rectTransform;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var r = (RectTransform)GameObject.CreateUI(name, parent).transform;
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = Center;
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        return r;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var r = (RectTransform)GameObject.CreateUI(name, parent).transform;
        r.Stretch();
        return r;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius, bool shadow = true)
    {
        var img = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        if (shadow)
        {
            img.shadowColor = Shadow;
            img.shadowOffset = new Vector2(0, -12);
            img.shadowBlur = 26;
        }
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, float size, Color? tint = null)
    {
        var img = Rect(parent, name, anchor, pos, new Vector2(size, size)).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        if (tint is { } c) img.color = c;
        return img;
    }

    /// <summary>A label; team colours get a dark outline so they read on any background.</summary>
    public static Text Label(Transform parent, string name, string text, FontFace font, float size, Color color,
        Vector2 pos, Vector2 box, float outline = 0f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var r = Rect(parent, name, Center, pos, box);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.font = font;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        t.bestFit = true;
        if (outline > 0f)
        {
            t.outlineWidth = outline;
            t.outlineColor = Ink;
        }
        return t;
    }

    /// <summary>A burst of <paramref name="count"/> coins (inactive until it starts) that fly from
    /// <paramref name="from"/> to <paramref name="to"/>, both positions on <paramref name="parent"/>.</summary>
    public static EffectDiamond CoinBurst(Transform parent, Vector2 from, Vector2 to, int count)
    {
        var coins = Rect(parent, "Coins", Center, from, new Vector2(10, 10));
        var effect = coins.gameObject.AddComponent<EffectDiamond>();
        var list = new GameObject[count];
        for (int i = 0; i < list.Length; i++)
        {
            var c = Icon(coins, "FlyCoin" + i, GameSprites.Coin, Center, Vector2.Zero, 84);
            var fly = c.gameObject.AddComponent<DiamondFly>();
            fly.rTransform = c.rectTransform;
            fly.des = new Vector3(to - from, 0f);   // landing, seen from the burst
            fly.amountPos = 120f;
            fly.timeStart = 0.8f;
            fly.pointOriginY = 0f;
            c.gameObject.SetActive(false);
            list[i] = c.gameObject;
        }
        effect.arrayDiamond = list;
        return effect;
    }

    /// <summary>A big rounded button with a label (and an optional icon on its left).</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 pos, Vector2 size, Color color,
        Sprite? icon = null, float fontSize = 64f)
    {
        var img = Box(parent, name, Center, pos, size, color, size.Y * 0.5f);
        img.shadowOffset = new Vector2(0, -10);
        img.shadowBlur = 16;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(img.transform, "Label", text, FontFace.Bold, fontSize, Color.white,
            icon != null ? new Vector2(size.Y * 0.3f, 4) : new Vector2(0, 4), new Vector2(size.X - (icon != null ? size.Y * 0.9f : 60f), size.Y * 0.8f));
        label.shadowColor = new Color(0, 0, 0, 0.25f);
        label.shadowOffset = new Vector2(0, -4);
        if (icon != null) Icon(img.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.62f, 0), size.Y * 0.56f);
        return b;
    }

    /// <summary>A round button with a white icon and a white rim.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, Color color, float size = 120f)
    {
        var img = Box(parent, name, anchor, pos, new Vector2(size, size), color, size / 2f);
        img.outlineWidth = 5;
        img.outlineColor = new Color(1, 1, 1, 0.85f);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Icon(img.transform, "Icon", icon, Center, Vector2.Zero, size * 0.58f);
        return b;
    }

    /// <summary>A small dark badge in a control's top left corner naming the key that presses it.</summary>
    public static void KeyHint(Transform control, string key, float size = 66f)
    {
        var hint = Box(control, "KeyHint", new Vector2(0f, 1f), new Vector2(size * 0.3f, -size * 0.3f), new Vector2(MathF.Max(size, key.Length * size * 0.42f), size), Ink.WithAlpha(0.75f), size / 2f, shadow: false);
        hint.raycastTarget = false;
        Label(hint.transform, "Key", key, FontFace.Bold, size * 0.55f, Color.white, new Vector2(0, 2), new Vector2(MathF.Max(size, key.Length * size * 0.42f) - 8f, size - 6f));
    }

    /// <summary>A bar: a dark track and a fill inset by <paramref name="inset"/> whose right edge a slider
    /// drives (the slider is the caller's: a loading bar, a volume).</summary>
    public static (Image track, RectTransform fill) Bar(Transform parent, string name, Vector2 pos, Vector2 size, Color trackColor, Color fillColor, float inset)
    {
        var track = Box(parent, name, Center, pos, size, trackColor, size.Y * 0.5f, shadow: false);
        track.raycastTarget = false;
        var area = Stretch(track.transform, "FillArea");
        area.offsetMin = new Vector2(inset, inset);
        area.offsetMax = new Vector2(-inset, -inset);
        var fill = Stretch(area, "Fill");
        var img = fill.gameObject.AddComponent<Image>();
        img.color = fillColor;
        img.cornerRadius = size.Y * 0.5f - inset;
        img.raycastTarget = false;
        return (track, fill);
    }

    /// <summary>A toggle drawn as a box that lights up in <paramref name="onColor"/> while on (the lit box is
    /// its graphic); put its label or icon on <c>toggle.transform</c>.</summary>
    public static Toggle ToggleBox(Transform parent, string name, Vector2 pos, Vector2 size, Color offColor, Color onColor, float radius, ToggleGroup? group = null)
    {
        var bg = Box(parent, name, Center, pos, size, offColor, radius, shadow: false);
        var t = bg.gameObject.AddComponent<Toggle>();
        var lit = Box(bg.transform, "On", Center, Vector2.Zero, size, onColor, radius, shadow: false);
        lit.raycastTarget = false;
        t.graphic = lit;
        t.targetGraphic = bg;
        if (group != null) t.group = group;
        return t;
    }
}
