namespace GrimGuess.Platform.UI;

/// <summary>Tints of a control's states; multipliers of its graphic's colour (above 1 brightens).</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>Seconds (real time) to ease from one state's tint and scale to the next.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f),
        pressedColor = new Color(0.84f, 0.84f, 0.87f, 1f),
        disabledColor = new Color(0.72f, 0.72f, 0.75f, 0.55f),
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// Base of the controls. Feedback: hovering (or the visible keyboard focus) brightens the target graphic
/// and grows the control a little, pressing (or submitting from the keyboard) darkens and shrinks it, a
/// disabled control is greyed and see-through. The scale is applied at draw time around the control's
/// centre, so hit areas and game tweens of localScale are left alone. Transitions run in real time
/// (menus work while the game is paused).
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableField = true;
    /// <summary>The graphic that shows the state (defaults to the graphic on the same object).</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Grow on hover and shrink on press.</summary>
    public bool scaleFeedback = true;
    public float highlightedScale = 1.03f;
    public float pressedScale = 0.93f;
    /// <summary>The keyboard and gamepad focus can land here (off: mouse only).</summary>
    public bool navigable = true;

    [NonSerialized] private bool pointerInside;
    [NonSerialized] private float submitFlash;
    [NonSerialized] private bool pointerDown;
    [NonSerialized] private Color tintCurrent = Color.white;
    [NonSerialized] internal float feedbackScaleCurrent = 1f;
    [NonSerialized] private bool snapNext = true;

    public bool interactable
    {
        get => interactableField;
        set { if (interactableField == value) return; interactableField = value; if (!value) pointerDown = false; }
    }

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactableField) return false;
        for (var t = transform; t != null; t = t.parentField)
        {
            var g = t.owner!.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public bool isPointerInside => pointerInside;
    /// <summary>Held down with the pointer still over it.</summary>
    public bool isPressed => pointerDown && pointerInside && IsInteractable();
    public bool isHighlighted => pointerInside && !pointerDown && IsInteractable();

    /// <summary>Holds the UI system's keyboard and gamepad focus.</summary>
    public bool isSelected => System?.selected == this;
    /// <summary>Selected, with the focus ring showing (the keyboard or gamepad is in use).</summary>
    public bool hasVisibleFocus => System is { } s && s.focusVisible && s.selected == this;

    /// <summary>Shows the pressed look for a moment (a press from the keyboard or gamepad).</summary>
    internal void FlashPressed() => submitFlash = 0.12f;

    protected override void Awake()
    {
        base.Awake();
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        snapNext = true;
        System?.RegisterSelectable(this);
    }

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        submitFlash = 0f;
        feedbackScaleCurrent = 1f;
        Runtime.CurrentOrNull?.FindSystem<UISystem>()?.UnregisterSelectable(this);
    }

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    /// <summary>Eases tint and scale towards the current state (called by the UI system each frame).</summary>
    internal virtual void UpdateTransition(float dt)
    {
        Color wantTint;
        float wantScale = 1f;
        bool flash = submitFlash > 0f;
        if (flash) submitFlash -= dt;
        if (!IsInteractable()) wantTint = colors.disabledColor;
        else if ((pointerDown && pointerInside) || flash) { wantTint = colors.pressedColor; wantScale = pressedScale; }
        else if (pointerInside || hasVisibleFocus) { wantTint = colors.highlightedColor; wantScale = highlightedScale; }
        else wantTint = colors.normalColor;
        if (!scaleFeedback) wantScale = 1f;

        float f = snapNext || colors.fadeDuration <= 0f ? 1f : 1f - MathF.Exp(-dt * 3f / colors.fadeDuration);
        snapNext = false;
        tintCurrent = new Color(
            tintCurrent.r + (wantTint.r - tintCurrent.r) * f,
            tintCurrent.g + (wantTint.g - tintCurrent.g) * f,
            tintCurrent.b + (wantTint.b - tintCurrent.b) * f,
            tintCurrent.a + (wantTint.a - tintCurrent.a) * f);
        feedbackScaleCurrent += (wantScale - feedbackScaleCurrent) * f;
        if (MathF.Abs(feedbackScaleCurrent - wantScale) < 1e-4f) feedbackScaleCurrent = wantScale;
        if (targetGraphic != null) targetGraphic.tint = tintCurrent;
    }

    internal void NotifyClicked() => System?.RaiseClicked(this);
}

/// <summary>A pressable control: <see cref="onClick"/> runs on press and release over it, or on
/// Enter / Space / gamepad A while it has the focus.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();
    public virtual void OnSubmit(BaseEventData e) => Press();

    /// <summary>Clicks the button from code (does nothing while it is inactive or not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        NotifyClicked();
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. <see cref="graphic"/> (a check mark) shows while on. In a <see cref="ToggleGroup"/>
/// at most one is on: turning one on turns the others off first (each with its own event), and unless
/// the group allows switching off, the one that is on stays on when clicked. Enter / Space / gamepad A
/// on the focused toggle acts as a click.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOnField;
    public Graphic? graphic;
    private ToggleGroup? groupField;
    public UIEvent<bool> onValueChanged = new();

    [NonSerialized] private float graphicAlpha = -1f;

    public bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            if (ReferenceEquals(groupField, value)) return;
            groupField?.Unregister(this);
            groupField = value;
            if (value != null && IsActive())
            {
                value.Register(this);
                if (isOnField) value.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        var g = groupField;
        bool inGroup = g != null && g.isActiveAndEnabled && IsActive();
        if (!value && inGroup && !g!.allowSwitchOff && !g.AnyOtherOn(this)) return;   // the last one on stays on
        isOnField = value;
        if (value && inGroup) g!.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData e) => Flip();
    public virtual void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        NotifyClicked();
        isOn = !isOnField;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        graphicAlpha = -1f;
        if (groupField != null)
        {
            groupField.Register(this);
            if (isOnField && groupField.isActiveAndEnabled) groupField.NotifyToggleOn(this, true);
        }
    }

    protected override void OnDisable()
    {
        groupField?.Unregister(this);
        base.OnDisable();
    }

    internal override void UpdateTransition(float dt)
    {
        base.UpdateTransition(dt);
        if (graphic == null) return;
        float want = isOnField ? 1f : 0f;
        float f = graphicAlpha < 0f ? 1f : 1f - MathF.Exp(-dt * 3f / 0.1f);
        graphicAlpha = graphicAlpha < 0f ? want : graphicAlpha + (want - graphicAlpha) * f;
        if (MathF.Abs(graphicAlpha - want) < 1e-3f) graphicAlpha = want;
        graphic.stateAlpha = graphicAlpha;
    }
}

/// <summary>Keeps at most one of its toggles on (see <see cref="Toggle"/>).</summary>
public class ToggleGroup : UIBehaviour
{
    /// <summary>Lets the toggle that is on be switched off, leaving none on.</summary>
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle off (their events fire when <paramref name="notify"/>).</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (ReferenceEquals(t, on) || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles) if (!ReferenceEquals(t, except) && t.isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles) if (t.isOn) return t;
        return null;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles.ToArray()) if (t.isOn) yield return t;
    }

    public int toggleCount => toggles.Count;

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>Without switch-off, exactly one toggle is on once the group starts: the first one that
    /// is on (or the first toggle) stays, the others go off.</summary>
    public void EnsureValidState()
    {
        if (allowSwitchOff || toggles.Count == 0) return;
        var first = GetFirstActiveToggle();
        if (first == null) { toggles[0].isOn = true; return; }
        NotifyToggleOn(first, true);
    }

    protected override void Start() => EnsureValidState();
}
