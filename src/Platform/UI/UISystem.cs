using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// Runs the UI of a runtime.
///
/// Frame start: settles layout after a window or safe-area change, reads the mouse and sends pointer
/// events. The hit is the topmost raycast target under the pointer: layers (root canvases and nested
/// canvases that override sorting) from the highest sorting order down, and within a layer the last
/// drawn first (children after parents, later siblings after earlier ones). Inactive objects, disabled
/// graphics, graphics with raycastTarget off, groups that do not block raycasts and points outside a
/// RectMask2D never hit. Each event goes to the nearest object, from the hit upwards, that handles it:
/// enter/exit along the hovered chain, down, up, click (down and up on the same object), drag begin/
/// drag/end once the pointer moved past <see cref="dragThreshold"/> (a drag taken by another object
/// than the pressed one cancels the press: dragging a scroll view never clicks the tile under it),
/// and the wheel.
///
/// Then the keyboard and gamepad: see the focus part of this class (UISystem.Focus.cs).
///
/// Late pass: control transitions advance in real time, then <see cref="drawList"/> is rebuilt from
/// every active layer in sorting order, with clip rectangles for masks; the same walk records what the
/// focus can land on, and the focus ring is drawn around the selected control.
/// </summary>
public sealed partial class UISystem : RuntimeSystem
{
    /// <summary>Runs after the other systems in each phase, so that the late pass sees final poses.</summary>
    public override int Order => 100;

    /// <summary>What to draw this frame (window pixels, top-left origin, back to front).</summary>
    public UIDrawList drawList { get; } = new();

    /// <summary>Pixels the pointer must travel with the button held before a drag starts.</summary>
    public float dragThreshold = 10f;

    /// <summary>A button, toggle or dropdown was clicked (the game plays its click sound here).</summary>
    public event Action<Selectable>? clicked;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> layers = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<IScreenFitter> fitters = new();
    private readonly List<IScreenFitter> fitterScratch = new();
    private readonly List<GameObject> entered = new();
    private readonly List<GameObject> chainScratch = new();
    private readonly PointerEventData ped = new();
    private bool layersDirty = true;
    private long canvasSeq;
    private int lastScreenVersion = -1;
    private int lastEpoch = -1;
    private bool hadPointer;
    private Vector2 lastPointer;

    private static readonly LayerComparer layerComparer = new();

    // ---- public queries --------------------------------------------------------------------------

    /// <summary>The topmost object under the pointer at the last frame start, or null.</summary>
    public GameObject? hoveredObject => entered.Count > 0 ? entered[0] : null;

    /// <summary>The pointer is over some UI that takes clicks (3D picking should ignore the click).</summary>
    public bool isPointerOverUI => ped.pointerCurrentRaycast != null;

    /// <summary>The pointer state of the current press (or the last pointer position).</summary>
    public PointerEventData pointer => ped;

    /// <summary>True when the hovered object is <paramref name="c"/>'s object or lies below it.</summary>
    public bool IsPointerOver(Component c)
    {
        var hit = ped.pointerCurrentRaycast;
        if (hit == null || c == null) return false;
        var target = c.transform;
        for (var t = hit.transform; t != null; t = t.parentField) if (t == target) return true;
        return false;
    }

    /// <summary>The topmost raycast target at a window point (pixels, origin bottom left).</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        EnsureLayers();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!LayerBlocksRaycasts(layer)) continue;
            var hit = RaycastNode(layer.transform, screenPoint, true);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- registration ------------------------------------------------------------------------------

    protected internal override void Initialize() => Runtime.hierarchyChanged += OnHierarchyChanged;

    public override void Dispose()
    {
        if (runtime != null) runtime.hierarchyChanged -= OnHierarchyChanged;
    }

