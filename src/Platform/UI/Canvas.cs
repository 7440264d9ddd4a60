using System.Numerics;
using System.Runtime.CompilerServices;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Platform.UI;

/// <summary>Makes <see cref="GameObject.CreateUI"/> build rect transforms as soon as the platform
/// assembly loads, whichever UI type is touched first.</summary>
internal static class UIModule
{
#pragma warning disable CA2255 // the hook must be in place before any game code creates UI
    [ModuleInitializer]
    internal static void Init() => GameObject.uiTransformFactory = static () => new RectTransform();
#pragma warning restore CA2255
}

/// <summary>Base of UI components: the rectangle they sit on and the canvas above them.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle; a plain transform is swapped for one when the component wakes.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform r) return r;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>The nearest canvas above (or on) this object, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;

    internal static UISystem? System => Runtime.CurrentOrNull?.GetSystem<UISystem>();
}

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// Root of a UI tree drawn over the 3D view (screen overlay). A canvas with no canvas above it covers
/// the window: its rectangle is driven so that world space is window pixels and one canvas unit is
/// <see cref="scaleFactor"/> pixels. Canvases draw in <see cref="sortingOrder"/> order (ties in the
/// order they were enabled); a canvas nested in another draws as part of it unless it sets
/// <see cref="overrideSorting"/> (open dropdown lists, popups over everything).
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private int sortingOrderField;
    private bool overrideSortingField;
    private float scaleFactorField = 1f;

    [NonSerialized] internal bool isRoot;
    [NonSerialized] internal long enableSeq;
    [NonSerialized] private CanvasScaler? scalerCache;

    public int sortingOrder
    {
        get => sortingOrderField;
        set { if (sortingOrderField == value) return; sortingOrderField = value; System?.MarkCanvasOrderDirty(); }
    }

    /// <summary>A nested canvas with this set draws (and takes clicks) in its own sorting order.</summary>
    public bool overrideSorting
    {
        get => overrideSortingField;
        set { if (overrideSortingField == value) return; overrideSortingField = value; System?.MarkCanvasOrderDirty(); }
    }

    /// <summary>Pixels per canvas unit. Set by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRoot) return rootCanvas?.scaleFactor ?? scaleFactorField;
            var rt = Runtime.CurrentOrNull;
            return ComputeScaleFactor(rt?.screen.width ?? 1080, rt?.screen.height ?? 1920);
        }
        set { float v = MathF.Max(1e-4f, value); if (scaleFactorField == v) return; scaleFactorField = v; RectTransform.TouchLayout(); }
    }

    public bool isRootCanvas => isRoot;

    /// <summary>The topmost canvas this one is part of.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? top = this;
            for (var t = transform.parentField; t != null; t = t.parentField)
            {
                var c = t.owner!.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) top = c;
            }
            return top;
        }
    }

    /// <summary>Draws as a layer of its own: a root canvas, or a nested one overriding the sort.</summary>
    internal bool isDrawRoot => isRoot || overrideSortingField;

    internal float ComputeScaleFactor(float w, float h)
    {
        var s = scalerCache;
        if (s is null || s.isDestroyed || s.gameObject != gameObject) s = scalerCache = GetComponent<CanvasScaler>();
        if (s != null && s.enabled) return s.Compute(w, h);
        return scaleFactorField;
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshRoot();
    }

    protected override void OnEnable()
    {
        RefreshRoot();
        System?.RegisterCanvas(this);
    }

    protected override void OnDisable()
    {
        if (rectTransform.drivingCanvas == this) rectTransform.drivingCanvas = null;
        RectTransform.TouchLayout();
        Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterCanvas(this);
    }

    protected override void OnTransformParentChanged() => RefreshRoot();
    protected override void OnCanvasHierarchyChanged() => RefreshRoot();

    /// <summary>Works out whether a canvas sits above this one and drives the rectangle if not.</summary>
    internal void RefreshRoot()
    {
        bool root = true;
        for (var t = transform.parentField; t != null; t = t.parentField)
        {
            var c = t.owner!.GetComponent<Canvas>();
            if (c != null && c.enabled && t.owner.activeInHierarchy) { root = false; break; }
        }
        var r = transform as RectTransform;
        if (r == null) return;
        bool changed = root != isRoot;
        isRoot = root;
        var want = root && isActiveAndEnabled ? this : null;
        if (r.drivingCanvas != want) { r.drivingCanvas = want; changed = true; }
        if (changed)
        {
            RectTransform.TouchLayout();
            System?.MarkCanvasOrderDirty();
        }
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Sets the canvas scale from the window size. ScaleWithScreenSize with MatchWidthOrHeight blends the
/// width and height ratios to the reference resolution in log space:
///   scale = 2^lerp(log2(w / refW), log2(h / refH), match)
/// so match 0 fits the width, 1 the height, 0.5 sits between (a portrait design in a landscape window
/// keeps its labels readable instead of shrinking to the height). Expand and Shrink take the smaller
/// or larger ratio. ConstantPixelSize uses <see cref="scaleFactor"/> as it is.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private ScaleMode modeField = ScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolutionField = new(1080f, 1920f);
    private ScreenMatchMode matchModeField = ScreenMatchMode.MatchWidthOrHeight;
    private float matchField;
    private float scaleFactorField = 1f;
    public float referencePixelsPerUnit = 100f;

    public ScaleMode uiScaleMode { get => modeField; set { modeField = value; RectTransform.TouchLayout(); } }
    public Vector2 referenceResolution { get => referenceResolutionField; set { referenceResolutionField = Vector2.Max(value, new Vector2(1f)); RectTransform.TouchLayout(); } }
    public ScreenMatchMode screenMatchMode { get => matchModeField; set { matchModeField = value; RectTransform.TouchLayout(); } }
    public float matchWidthOrHeight { get => matchField; set { matchField = Mathf.Clamp01(value); RectTransform.TouchLayout(); } }
    /// <summary>Pixels per canvas unit in ConstantPixelSize mode.</summary>
    public float scaleFactor { get => scaleFactorField; set { scaleFactorField = MathF.Max(1e-4f, value); RectTransform.TouchLayout(); } }

    protected override void OnEnable() => RectTransform.TouchLayout();
    protected override void OnDisable() => RectTransform.TouchLayout();

    /// <summary>The scale for a window of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public float Compute(float w, float h)
    {
        if (modeField == ScaleMode.ConstantPixelSize) return scaleFactorField;
        float rx = w / referenceResolutionField.X, ry = h / referenceResolutionField.Y;
        float s = matchModeField switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), matchField)),
        };
        return MathF.Max(1e-4f, s);
    }
}

