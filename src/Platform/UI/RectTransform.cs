using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// A UI rectangle: the transform of every object under a canvas.
///
/// The rectangle's size follows the parent's: the anchors (0..1 of the parent rect) give a span of
/// the parent, <see cref="sizeDelta"/> is added to it. <see cref="anchoredPosition"/> is the position
/// of the pivot relative to the anchor reference point (the anchors' point at the pivot's fraction).
/// <see cref="Transform.localPosition"/> is the position of the pivot relative to the parent's
/// pivot, in the parent's units (canvas units), so tweens that move UI by local position work:
///   localPosition.xy = anchoredPosition + anchorReference(parent rect, anchors, pivot).
/// When the parent's rect changes (a resized window) the anchored position is kept and the local
/// position follows. World space under a screen canvas is window pixels, origin bottom left.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinField = new(0.5f, 0.5f);
    private Vector2 anchorMaxField = new(0.5f, 0.5f);
    private Vector2 pivotField = new(0.5f, 0.5f);
    private Vector2 sizeDeltaField = new(100f, 100f);
    /// <summary>The anchor reference point (relative to the parent's pivot) that the local position was
    /// last reconciled with. Copies take it along so that a copy keeps its anchored position.</summary>
    private Vector2 anchorRef;

    [NonSerialized] private Rect rectCache;
    [NonSerialized] private int validEpoch;
    [NonSerialized] private int validScreen = -1;
    /// <summary>Set by a root canvas on its own rectangle: then the size comes from the screen.</summary>
    [NonSerialized] internal Canvas? drivingCanvas;
    /// <summary>Was below a canvas at the last hierarchy notice (so moving out of one is noticed too).</summary>
    [NonSerialized] internal bool underCanvas;

    /// <summary>Bumped by every change that can move or resize rectangles (per thread, like the
    /// runtime). A rectangle whose stamp matches, with an unchanged screen, is up to date.</summary>
    [ThreadStatic] private static int layoutEpoch;

    internal static void TouchLayout() => layoutEpoch++;
    internal static int currentEpoch => layoutEpoch;

    // ---- anchors, pivot, size -------------------------------------------------------------------

    public Vector2 anchorMin
    {
        get => anchorMinField;
        set { if (anchorMinField == value) return; Validate(); var ap = ApRaw; anchorMinField = value; Changed(ap); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxField;
        set { if (anchorMaxField == value) return; Validate(); var ap = ApRaw; anchorMaxField = value; Changed(ap); }
    }

    /// <summary>Changing the pivot keeps the anchored position (so the rectangle moves around it).</summary>
    public Vector2 pivot
    {
        get => pivotField;
        set { if (pivotField == value) return; Validate(); var ap = ApRaw; pivotField = value; Changed(ap); }
    }

    /// <summary>Size added to the anchors' span of the parent (the plain size when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaField;
        set { if (sizeDeltaField == value) return; Validate(); var ap = ApRaw; sizeDeltaField = value; Changed(ap); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get { Validate(); return ApRaw; }
        set
        {
            Validate();
            var lp = localPosition;
            localPosition = new Vector3(value.X + anchorRef.X, value.Y + anchorRef.Y, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; if (lp.Z != value.Z) localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaField * pivotField;
        set
        {
            var offset = value - offsetMin;
            var ap = anchoredPosition;
            sizeDelta = sizeDeltaField - offset;
            anchoredPosition = ap + offset * (Vector2.One - pivotField);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaField * (Vector2.One - pivotField);
        set
        {
            var offset = value - offsetMax;
            var ap = anchoredPosition;
            sizeDelta = sizeDeltaField + offset;
            anchoredPosition = ap + offset * pivotField;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect { get { Validate(); return rectCache; } }

    /// <summary>Sets the size along one axis, keeping the anchors (sizeDelta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = sizeDeltaField;
        float span = i == 0 ? parentSize.X * (anchorMaxField.X - anchorMinField.X) : parentSize.Y * (anchorMaxField.Y - anchorMinField.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> in from it, with a fixed size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float a = far ? 1f : 0f;
        var amin = anchorMinField; var amax = anchorMaxField; var pv = pivotField; var sd = sizeDeltaField;
        if (horizontal) { amin.X = a; amax.X = a; pv.X = a; sd.X = size; }
        else { amin.Y = a; amax.Y = a; pv.Y = a; sd.Y = size; }
        anchorMin = amin; anchorMax = amax; pivot = pv; sizeDelta = sd;
        var ap = anchoredPosition;
        float pos = far ? -inset : inset;
        if (horizontal) ap.X = pos; else ap.Y = pos;
        anchoredPosition = ap;
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    // ---- world -----------------------------------------------------------------------------------

    /// <summary>The four corners in world space (window pixels under a screen canvas), clockwise from
    /// the lower left: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners needed", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The axis-aligned bounds of the corners in window pixels, origin bottom left.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    // ---- layout -----------------------------------------------------------------------------------

    private Vector2 ApRaw { get { var lp = localPosition; return new Vector2(lp.X - anchorRef.X, lp.Y - anchorRef.Y); } }

    /// <summary>After a change of anchors, pivot or size: keep the anchored position, bring this
    /// rectangle and everything below it up to date so local positions read right at once.</summary>
    private void Changed(Vector2 keepAnchored)
    {
        TouchLayout();
        Validate();
        var lp = localPosition;
        var want = new Vector3(keepAnchored.X + anchorRef.X, keepAnchored.Y + anchorRef.Y, lp.Z);
        if (want != lp) localPosition = want;
        ValidateTree(this);
    }

    internal static void ValidateTree(Transform t)
    {
        if (t is RectTransform r) r.Validate();
        var c = t.children;
        for (int i = 0; i < c.Count; i++) ValidateTree(c[i]);
    }

    private Rect ParentRect()
    {
        if (parentField is RectTransform p) return p.rect;
        return default;
    }

    private static int ScreenVersion() => Runtime.CurrentOrNull?.screen.version ?? 0;

    /// <summary>Recomputes the rectangle when anything it depends on changed since the last time, and
    /// moves the local position so that the anchored position stays.</summary>
    internal void Validate()
    {
        int sv = ScreenVersion();
        if (validEpoch == layoutEpoch && validScreen == sv && layoutEpoch != 0) return;
        validEpoch = layoutEpoch;
        validScreen = sv;

        Vector2 size;
        var canvas = drivingCanvas;
        if (canvas != null && !canvas.isDestroyed)
        {
            // A root canvas covers the screen: world space is window pixels, one canvas unit is
            // scaleFactor pixels.
            var rt = Runtime.CurrentOrNull;
            float w = rt?.screen.width ?? 1080, h = rt?.screen.height ?? 1920;
            float s = canvas.ComputeScaleFactor(w, h);
            size = new Vector2(w / s, h / s);
            anchorMinField = anchorMaxField = Vector2.Zero;
            pivotField = new Vector2(0.5f, 0.5f);
            sizeDeltaField = size;
            anchorRef = Vector2.Zero;
            var wantPos = new Vector3(w * 0.5f, h * 0.5f, 0f);
            if (localPosition != wantPos) localPosition = wantPos;
            var wantScale = new Vector3(s, s, 1f);
            if (localScale != wantScale) localScale = wantScale;
            if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
        }
        else
        {
            Rect pr = default;
            if (parentField is RectTransform p) { p.Validate(); pr = p.rectCache; }
            var span = anchorMaxField - anchorMinField;
            size = new Vector2(pr.width * span.X + sizeDeltaField.X, pr.height * span.Y + sizeDeltaField.Y);
            var refPoint = new Vector2(
                pr.x + pr.width * Mathf.LerpUnclamped(anchorMinField.X, anchorMaxField.X, pivotField.X),
                pr.y + pr.height * Mathf.LerpUnclamped(anchorMinField.Y, anchorMaxField.Y, pivotField.Y));
            if (refPoint != anchorRef)
            {
                var lp = localPosition;
                localPosition = new Vector3(lp.X + refPoint.X - anchorRef.X, lp.Y + refPoint.Y - anchorRef.Y, lp.Z);
                anchorRef = refPoint;
            }
        }
        rectCache = new Rect(-pivotField.X * size.X, -pivotField.Y * size.Y, size.X, size.Y);
    }

    // ---- hierarchy hooks ----------------------------------------------------------------------------

    internal override void BeforeParentChange(Transform? newParent)
    {
        // The world pose is read before the move: bring both sides up to date first.
        Validate();
        if (newParent is RectTransform np) np.Validate();
    }

    internal override void AfterParentChange(bool worldPositionStays)
    {
        TouchLayout();
        if (worldPositionStays)
        {
            // The world position stays: the local position was recomputed for the new parent, so the
            // anchor reference must be the new parent's too (the anchored position changes).
            Rect pr = parentField is RectTransform p ? p.rect : default;
            anchorRef = new Vector2(
                pr.x + pr.width * Mathf.LerpUnclamped(anchorMinField.X, anchorMaxField.X, pivotField.X),
                pr.y + pr.height * Mathf.LerpUnclamped(anchorMinField.Y, anchorMaxField.Y, pivotField.Y));
        }
        // Otherwise the anchored position stays: the next validation moves the local position to the
        // new parent's anchors.
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        anchorRef = Vector2.Zero;
        TouchLayout();
    }
}