    internal void RegisterCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) { c.enableSeq = ++canvasSeq; canvases.Add(c); }
        layersDirty = true;
        RectTransform.TouchLayout();
    }

    internal void UnregisterCanvas(Canvas c) { canvases.Remove(c); layersDirty = true; }
    internal void MarkCanvasOrderDirty() => layersDirty = true;
    internal void RegisterSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void UnregisterSelectable(Selectable s) => selectables.Remove(s);
    /// <summary>Tells <paramref name="f"/> of every window change from now on (call it when enabled).</summary>
    public void RegisterFitter(IScreenFitter f) { if (!fitters.Contains(f)) fitters.Add(f); }
    public void UnregisterFitter(IScreenFitter f) => fitters.Remove(f);
    internal void RaiseClicked(Selectable s)
    {
        try { clicked?.Invoke(s); }
        catch (Exception e) { FrameFaults.Report(e, "UISystem.clicked listener"); }
    }

    private void EnsureLayers()
    {
        if (!layersDirty) return;
        layersDirty = false;
        layers.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isDrawRoot) layers.Add(c);
        }
        layers.Sort(layerComparer);
    }

    private sealed class LayerComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.sortingOrder.CompareTo(b!.sortingOrder);
            return c != 0 ? c : a.enableSeq.CompareTo(b.enableSeq);
        }
    }

    /// <summary>A parent, sibling or activation change: tell the components below a canvas, and redo the
    /// layer list (a nested canvas may have become a root or stopped being one).</summary>
    private void OnHierarchyChanged(Transform t)
    {
        layersDirty = true;   // (rect layout is told by the rect transforms themselves)
        bool under = false;
        for (var p = t; p != null; p = p.parentField)
            if (p.owner != null && p.owner.GetComponent<Canvas>() != null) { under = true; break; }
        if (under || WasUnderCanvas(t)) NotifyCanvasChange(t, under);
    }

    private static bool WasUnderCanvas(Transform t) => t is RectTransform r && r.underCanvas;

    private static void NotifyCanvasChange(Transform t, bool under)
    {
        if (t is RectTransform r) r.underCanvas = under;
        var go = t.owner;
        if (go == null || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken && !c.isDestroyed) Runtime.Call(c, static x => x.RunCanvasHierarchyChanged(), "OnCanvasHierarchyChanged");
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) NotifyCanvasChange(ch[i], under);
    }

    // ---- frame start: layout and pointer events ------------------------------------------------------

    protected internal override void FrameStart()
    {
        var rt = Runtime;
        int sv = rt.screen.version;
        if (sv != lastScreenVersion)
        {
            // A copy: a fitter may switch others on or off.
            fitterScratch.Clear();
            fitterScratch.AddRange(fitters);
            foreach (var f in fitterScratch)
            {
                try { f.FitToScreen(); }
                catch (Exception e) { Log.Exception(e, $"{f.GetType().Name} fitting to the window"); }
            }
        }
        if (sv != lastScreenVersion || RectTransform.currentEpoch != lastEpoch)
        {
            // Settle every rectangle now, so game code reading local positions in Update sees the new layout.
            for (int i = 0; i < canvases.Count; i++) RectTransform.ValidateTree(canvases[i].transform);
            lastScreenVersion = sv;
            lastEpoch = RectTransform.currentEpoch;
        }
        EnsureLayers();
        ProcessPointer(rt.input, (float)rt.time.unscaledTime);
        ProcessNavigation(rt.input);
    }

    private void ProcessPointer(InputState input, float now)
    {
        var pos = input.mousePosition;
        ped.delta = hadPointer ? pos - lastPointer : Vector2.Zero;
        ped.position = pos;
        lastPointer = pos;
        hadPointer = true;
        ped.button = 0;

        var hit = input.mousePresent ? Raycast(pos) : null;
        ped.pointerCurrentRaycast = hit;
        // The mouse in use hides the focus ring until a navigation key or the gamepad is used again.
        if (ped.delta.LengthSquared() > 4f || input.mouseDown[0]) focusVisible = false;
        UpdateHover(hit);

        if (input.mouseDown[0]) Press(hit, now);
        if (ped.pointerPress != null || ped.pointerDrag != null) Drag();
        if (input.mouseUp[0]) Release(hit);

        var scroll = input.scroll;
        if (scroll != Vector2.Zero && hit != null)
        {
            var go = HandlerObject<IScrollHandler>(hit);
            if (go != null)
            {
                ped.scrollDelta = scroll;
                ped.Reset();
                Send<IScrollHandler>(go, static (h, e) => h.OnScroll(e));
                ped.scrollDelta = Vector2.Zero;
            }
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        // The new chain: the hit and every ancestor. Exit what left the chain, enter what joined it.
        chainScratch.Clear();
        for (var t = hit?.transform; t != null; t = t.parentField) chainScratch.Add(t.owner!);
        bool same = chainScratch.Count == entered.Count;
        for (int i = 0; same && i < entered.Count; i++) same = ReferenceEquals(entered[i], chainScratch[i]);
        if (same) return;

        ped.Reset();
        for (int i = 0; i < entered.Count; i++)
        {
            var go = entered[i];
            if (!chainScratch.Contains(go) && !go.isDestroyed) Send<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        ped.pointerEnter = hit;
        for (int i = 0; i < chainScratch.Count; i++)
        {
            var go = chainScratch[i];
            if (!entered.Contains(go)) Send<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        entered.Clear();
        entered.AddRange(chainScratch);
    }

    private void Press(GameObject? hit, float now)
    {
        ped.Reset();
        ped.pressPosition = ped.position;
        ped.pressTime = now;
        ped.eligibleForClick = true;
        ped.dragging = false;
        ped.rawPointerPress = hit;
        var down = HandlerObject<IPointerDownHandler>(hit);
        SelectPressed(hit);
        if (down != null) Send<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        ped.pointerPress = down ?? HandlerObject<IPointerClickHandler>(hit);
        ped.pointerDrag = HandlerObject<IDragHandler>(hit);
        if (ped.pointerDrag != null) Send<IInitializePotentialDragHandler>(ped.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag()
    {
        var dragGo = ped.pointerDrag;
        if (dragGo == null || !dragGo.activeInHierarchy) { ped.dragging = false; return; }
        if (!ped.dragging && (ped.position - ped.pressPosition).Length() >= dragThreshold)
        {
            ped.Reset();
            Send<IBeginDragHandler>(dragGo, static (h, e) => h.OnBeginDrag(e));
            ped.dragging = true;
            if (!ReferenceEquals(ped.pointerPress, dragGo) && ped.pointerPress != null)
            {
                // Another object takes the drag: the pressed one is released without a click.
                var press = ped.pointerPress;
                ped.pointerPress = null;
                ped.eligibleForClick = false;
                Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            }
        }
        if (ped.dragging && ped.delta != Vector2.Zero)
        {
            ped.Reset();
            Send<IDragHandler>(dragGo, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(GameObject? hit)
    {
        ped.Reset();
        var press = ped.pointerPress;
        if (press != null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var click = HandlerObject<IPointerClickHandler>(hit);
        if (press != null && ReferenceEquals(press, click) && ped.eligibleForClick)
            Send<IPointerClickHandler>(click!, static (h, e) => h.OnPointerClick(e));
        if (ped.dragging && ped.pointerDrag != null && !ped.pointerDrag.isDestroyed)
            Send<IEndDragHandler>(ped.pointerDrag, static (h, e) => h.OnEndDrag(e));
        ped.pointerPress = null;
        ped.rawPointerPress = null;
        ped.pointerDrag = null;
        ped.dragging = false;
        ped.eligibleForClick = false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of the kind.</summary>
    internal static GameObject? HandlerObject<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parentField)
        {
            var comps = t.owner!.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return t.owner;
        }
        return null;
    }

    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class => Send(go, ped, call);

    /// <summary>Calls every active handler of the kind on the object (a handler that throws is logged).</summary>
    private static void Send<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class
    {
        if (go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is Behaviour b && b.isActiveAndEnabled)
            {
                try { call(h, data); }
                catch (Exception e) { FrameFaults.Report(e, $"{comps[i].GetType().Name} {typeof(T).Name} on '{go.name}'"); }
            }
        }
    }

    // ---- hit testing -----------------------------------------------------------------------------------

    private static bool LayerBlocksRaycasts(Canvas layer)
    {
        for (var t = layer.transform.parentField; t != null; t = t.parentField)
        {
            var g = t.owner!.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }

    private static GameObject? RaycastNode(Transform t, Vector2 p, bool isLayerRoot)
    {
        var go = t.owner!;
        if (!go.activeInHierarchyField || go.isDestroyed) return null;
        var comps = go.components;
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isLayerRoot && c.isActiveAndEnabled && c.isDrawRoot: return null;   // its own layer
                case CanvasGroup g when g.enabled && !g.blocksRaycasts: return null;
                case RectMask2D m when m.enabled && t is RectTransform mr:
                    if (!RectTransformUtility.RectangleContainsScreenPoint(mr, p)) return null;
                    break;
                case Graphic: hasGraphic = true; break;
            }
        }
        var ch = t.children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(ch[i], p, false);
            if (hit != null) return hit;
        }
        if (!hasGraphic || t is not RectTransform rt) return null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, p, out var local)) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.isActiveAndEnabled && gr.IsRaycastLocationValid(local)) return go;
        return null;
    }

    // ---- late pass: transitions and the draw list ---------------------------------------------------

    protected internal override void LatePass()
    {
        var rt = Runtime;
        float dt = rt.time.unscaledDeltaTime;
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateTransition(dt);
        Rebuild(rt.screen.width, rt.screen.height);
    }

    /// <summary>Rebuilds <see cref="drawList"/> now (the late pass does it every frame).</summary>
    public void Rebuild() => Rebuild(Runtime.screen.width, Runtime.screen.height);

    private void Rebuild(int w, int h)
    {
        drawList.Clear();
        navEntries.Clear();
        navScopes.Clear();
        EnsureLayers();
        var clip = new Rect(0, 0, w, h);
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            float alpha = 1f;
            for (var t = layer.transform.parentField; t != null; t = t.parentField)
            {
                var g = t.owner!.GetComponent<CanvasGroup>();
                if (g != null && g.enabled) alpha *= g.alpha;
            }
            if (alpha <= 0f) continue;
            var ctx = new UIDrawContext { k = 1f, o = Vector2.Zero, screenHeight = h, alpha = alpha, clip = clip, scope = -1 };
            DrawNode(layer.transform, ref ctx, true);
        }
        ResolveFocus();
        AddFocusRing();
    }

    private void DrawNode(Transform t, ref UIDrawContext parentCtx, bool isLayerRoot)
    {
        var go = t.owner!;
        if (!go.activeInHierarchyField || go.isDestroyed) return;
        var r = t as RectTransform;
        r?.Validate();
        var ctx = parentCtx;
        var comps = go.components;
        bool hasGraphic = false, mask = false;
        Selectable? control = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isLayerRoot && c.isActiveAndEnabled && c.isDrawRoot: return;   // drawn as its own layer
                case CanvasGroup g when g.enabled: ctx.alpha *= g.alpha; break;
                case RectMask2D m when m.enabled && r != null: mask = true; break;
                case FocusScope f when f.enabled: ctx.scope = AddScope(f); break;
                case ScrollRect sr when sr.enabled: ctx.scrollable = true; break;
                case ScrollSnap ss when ss.enabled: ctx.scrollable = true; break;
                case Selectable s when r != null && s.isActiveAndEnabled:
                {
                    control ??= s;
                    if (s.feedbackScaleCurrent == 1f) break;
                    // Press feedback: scale this subtree about the control's centre, at draw time only.
                    var c = Vector3.Transform(new Vector3(r.rect.center, 0f), t.localToWorldMatrix);
                    var cw = new Vector2(c.X, c.Y) * ctx.k + ctx.o;
                    float ks = s.feedbackScaleCurrent;
                    ctx.o = ks * (ctx.o - cw) + cw;
                    ctx.k *= ks;
                    break;
                }
                case Graphic: hasGraphic = true; break;
            }
        }
        if (ctx.alpha <= 0f) return;
        if (hasGraphic || mask || control != null)
        {
            ctx.world = t.localToWorldMatrix;
            ctx.Prepare();
        }
        int entry = control != null ? AddEntry(control, r!, in ctx) : -1;
        DrawContents(t, r, comps, ref ctx, in parentCtx, hasGraphic, mask);
        if (entry >= 0) SetEntryEnd(entry, drawList.commands.Count);
    }

    private void DrawContents(Transform t, RectTransform? r, List<Component> comps, ref UIDrawContext ctx, in UIDrawContext parentCtx, bool hasGraphic, bool mask)
    {
        if (hasGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
                {
                    try { gr.Populate(drawList, ref ctx); }
                    catch (Exception e) { FrameFaults.Report(e, $"{gr.GetType().Name} drawing on '{t.owner!.name}'"); }
                }
        }
        var ch = t.children;
        if (ch.Count == 0) return;
        if (mask)
        {
            var mr = ctx.ToWindow(r!.rect);
            var clip = Intersect(ctx.clip, mr);
            if (clip.width <= 0f || clip.height <= 0f) return;
            ctx.clip = clip;
            drawList.Add(new UIDrawCommand { kind = UIDrawKind.ClipPush, rect = clip });
            for (int i = 0; i < ch.Count; i++) DrawNode(ch[i], ref ctx, false);
            drawList.Add(new UIDrawCommand { kind = UIDrawKind.ClipPop, rect = parentCtx.clip });
        }
        else
        {
            for (int i = 0; i < ch.Count; i++) DrawNode(ch[i], ref ctx, false);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.MinMax(x0, y0, x1, y1);
    }
}
