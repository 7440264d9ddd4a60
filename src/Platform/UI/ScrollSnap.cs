using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// A horizontally snapping page view (a paged menu). The children of <see cref="content"/> are the
/// pages, laid side by side, each as wide as the viewport (plus <see cref="spacing"/>) when
/// <see cref="layoutPages"/> is on. Drag it (a quick flick carries on to the next page), turn the wheel,
/// press left/right (D-pad, stick) while the pointer is over it and the mouse is in use, move the focus
/// to a control on another page, or call <see cref="GoToPage"/>; once released it glides to a page. <see cref="currentPage"/> is the page closest to the view at any moment (also
/// mid-drag); <see cref="onPageChanged"/> fires whenever that changes. Runs in real time.
/// </summary>
public class ScrollSnap : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IMoveHandler
{
    public RectTransform? viewport;
    public RectTransform? content;
    public float spacing;
    public bool layoutPages = true;
    /// <summary>How fast the glide closes in on its page (per second; higher is snappier).</summary>
    public float glideSharpness = 14f;
    /// <summary>Release speed (canvas units per second) above which the view moves on to the next page.</summary>
    public float flickVelocity = 700f;
    /// <summary>Left and right turn the page while the pointer is over the view (and the mouse is in use:
    /// with the focus ring showing, the arrows move the focus from control to control instead).</summary>
    public bool arrowKeys = true;
    /// <summary>Seconds between page turns by the wheel (trackpads send many small steps).</summary>
    public float wheelCooldown = 0.2f;
    public UIEvent<int> onPageChanged = new();

    [NonSerialized] private float position;
    [NonSerialized] private float target;
    [NonSerialized] private bool gliding;
    [NonSerialized] private bool dragging;
    [NonSerialized] private float velocity;
    [NonSerialized] private float prevPosition;
    [NonSerialized] private float dragStartPosition;
    [NonSerialized] private Vector2 dragStartPointer;
    [NonSerialized] private int reportedPage = -1;
    [NonSerialized] private float wheelAccum;
    [NonSerialized] private float lastWheelTurn = -10f;
    [NonSerialized] private float laidWidth = -1f;
    [NonSerialized] private int laidCount = -1;

    private RectTransform View => viewport ?? rectTransform;

    public int pageCount => content?.childCount ?? 0;
    public float pageWidth => View.rect.width;
    private float stride => MathF.Max(1f, pageWidth + spacing);
    private float maxPosition => MathF.Max(0f, (pageCount - 1) * stride);

    /// <summary>Scroll offset in canvas units (page i sits at i × (page width + spacing)).</summary>
    public float scrollPosition => position;
    public bool isDragging => dragging;
    /// <summary>The page the glide is heading for.</summary>
    public int targetPage => pageCount == 0 ? 0 : Math.Clamp((int)MathF.Round(target / stride), 0, pageCount - 1);

    /// <summary>The page closest to the view.</summary>
    public int currentPage => pageCount == 0 ? 0 : Math.Clamp((int)MathF.Round(position / stride), 0, pageCount - 1);

    protected override void OnEnable()
    {
        Layout(force: true);
        reportedPage = currentPage;
    }

    /// <summary>Glides (or jumps) to page <paramref name="index"/> (clamped).</summary>
    public void GoToPage(int index, bool animate = true)
    {
        Layout(force: false);
        int n = pageCount;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        target = index * stride;
        velocity = 0f;
        dragging = false;
        if (animate) gliding = true;
        else { gliding = false; position = target; Apply(); }
        Report();
    }

    public void NextPage() => GoToPage(targetPage + 1);

    /// <summary>A navigation step while the pointer is over the view (the UI system sends it).</summary>
    public void OnMove(AxisEventData e)
    {
        if (!arrowKeys || dragging || pageCount == 0) return;
        if (e.moveDir == MoveDirection.Left) { e.Use(); PreviousPage(); }
        else if (e.moveDir == MoveDirection.Right) { e.Use(); NextPage(); }
    }