/// <summary>
/// Fades, disables or makes click-through a whole subtree: <see cref="alpha"/> multiplies every
/// graphic below, <see cref="interactable"/> false disables the controls below, <see cref="blocksRaycasts"/>
/// false lets clicks pass through. Fade it with <c>group.TweenFade(0f, 0.3f)</c>.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, IHasColor
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public Color color { get => new(1f, 1f, 1f, alpha); set => alpha = value.a; }
}

/// <summary>Clips the drawing of everything below it to its rectangle (scroll viewports); clicks
/// outside the rectangle do not reach what is below it either.</summary>
public sealed class RectMask2D : UIBehaviour { }

/// <summary>A UI component that fits itself to the window. Registered with <see cref="UISystem.RegisterFitter"/>,
/// it is told at the start of every frame in which the window's size or safe area changed, before the
/// layout of that frame is settled, so the frame is drawn fitted.</summary>
public interface IScreenFitter
{
    void FitToScreen();
}

/// <summary>Keeps its rectangle on the screen's safe area (notches, rounded corners): anchors follow
/// the safe area as a fraction of the window, offsets are zero.</summary>
public sealed class SafeAreaFitter : UIBehaviour, IScreenFitter
{
    [NonSerialized] private Rect applied = new(-1, -1, -1, -1);
    [NonSerialized] private Vector2 appliedScreen;

    protected override void OnEnable() { Apply(); System?.RegisterFitter(this); }
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterFitter(this);

    void IScreenFitter.FitToScreen() => Apply();

    internal void Apply()
    {
        var sa = Screen.safeArea;
        var screen = new Vector2(Screen.width, Screen.height);
        if (sa == applied && screen == appliedScreen) return;
        applied = sa; appliedScreen = screen;
        var r = rectTransform;
        r.anchorMin = new Vector2(sa.xMin / screen.X, sa.yMin / screen.Y);
        r.anchorMax = new Vector2(sa.xMax / screen.X, sa.yMax / screen.Y);
        r.sizeDelta = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>Screen-point helpers for rectangles (world space under a screen canvas is window pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's own space (pivot at the origin); false if the rectangle
    /// is flat and no point maps.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        rect.Validate();
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) { localPoint = default; return false; }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var lp) && Contains(rect.rect, lp);

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
