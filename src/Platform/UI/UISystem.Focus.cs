namespace GrimGuess.Platform.UI;

/// <summary>
/// The keyboard and gamepad focus. One control at a time is selected. The focus belongs to the topmost
/// open <see cref="FocusScope"/> (a popup, an overlay, a screen that handles Esc), or, when none is
/// open, to the controls of the plain canvases together; it only lands on controls of that group that
/// are drawn, interactable, <see cref="Selectable.navigable"/> and on the window (or inside a scroll
/// view, which then scrolls them into view).
///
/// Each frame start: the arrows, D-pad and left stick (<see cref="Input.navigationMove"/>, with repeat)
/// send the focused control a move (a slider takes its own axis) and otherwise move the focus to the
/// best neighbour in that direction; Tab and Shift+Tab walk the controls in reading order (rows from the
/// top, each from the left), wrapping; Enter, Space and gamepad A submit the focused control (buttons
/// click, toggles flip, a dropdown opens its list); Esc and gamepad B cancel (see <see cref="FocusScope"/>).
/// A press of any of them shows the focus ring; moving or pressing the mouse hides it. With nothing
/// focused, a press (but Esc) only lands the focus on the group's first control. While the ring is
/// hidden, a step goes first to what is under the pointer (a paged view turns its page). A click
/// selects the control it lands on.
///
/// Each late pass, after the walk that draws the UI: when the focus group changed (a popup opened or
/// closed), the focus goes to the control the group had when it last lost the focus, else its
/// <see cref="FocusScope.firstSelected"/>, else the first control in reading order (controls in view
/// first) — as soon as one can take it. A selected control that went away (hidden, disabled, off the
/// window) is replaced the same way while the ring shows, and simply dropped while the mouse is in
/// use. Then the ring is added
/// to the draw list right after the selected control's subtree, so it sits above the control, inside
/// the same clip, and follows its hover and press scale.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>The UI system of the calling thread's runtime (made on first use), or null without one.</summary>
    public static UISystem? current => Runtime.CurrentOrNull?.GetSystem<UISystem>();

    /// <summary>Keyboard and gamepad navigation on (the default).</summary>
    public bool navigationEnabled = true;
    /// <summary>Colour of the focus ring (the backend adds a dark edge for contrast).</summary>
    public Color focusRingColor = Color.white;
    /// <summary>Ring width and its gap outside the control, in canvas units.</summary>
    public float focusRingWidth = 10f;
    public float focusRingGap = 12f;

    /// <summary>The selection changed (to the control, or to none).</summary>
    public event Action<Selectable?>? selectionChanged;

    private struct NavEntry
    {
        public Selectable control;
        /// <summary>As drawn this frame: window pixels, top-left origin.</summary>
        public Rect rect;
        public float radius, rotation, scale, alpha;
        /// <summary>Innermost focus scope (index of <see cref="navScopes"/>), -1 for none.</summary>
        public int scope;
        /// <summary>Draw-list index just after the control's subtree.</summary>
        public int end;
        public bool candidate;
        /// <summary>In view: on the window, not clipped away or scrolled out of view.</summary>
        public bool onWindow;
    }

    private readonly List<NavEntry> navEntries = new();
    private readonly List<FocusScope> navScopes = new();
    private readonly List<int> orderScratch = new();
    private readonly BaseEventData navEvent = new();
    private readonly AxisEventData axisEvent = new();
    private ReadingOrderComparer? readingComparer;
    private Selectable? selectedField;
    private FocusScope? focusOwner;
    private Selectable? screenRemembered;
    /// <summary>Index of the focused scope in this frame's walk (-1: the plain canvases).</summary>
    private int focusGroup = -1;
    /// <summary>The focused group opened without anything to land on: its first pick is still to come.</summary>
    private bool pendingPick;

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public Selectable? selected => selectedField is { } s && !s.isDestroyed ? s : null;

    /// <summary>The focus ring shows: set by navigation keys and the gamepad, cleared by the mouse.</summary>
    public bool focusVisible { get; set; }

    /// <summary>The open scope that has the focus, or null when the plain canvases share it.</summary>
    public FocusScope? focusScope => focusOwner is { } f && !f.isDestroyed ? f : null;

    /// <summary>Moves the focus to <paramref name="control"/> (scrolled into view), or clears it. A
    /// control outside the focused group keeps the focus only until the next late pass.</summary>
    public void SetSelected(Selectable? control) => Select(control, scrollIntoView: true);

    // ---- commands (the keys call these; the game may too) ----------------------------------------------

    /// <summary>One navigation step: the focused control may take it, else the focus moves to the
    /// nearest control in that direction (nothing happens at an edge).</summary>
    public void Navigate(MoveDirection direction)
    {
        if (direction == MoveDirection.None) return;
        var s = selected;
        int from = s != null ? FindCandidate(s) : -1;
        if (from < 0) { Select(FirstInReadingOrder(), scrollIntoView: true); return; }
        axisEvent.Reset();
        axisEvent.moveDir = direction;
        SendNav<IMoveHandler>(s!.gameObject, axisEvent, static (h, e) => h.OnMove((AxisEventData)e));
        if (axisEvent.used) return;
        int to = Neighbour(from, direction);
        if (to >= 0) Select(navEntries[to].control, scrollIntoView: true);
    }

    /// <summary>The next (or previous) control in reading order, wrapping around.</summary>
    public void Tab(bool backwards = false)
    {
        BuildReadingOrder(orderScratch);
        int n = orderScratch.Count;
        if (n == 0) return;
        var s = selected;
        int at = -1;
        for (int i = 0; i < n; i++) if (ReferenceEquals(navEntries[orderScratch[i]].control, s)) { at = i; break; }
        int next = at < 0 ? (backwards ? n - 1 : 0) : (at + (backwards ? n - 1 : 1)) % n;
        Select(navEntries[orderScratch[next]].control, scrollIntoView: true);
    }

    /// <summary>Presses the focused control (Enter, Space, gamepad A).</summary>
    public void Submit()
    {
        var s = selected;
        if (s == null || FindCandidate(s) < 0) return;
        var go = s.gameObject;
        if (HandlerObject<ISubmitHandler>(go) != go) return;
        s.FlashPressed();
        navEvent.Reset();
        SendNav<ISubmitHandler>(go, navEvent, static (h, e) => h.OnSubmit(e));
    }

    /// <summary>Esc / B found no open scope that handles a cancel: a screen that backs out on Esc (to the
    /// screen before it) listens here, so that it needs no scope of its own and keeps the plain focus.</summary>
    public event Action? unhandledCancel;

    /// <summary>Esc / gamepad B: the focused scope's cancel, or that of the nearest open scope below it
    /// that has one. Returns false when no open scope handles a cancel (and raises <see cref="unhandledCancel"/>).</summary>
    public bool Cancel()
    {
        for (int i = Math.Min(focusGroup, navScopes.Count - 1); i >= 0; i--)
        {
            var sc = navScopes[i];
            if (sc.isDestroyed || !sc.isActiveAndEnabled || !sc.handlesCancel) continue;
            if (sc.cancelButton is { } b)
            {
                // A close button that cannot be pressed yet (an ad's countdown) means: not yet.
                if (b.IsActive() && b.IsInteractable()) { b.FlashPressed(); b.Press(); }
                return true;
            }
            sc.onCancel.Invoke();
            navEvent.Reset();
            SendNav<ICancelHandler>(sc.gameObject, navEvent, static (h, e) => h.OnCancel(e));
            return true;
        }
        try { unhandledCancel?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "UISystem.unhandledCancel listener"); }
        return false;
    }

    // ---- frame start -------------------------------------------------------------------------------

    private void ProcessNavigation(InputState input)
    {
        if (!navigationEnabled) return;
        var move = input.navigationMove;
        bool tab = input.down[(int)KeyCode.Tab];
        bool submit = input.down[(int)KeyCode.Return] || input.down[(int)KeyCode.KeypadEnter] || input.down[(int)KeyCode.Space]
            || input.padDown[(int)GamepadButton.A];
        bool cancel = input.down[(int)KeyCode.Escape] || input.padDown[(int)GamepadButton.B];
        if (move == MoveDirection.None && !tab && !submit && !cancel)
        {
            if (input.anyPadDown) focusVisible = true;
            return;
        }
        if (move != MoveDirection.None && !focusVisible && !tab && !submit && !cancel && MoveUnderPointer(move)) return;
        focusVisible = true;
        // Nothing focused (or it went since the last late pass): this press only lands the focus, and
        // shows where it is; the next one acts. Esc acts at once.
        bool landed = false;
        if (selected is not { } s || FindCandidate(s) < 0) { ResolveFocus(); landed = true; }
        if (cancel) Cancel();
        else if (landed) return;
        else if (submit) Submit();
        else if (tab) Tab(backwards: input.held[(int)KeyCode.LeftShift] || input.held[(int)KeyCode.RightShift]);
        else Navigate(move);
    }

    /// <summary>While the mouse is in use, a step goes first to what is under the pointer (a paged view
    /// turns its page); true when something there took it, and the ring stays hidden.</summary>
    private bool MoveUnderPointer(MoveDirection move)
    {
        var go = HandlerObject<IMoveHandler>(ped.pointerCurrentRaycast);
        if (go == null) return false;
        axisEvent.Reset();
        axisEvent.moveDir = move;
        SendNav<IMoveHandler>(go, axisEvent, static (h, e) => h.OnMove((AxisEventData)e));
        return axisEvent.used;
    }

    /// <summary>A press selects the control it lands on (the ring stays hidden: the mouse is in use).</summary>
    private void SelectPressed(GameObject? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parentField)
        {
            var comps = t.owner!.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Selectable s || !s.isActiveAndEnabled) continue;
                if (s.navigable && s.IsInteractable()) Select(s, scrollIntoView: false);
                return;
            }
        }
    }

    internal void Select(Selectable? control, bool scrollIntoView)
    {
        if (control != null && control.isDestroyed) control = null;
        if (ReferenceEquals(control, selectedField)) return;
        var old = selectedField;
        selectedField = control;
        if (old != null && !old.isDestroyed)
        {
            navEvent.Reset();
            SendNav<IDeselectHandler>(old.gameObject, navEvent, static (h, e) => h.OnDeselect(e));
        }
        if (control != null)
        {
            navEvent.Reset();
            SendNav<ISelectHandler>(control.gameObject, navEvent, static (h, e) => h.OnSelect(e));
            if (scrollIntoView) ScrollIntoView(control);
        }
        try { selectionChanged?.Invoke(control); }
        catch (Exception e) { FrameFaults.Report(e, "UISystem.selectionChanged listener"); }
    }

    /// <summary>The nearest scroll view above the control brings it into view.</summary>
    private static void ScrollIntoView(Selectable control)
    {
        var rt = control.rectTransform;
        for (var t = rt.parentField; t != null; t = t.parentField)
        {
            var comps = t.owner!.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case ScrollRect sr when sr.isActiveAndEnabled && sr.content != null && rt.IsChildOf(sr.content):
                        sr.ScrollToShow(rt);
                        return;
                    case ScrollSnap ss when ss.isActiveAndEnabled:
                        ss.ScrollToShow(rt);
                        return;
                }
            }
        }
    }

    private static void SendNav<T>(GameObject go, BaseEventData e, Action<T, BaseEventData> call) where T : class => Send(go, e, call);

    // ---- the walk (called while the draw list is built) ----------------------------------------------

    private int AddScope(FocusScope f)
    {
        navScopes.Add(f);
        return navScopes.Count - 1;
    }

    private int AddEntry(Selectable s, RectTransform r, in UIDrawContext ctx)
    {
        var rect = ctx.ToWindow(r.rect);
        float radius = s.targetGraphic is Image img && img.sprite == null ? img.cornerRadius * ctx.scale : 20f * ctx.scale;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.width, rect.height) * 0.5f));
        // In view: inside the window and any mask around it (the clip holds both).
        var clip = ctx.clip;
        bool onWindow = rect.xMax > clip.xMin && rect.xMin < clip.xMax && rect.yMax > clip.yMin && rect.yMin < clip.yMax;
        navEntries.Add(new NavEntry
        {
            control = s,
            rect = rect,
            radius = radius,
            rotation = ctx.rotation,
            scale = ctx.scale,
            alpha = ctx.alpha,
            scope = ctx.scope,
            end = drawList.commands.Count,
            candidate = s.navigable && rect.width > 0f && rect.height > 0f && (onWindow || ctx.scrollable) && s.IsInteractable(),
            onWindow = onWindow,
        });
        return navEntries.Count - 1;
    }

    private void SetEntryEnd(int entry, int end)
    {
        var e = navEntries[entry];
        e.end = end;
        navEntries[entry] = e;
    }

    // ---- late pass: who has the focus, and the ring ----------------------------------------------------

    private void ResolveFocus()
    {
        int top = navScopes.Count - 1;
        while (top >= 0 && (navScopes[top].isDestroyed || !navScopes[top].isActiveAndEnabled)) top--;
        var owner = top >= 0 ? navScopes[top] : null;
        focusGroup = top;
        Selectable? pick;
        if (!ReferenceEquals(owner, focusOwner))
        {
            // A group still open (covered by a popup) remembers where its focus was.
            var cur = selectedField;
            if (cur != null && !cur.isDestroyed)
            {
                if (focusOwner == null) screenRemembered = cur;
                else if (!focusOwner.isDestroyed && focusOwner.isActiveAndEnabled) focusOwner.remembered = cur;
            }
            focusOwner = owner;
            if (owner == null) { pick = screenRemembered; screenRemembered = null; }
            else { pick = owner.remembered; owner.remembered = null; }
            if (pick == null || FindCandidate(pick) < 0) pick = DefaultPick(owner);
            // Nothing to land on yet (an ad's close button still greyed): keep trying.
            pendingPick = pick == null;
            Select(pick, scrollIntoView: false);
            return;
        }
        if (selectedField is { } s && FindCandidate(s) >= 0) return;
        // The selected control went away. With the mouse in use, nothing takes its place until a key
        // asks for the focus, unless the group has not had its first pick yet.
        pick = focusVisible || pendingPick ? DefaultPick(owner) : null;
        if (pick != null) pendingPick = false;
        Select(pick, scrollIntoView: false);
    }

    private Selectable? DefaultPick(FocusScope? owner)
    {
        var first = owner?.firstSelected;
        return first != null && FindCandidate(first) >= 0 ? first : FirstInReadingOrder();
    }

    private void AddFocusRing()
    {
        if (!focusVisible || selectedField == null) return;
        int i = FindCandidate(selectedField);
        if (i < 0) return;
        var e = navEntries[i];
        float gap = focusRingGap * e.scale;
        var c = focusRingColor;
        drawList.commands.Insert(e.end, new UIDrawCommand
        {
            kind = UIDrawKind.FocusRing,
            rect = new Rect(e.rect.x - gap, e.rect.y - gap, e.rect.width + 2f * gap, e.rect.height + 2f * gap),
            cornerRadius = e.radius + gap,
            outlineWidth = MathF.Max(2f, focusRingWidth * e.scale),
            rotation = e.rotation,
            color = new Color(c.r, c.g, c.b, c.a * e.alpha),
        });
    }

    // ---- geometry ------------------------------------------------------------------------------------

    /// <summary>The entry of a control that the focus may land on now, or -1.</summary>
    private int FindCandidate(Selectable s)
    {
        if (s.isDestroyed || !s.isActiveAndEnabled || !s.IsInteractable()) return -1;
        for (int i = 0; i < navEntries.Count; i++)
        {
            var e = navEntries[i];
            if (ReferenceEquals(e.control, s)) return e.candidate && e.scope == focusGroup ? i : -1;
        }
        return -1;
    }

    private bool IsCandidate(in NavEntry e) =>
        e.candidate && e.scope == focusGroup && !e.control.isDestroyed && e.control.isActiveAndEnabled && e.control.IsInteractable();

    /// <summary>The topmost control, then the leftmost of the row it starts; controls in view first
    /// (a scroll view's hidden rows come only when nothing else is left).</summary>
    private Selectable? FirstInReadingOrder() => FirstInReadingOrder(inView: true) ?? FirstInReadingOrder(inView: false);

    private Selectable? FirstInReadingOrder(bool inView)
    {
        int top = -1;
        for (int i = 0; i < navEntries.Count; i++)
        {
            var e = navEntries[i];
            if (IsCandidate(e) && (!inView || e.onWindow) && (top < 0 || e.rect.center.Y < navEntries[top].rect.center.Y)) top = i;
        }
        if (top < 0) return null;
        var row = navEntries[top].rect;
        int best = top;
        for (int i = 0; i < navEntries.Count; i++)
        {
            var e = navEntries[i];
            if (IsCandidate(e) && (!inView || e.onWindow) && e.rect.center.Y < row.yMax && e.rect.center.X < navEntries[best].rect.center.X) best = i;
        }
        return navEntries[best].control;
    }

    /// <summary>The focus group's controls in reading order: rows from the top (a control joins the row
    /// of the first one whose height its centre lies in), each row from the left, and controls stacked
    /// within a row (centres across within a pixel) from the top.</summary>
    private void BuildReadingOrder(List<int> order)
    {
        order.Clear();
        for (int i = 0; i < navEntries.Count; i++) if (IsCandidate(navEntries[i])) order.Add(i);
        readingComparer ??= new ReadingOrderComparer(navEntries);
        readingComparer.byX = false;
        order.Sort(readingComparer);
        int start = 0;
        while (start < order.Count)
        {
            float bottom = navEntries[order[start]].rect.yMax;
            int end = start + 1;
            while (end < order.Count && navEntries[order[end]].rect.center.Y < bottom) end++;
            readingComparer.byX = true;
            order.Sort(start, end - start, readingComparer);
            // Controls of a row one above the other (a tile and the strip on it) share their centre across
            // but for rounding, which content gliding under them changes from frame to frame: among those
            // within a pixel of each other, the upper one comes first, so the order holds still.
            readingComparer.byX = false;
            for (int i = start; i < end;)
            {
                int j = i + 1;
                while (j < end && navEntries[order[j]].rect.center.X - navEntries[order[j - 1]].rect.center.X < 1f) j++;
                if (j - i > 1) order.Sort(i, j - i, readingComparer);
                i = j;
            }
            start = end;
        }
    }

    private sealed class ReadingOrderComparer : IComparer<int>
    {
        private readonly List<NavEntry> entries;
        public bool byX;
        public ReadingOrderComparer(List<NavEntry> entries) { this.entries = entries; }
        public int Compare(int a, int b)
        {
            var ca = entries[a].rect.center;
            var cb = entries[b].rect.center;
            int c = byX ? ca.X.CompareTo(cb.X) : ca.Y.CompareTo(cb.Y);
            return c != 0 ? c : a.CompareTo(b);
        }
    }

    /// <summary>
    /// The best control from <paramref name="from"/> in a direction, or -1. Only controls whose centre
    /// lies ahead count. Those that overlap the current one across the direction (the same row for left
    /// and right, the same column for up and down) come first, nearest edge to edge, then nearest centre
    /// line; without any, the one with the least edge gap plus twice the sideways gap.
    /// </summary>
    private int Neighbour(int from, MoveDirection dir)
    {
        var a = navEntries[from].rect;
        var ca = a.center;
        int bestOverlap = -1, bestOther = -1;
        float overlapMajor = float.MaxValue, overlapOffset = float.MaxValue, otherScore = float.MaxValue;
        for (int i = 0; i < navEntries.Count; i++)
        {
            if (i == from) continue;
            var e = navEntries[i];
            if (!IsCandidate(e)) continue;
            var b = e.rect;
            var cb = b.center;
            float ahead, major, minorGap, offset;
            // Window pixels are y down: Up is towards smaller y.
            switch (dir)
            {
                case MoveDirection.Right:
                    ahead = cb.X - ca.X; major = b.xMin - a.xMax;
                    minorGap = MathF.Max(b.yMin - a.yMax, a.yMin - b.yMax); offset = MathF.Abs(cb.Y - ca.Y); break;
                case MoveDirection.Left:
                    ahead = ca.X - cb.X; major = a.xMin - b.xMax;
                    minorGap = MathF.Max(b.yMin - a.yMax, a.yMin - b.yMax); offset = MathF.Abs(cb.Y - ca.Y); break;
                case MoveDirection.Down:
                    ahead = cb.Y - ca.Y; major = b.yMin - a.yMax;
                    minorGap = MathF.Max(b.xMin - a.xMax, a.xMin - b.xMax); offset = MathF.Abs(cb.X - ca.X); break;
                case MoveDirection.Up:
                    ahead = ca.Y - cb.Y; major = a.yMin - b.yMax;
                    minorGap = MathF.Max(b.xMin - a.xMax, a.xMin - b.xMax); offset = MathF.Abs(cb.X - ca.X); break;
                default: return -1;
            }
            if (ahead <= 0.5f) continue;
            major = MathF.Max(0f, major);
            if (minorGap < 0f)
            {
                if (major < overlapMajor - 0.5f || (major <= overlapMajor + 0.5f && offset < overlapOffset))
                {
                    bestOverlap = i; overlapMajor = major; overlapOffset = offset;
                }
            }
            else
            {
                float score = major + 2f * minorGap + 0.1f * offset;
                if (score < otherScore) { bestOther = i; otherScore = score; }
            }
        }
        return bestOverlap >= 0 ? bestOverlap : bestOther;
    }
}
