using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0..1 by default), set by pressing
/// or dragging along the track. The fill rectangle's anchors span the track up to the value; the
/// handle's anchors sit at the value. The track is the handle's parent (else the fill's parent, else
/// the slider itself). Pressing on the handle grabs it where it was hit, so it does not jump. With the
/// focus, the arrows along its direction (D-pad, stick) step the value by <see cref="keyStep"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    private Direction directionField = Direction.LeftToRight;
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;
    private float valueField;
    public UIEvent<float> onValueChanged = new();
    /// <summary>A keyboard or gamepad step as a fraction of the range (whole-number sliders step at least 1).</summary>
    public float keyStep = 0.1f;

    [NonSerialized] private Vector2 grabOffset;

    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); } }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, value);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        if (nv == valueField) { UpdateVisuals(); return; }
        valueField = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        valueField = Clamp(valueField);
        UpdateVisuals();
    }

    private bool horizontal => directionField is Direction.LeftToRight or Direction.RightToLeft;
    private bool reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (owner == null) return;
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var amin = fillRect.anchorMin; var amax = fillRect.anchorMax;
            if (reversed) { SetAxis(ref amin, axis, 1f - n); SetAxis(ref amax, axis, 1f); }
            else { SetAxis(ref amin, axis, 0f); SetAxis(ref amax, axis, n); }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            float p = reversed ? 1f - n : n;
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            SetAxis(ref amin, axis, p); SetAxis(ref amax, axis, p);
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private RectTransform Track => (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsActive() || !IsInteractable()) return;
        grabOffset = Vector2.Zero;
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, e.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, e.position, out var lp))
        {
            grabOffset = lp - handleRect.rect.center;
        }
        else UpdateDrag(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    /// <summary>The arrows along the slider step its value (and keep the focus on it, even at an end);
    /// the other two move the focus on.</summary>
    public void OnMove(AxisEventData e)
    {
        if (!IsActive() || !IsInteractable()) return;
        int sign = (horizontal, e.moveDir) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1,
            _ => 0,
        };
        if (sign == 0) return;
        e.Use();
        if (reversed) sign = -sign;
        float step = MathF.Abs(maxValueField - minValueField) * keyStep;
        if (wholeNumbersField) step = MathF.Max(1f, MathF.Round(step));
        if (maxValueField < minValueField) sign = -sign;
        value = value + sign * step;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActive() || !IsInteractable()) return;
        UpdateDrag(e.position);
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out var lp)) return;
        lp -= grabOffset;
        var r = track.rect;
        float n = horizontal
            ? (r.width > 0f ? (lp.X - r.xMin) / r.width : 0f)
            : (r.height > 0f ? (lp.Y - r.yMin) / r.height : 0f);
        n = Mathf.Clamp01(n);
        if (reversed) n = 1f - n;
        normalizedValue = n;
    }
}
