using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// Shrinks a full-screen panel to the screen's safe area, along the screen's long side only: the bottom
/// and top insets on a portrait screen, the left and right ones on a landscape (or square) screen.
/// Updates when it starts, when the canvas hierarchy above it changes, and whenever the window changes.
/// </summary>
public class SafeAreaCanvas : Behaviour, IScreenFitter
{
    // A designer's simulation of a safe area; the game never sets these, so in play the safe area and
    // the resolution always come from the screen.
    internal KeyCode KeySafeArea = KeyCode.A;
    internal bool useSafeAreaOverride;
    internal Rect safeAreaOverride;
    internal bool useResolutionOverride;
    internal Vector2 resolutionOverride;
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= (RectTransform)transform;

    /// <summary>The screen's safe area in pixels, origin at the bottom left.</summary>
    public Rect SafeArea => useSafeAreaOverride ? safeAreaOverride : Screen.safeArea;

    /// <summary>The screen's width and height in pixels.</summary>
    public Vector2 ScreenResolution => useResolutionOverride ? resolutionOverride : new Vector2(Screen.width, Screen.height);

    protected override void OnEnable() => UISystem.current?.RegisterFitter(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterFitter(this);
    protected override void Start() => UpdateSafeArea();
    protected override void OnCanvasHierarchyChanged() { if (started) UpdateSafeArea(); }

    void IScreenFitter.FitToScreen() => UpdateSafeArea();

    [NonSerialized] private bool started;

    /// <summary>Anchors over the whole parent, then the long side's two offsets from the safe area. Each
    /// update starts from the whole parent (the offsets are cleared with the anchors), so every update for
    /// the same screen gives the same rectangle, however often the window or the hierarchy changes.</summary>
    public void UpdateSafeArea()
    {
        started = true;
        var r = RectTransform;
        var res = ScreenResolution;
        float w = res.X, h = res.Y;
        if (w <= 0f || h <= 0f) return;
        var s = SafeArea;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.offsetMin = Vector2.Zero;
        r.offsetMax = Vector2.Zero;
        if (w < h)
        {
            float h0 = r.rect.height;
            r.offsetMin = new Vector2(0f, s.yMin / h * h0);
            float h1 = r.rect.height;
            r.offsetMax = new Vector2(0f, s.yMax / h * h1 - h1);
        }
        else
        {
            float w0 = r.rect.width;
            r.offsetMin = new Vector2(s.xMin / w * w0, 0f);
            float w1 = r.rect.width;
            r.offsetMax = new Vector2(s.xMax / w * w1 - w1, 0f);
        }
    }
}

/// <summary>
/// Chooses whether the canvas's scaler follows the screen's width or its height, by comparing the screen's
/// shape with the shape the screen was designed for (<see cref="baseAspectRatio"/>, width to height): a
/// screen more elongated than a landscape design scales by height, one narrower than a portrait design by
/// width, anything else keeps the scaler as authored. The screen is measured in the design's orientation:
/// a window turned the other way from the design (a portrait design in a wide desktop window) is never
/// taken as more elongated than it, since following its long side would push the design off the window.
/// Acts when created and again whenever the window changes (a desktop window can be resized at any time).
/// </summary>
public class ScaleCanvas : Behaviour, IScreenFitter
{
    public Vector2 baseAspectRatio = new(16f, 9f);
    private CanvasScaler? canvasScaler;
    [NonSerialized] private float? authoredMatch;

    protected override void Awake() => Fit();
    protected override void OnEnable() => UISystem.current?.RegisterFitter(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterFitter(this);

    void IScreenFitter.FitToScreen() => Fit();

    public void Fit()
    {
        canvasScaler ??= GetComponent<CanvasScaler>();
        if (canvasScaler == null) return;
        authoredMatch ??= canvasScaler.matchWidthOrHeight;
        canvasScaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height, baseAspectRatio) ?? authoredMatch.Value;
    }

    /// <summary>The width/height match for a screen of <paramref name="w"/> × <paramref name="h"/> pixels and a
    /// design of <paramref name="design"/> (width, height): 1 to scale by height, 0 by width, null to keep
    /// the scaler as authored. The comparisons are strict.</summary>
    public static float? MatchFor(float w, float h, Vector2 design)
    {
        float l = MathF.Max(w, h), s = MathF.Min(w, h);
        float x = design.X, y = design.Y;
        if (x > y && w >= h && y * l > x * s) return 1f;
        if (x < y && w <= h && y * s < x * l) return 0f;
        return null;
    }
}