    /// <summary>Glides to the page that holds <paramref name="descendant"/> (a tile the focus moved to).</summary>
    public void ScrollToShow(RectTransform descendant)
    {
        if (content == null) return;
        for (Transform? t = descendant; t != null; t = t.parentField)
        {
            if (t.parentField != content) continue;
            int i = t.GetSiblingIndex();
            if (i != targetPage) GoToPage(i);
            return;
        }
    }
    public void PreviousPage() => GoToPage(targetPage - 1);

    /// <summary>Lays the pages side by side when the viewport width or page count changed.</summary>
    private void Layout(bool force)
    {
        if (content == null) return;
        float w = pageWidth;
        int n = pageCount;
        if (!force && w == laidWidth && n == laidCount) return;
        float oldStride = laidWidth > 0f ? laidWidth + spacing : stride;
        int keepPage = laidCount > 0 ? Math.Clamp((int)MathF.Round(position / oldStride), 0, Math.Max(0, n - 1)) : 0;
        bool wasSettled = !gliding && !dragging;
        laidWidth = w; laidCount = n;
        if (layoutPages)
        {
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = new Vector2(MathF.Max(0f, n * stride - spacing), 0f);
            for (int i = 0; i < n; i++)
            {
                if (content.GetChild(i) is not RectTransform page) continue;
                page.anchorMin = new Vector2(0f, 0f);
                page.anchorMax = new Vector2(0f, 1f);
                page.pivot = new Vector2(0f, 0.5f);
                page.sizeDelta = new Vector2(w, 0f);
                page.anchoredPosition = new Vector2(i * stride, 0f);
            }
        }
        // A resized window keeps the page that was shown.
        if (wasSettled) { position = target = keepPage * stride; }
        else target = Math.Clamp((int)MathF.Round(target / oldStride), 0, Math.Max(0, n - 1)) * stride;
        Apply();
    }

    private void Apply()
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        if (ap.X != -position) content.anchoredPosition = new Vector2(-position, ap.Y);
    }

    private void Report()
    {
        int p = currentPage;
        if (p == reportedPage) return;
        reportedPage = p;
        onPageChanged.Invoke(p);
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        velocity = 0f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, out dragStartPointer)) return;
        Layout(force: false);
        dragging = true;
        gliding = false;
        dragStartPosition = position;
        prevPosition = position;
        velocity = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, out var lp)) return;
        float raw = dragStartPosition - (lp.X - dragStartPointer.X);
        // Past either end the view follows the pointer at a third of the speed (it gives, then springs back).
        float max = maxPosition;
        if (raw < 0f) raw *= 0.35f;
        else if (raw > max) raw = max + (raw - max) * 0.35f;
        position = raw;
        Apply();
        Report();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        int n = pageCount;
        if (n == 0) return;
        float s = stride;
        int page;
        if (MathF.Abs(velocity) >= flickVelocity)
            page = velocity > 0f ? (int)MathF.Floor(position / s + 1e-3f) + 1 : (int)MathF.Ceiling(position / s - 1e-3f) - 1;
        else page = (int)MathF.Round(position / s);
        page = Math.Clamp(page, 0, n - 1);
        target = page * s;
        gliding = true;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActive() || pageCount == 0) return;
        var d = e.scrollDelta;
        float step = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? -d.Y : d.X;   // wheel down or right: next page
        wheelAccum += step;
        float now = Time.unscaledTime;
        if (MathF.Abs(wheelAccum) < 0.5f || now - lastWheelTurn < wheelCooldown) return;
        int dir = wheelAccum > 0f ? 1 : -1;
        wheelAccum = 0f;
        lastWheelTurn = now;
        GoToPage(targetPage + dir);
    }

    protected override void Update()
    {
        if (content == null) return;
        Layout(force: false);
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        if (dragging)
        {
            float v = (position - prevPosition) / dt;
            velocity += (v - velocity) * MathF.Min(1f, dt * 12f);
            prevPosition = position;
        }
        else if (gliding)
        {
            float f = 1f - MathF.Exp(-glideSharpness * dt);
            position += (target - position) * f;
            if (MathF.Abs(target - position) < 0.5f) { position = target; gliding = false; }
            Apply();
        }
        Report();
    }
}
