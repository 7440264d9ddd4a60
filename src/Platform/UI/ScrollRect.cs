using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// A scrolling view: <see cref="content"/> moves inside <see cref="viewport"/> (which should carry a
/// <see cref="RectMask2D"/>), by dragging (with inertia), the wheel, or code. The content is kept
/// within the viewport: when it is smaller it sits at the top (left).
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 90f;
    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 dragStartPointer;
    [NonSerialized] private Vector2 dragStartContent;
    [NonSerialized] private Vector2 prevContent;

    public Vector2 scrollVelocity { get => velocity; set => velocity = value; }
    public bool isDragging => dragging;

    private RectTransform View => viewport ?? rectTransform;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, out dragStartPointer)) return;
        dragStartContent = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, out var lp)) return;
        var d = lp - dragStartPointer;
        var p = dragStartContent;
        if (horizontal) p.X += d.X;
        if (vertical) p.Y += d.Y;
        SetContentPosition(p);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null || !IsActive()) return;
        var d = e.scrollDelta;
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y; d.Y = 0f; }
        velocity = Vector2.Zero;
        // Wheel up shows what is above: the content moves down.
        SetContentPosition(content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity);
    }

    protected override void Update()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = content.anchoredPosition;
        if (dragging)
        {
            var v = (pos - prevContent) / dt;
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1f, dt * 10f));
        }
        else if (inertia && velocity != Vector2.Zero)
        {
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            var want = pos + velocity * dt;
            var got = SetContentPosition(want);
            if (MathF.Abs(got.X - want.X) > 0.01f) velocity.X = 0f;
            if (MathF.Abs(got.Y - want.Y) > 0.01f) velocity.Y = 0f;
        }
        else velocity = Vector2.Zero;
        prevContent = content.anchoredPosition;
    }

    /// <summary>Moves the content, kept inside the viewport; returns where it ended.</summary>
    public Vector2 SetContentPosition(Vector2 anchored)
    {
        if (content == null) return anchored;
        var cur = content.anchoredPosition;
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var delta = anchored - cur;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        cMin += delta; cMax += delta;
        // Too small: align top-left. Otherwise keep the viewport covered.
        if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y) delta.Y += vMax.Y - cMax.Y;
        else if (cMax.Y < vMax.Y) delta.Y += vMax.Y - cMax.Y;
        else if (cMin.Y > vMin.Y) delta.Y += vMin.Y - cMin.Y;
        if (cMax.X - cMin.X <= vMax.X - vMin.X) delta.X += vMin.X - cMin.X;
        else if (cMin.X > vMin.X) delta.X += vMin.X - cMin.X;
        else if (cMax.X < vMax.X) delta.X += vMax.X - cMax.X;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        var np = cur + delta;
        if (np != cur)
        {
            content.anchoredPosition = np;
            onValueChanged.Invoke(normalizedPosition);
        }
        return np;
    }

    /// <summary>Content and viewport bounds in the viewport's space.</summary>
    private void GetBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var view = View;
        var vr = view.rect;
        vMin = vr.min; vMax = vr.max;
        var cr = content!.rect;
        var m = content.localToWorldMatrix * view.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(cr.xMin, cr.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(cr.xMax, cr.yMax, 0f), m);
        cMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        cMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>0..1 per axis: x 0 = left end shown, y 1 = top shown (0 = bottom).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return new Vector2(0f, 1f);
            GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
            float rangeX = (cMax.X - cMin.X) - (vMax.X - vMin.X);
            float rangeY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            float x = rangeX > 0.01f ? Mathf.Clamp01((vMin.X - cMin.X) / rangeX) : 0f;
            float y = rangeY > 0.01f ? Mathf.Clamp01((vMin.Y - cMin.Y) / rangeY) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (content == null) return;
            GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
            float rangeX = (cMax.X - cMin.X) - (vMax.X - vMin.X);
            float rangeY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            var p = content.anchoredPosition;
            if (rangeX > 0f) p.X += (vMin.X - rangeX * Mathf.Clamp01(value.X)) - cMin.X;
            if (rangeY > 0f) p.Y += (vMin.Y - rangeY * Mathf.Clamp01(value.Y)) - cMin.Y;
            velocity = Vector2.Zero;
            SetContentPosition(p);
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    /// <summary>Scrolls the least needed so that <paramref name="child"/> (inside the content) is fully shown.</summary>
    public void ScrollToShow(RectTransform child)
    {
        if (content == null) return;
        var view = View;
        var vr = view.rect;
        var cr = child.rect;
        var m = child.localToWorldMatrix * view.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(cr.xMin, cr.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(cr.xMax, cr.yMax, 0f), m);
        float dy = 0f, dx = 0f;
        if (vertical)
        {
            if (b.Y > vr.yMax) dy = vr.yMax - b.Y;
            else if (a.Y < vr.yMin) dy = vr.yMin - a.Y;
        }
        if (horizontal)
        {
            if (a.X < vr.xMin) dx = vr.xMin - a.X;
            else if (b.X > vr.xMax) dx = vr.xMax - b.X;
        }
        velocity = Vector2.Zero;
        if (dx != 0f || dy != 0f) SetContentPosition(content.anchoredPosition + new Vector2(dx, dy));
    }
}
