using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.UI;

/// <summary>
/// A pick-one list. Clicking it (or Enter / A with the focus) opens a list over
/// everything (its own canvas layer) below the control, or above when there is no room below; a long
/// list scrolls (wheel, drag, arrow keys, page keys) within <see cref="maxListHeight"/>. The open list
/// holds the focus: the highlight is the focused option (the pointer moves it too), Up/Down/Page
/// Up/Page Down/Home/End move it, Enter chooses it, as does a click; a click outside or Esc / B closes
/// the list without a change and gives the focus back to the control.
/// The list is built from the style fields below each time it opens. An option that is not
/// <see cref="OptionData.interactable"/> is listed, dimmed, with its image (a padlock, say), and can be
/// neither focused nor chosen.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        /// <summary>Drawn at the end of the option's row.</summary>
        public Sprite? image;
        /// <summary>False: shown dimmed, skipped by the keys, and a click on it does nothing.</summary>
        public bool interactable = true;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    public List<OptionData> options = new();
    private int valueField;
    public UIEvent<int> onValueChanged = new();
    /// <summary>Choosing the option already chosen sends <see cref="onValueChanged"/> too (a list of
    /// places to go, where choosing is the action).</summary>
    public bool notifyOnReselect;

    // ---- list style (canvas units) ----
    public float itemHeight = 104f;
    public float maxListHeight = 840f;
    public float listPadding = 14f;
    public float listGap = 10f;
    public float listCornerRadius = 30f;
    public float itemCornerRadius = 20f;
    public FontFace listFont = FontFace.Bold;
    public float listFontSize = 46f;
    public Color listColor = new(0.16f, 0.18f, 0.3f, 1f);
    public Color itemColor = new(1f, 1f, 1f, 0.06f);
    public Color itemHighlightColor = new(1f, 1f, 1f, 0.2f);
    public Color itemSelectedColor = new(0f, 0.843f, 1f, 0.32f);
    public Color itemTextColor = new(0.97f, 0.98f, 1f, 1f);
    public Color checkColor = new(0.45f, 0.95f, 1f, 1f);
    public Color listShadowColor = new(0.02f, 0.03f, 0.1f, 0.45f);
    public int listSortingOrder = 30000;

    [NonSerialized] private GameObject? listRoot;
    [NonSerialized] private GameObject? blocker;
    [NonSerialized] private ScrollRect? listScroll;
    [NonSerialized] private readonly List<DropdownItem> items = new();
    [NonSerialized] private int highlighted;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public bool isExpanded => listRoot != null;
    /// <summary>The open list's scroll view (null while closed).</summary>
    public ScrollRect? listScrollRect => listScroll;
    /// <summary>Option under the keyboard highlight while open.</summary>
    public int highlightedIndex => highlighted;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        if (options.Count == 0) { valueField = 0; RefreshShownValue(); return; }
        v = Math.Clamp(v, 0, options.Count - 1);
        if (v == valueField) { RefreshShownValue(); return; }
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText == null) return;
        captionText.text = options.Count == 0 ? "" : options[Math.Clamp(valueField, 0, options.Count - 1)].text;
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<string> texts) => AddOptions((IEnumerable<string>)texts);

    public void AddOptions(List<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e) => Flip();
    public virtual void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        NotifyClicked();
        if (isExpanded) Hide(); else Show();
    }

    /// <summary>Closes the list (no change of value).</summary>
    public void Hide()
    {
        if (listRoot != null) { listRoot.SetActive(false); Destroy(listRoot); }
        if (blocker != null) { blocker.SetActive(false); Destroy(blocker); }
        listRoot = null;
        blocker = null;
        listScroll = null;
        items.Clear();
    }

    /// <summary>Opens the list with the chosen option in view.</summary>
    public void Show()
    {
        if (isExpanded || !IsActive() || options.Count == 0) return;
        var root = canvas?.rootCanvas;
        if (root == null) return;
        float scale = root.scaleFactor;

        // A see-through layer under the list that closes it when pressed anywhere else.
        blocker = GameObject.CreateUI("Dropdown Blocker", root.transform);
        var br = (RectTransform)blocker.transform;
        br.Stretch();
        var bc = blocker.AddComponent<Canvas>();
        bc.overrideSorting = true;
        bc.sortingOrder = listSortingOrder - 1;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<DropdownBlocker>().dropdown = this;

        int n = options.Count;
        float contentHeight = n * itemHeight;
        float height = MathF.Min(maxListHeight, contentHeight + listPadding * 2f);

        listRoot = GameObject.CreateUI("Dropdown List", transform);
        var lr = (RectTransform)listRoot.transform;
        // Below the control unless that runs off the window and there is more room above.
        var sr = rectTransform.screenRect;
        float needPx = (height + listGap) * scale;
        bool above = sr.yMin - needPx < 0f && Screen.height - sr.yMax > sr.yMin;
        lr.anchorMin = new Vector2(0f, above ? 1f : 0f);
        lr.anchorMax = new Vector2(1f, above ? 1f : 0f);
        lr.pivot = new Vector2(0.5f, above ? 0f : 1f);
        lr.sizeDelta = new Vector2(0f, height);
        lr.anchoredPosition = new Vector2(0f, above ? listGap : -listGap);
        var lc = listRoot.AddComponent<Canvas>();
        lc.overrideSorting = true;
        lc.sortingOrder = listSortingOrder;
        var scope = listRoot.AddComponent<FocusScope>();
        scope.onCancel.AddListener(Hide);
        var panel = listRoot.AddComponent<Image>();
        panel.color = listColor;
        panel.cornerRadius = listCornerRadius;
        panel.shadowColor = listShadowColor;
        panel.shadowOffset = new Vector2(0f, -14f);
        panel.shadowBlur = 36f;

        var viewport = GameObject.CreateUI("Viewport", lr);
        var vr = (RectTransform)viewport.transform;
        vr.Stretch();
        vr.offsetMin = new Vector2(listPadding, listPadding);
        vr.offsetMax = new Vector2(-listPadding, -listPadding);
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent<Image>().color = Color.clear;

        var content = GameObject.CreateUI("Content", vr);
        var cr = (RectTransform)content.transform;
        cr.anchorMin = new Vector2(0f, 1f);
        cr.anchorMax = new Vector2(1f, 1f);
        cr.pivot = new Vector2(0.5f, 1f);
        cr.sizeDelta = new Vector2(0f, contentHeight);
        cr.anchoredPosition = Vector2.Zero;

        listScroll = listRoot.AddComponent<ScrollRect>();
        listScroll.viewport = vr;
        listScroll.content = cr;
        listScroll.vertical = true;
        listScroll.horizontal = false;
        listScroll.scrollSensitivity = itemHeight;

        items.Clear();
        for (int i = 0; i < n; i++) items.Add(BuildItem(cr, i));
        highlighted = NearestChoosable(Math.Clamp(valueField, 0, n - 1), 1);
        scope.firstSelected = items[highlighted];
        RefreshItems();
        // Put the chosen option in the middle of the view where it can be.
        float viewH = height - listPadding * 2f;
        float want = valueField * itemHeight - (viewH - itemHeight) * 0.5f;
        listScroll.SetContentPosition(new Vector2(0f, MathF.Max(0f, want)));
    }

    private DropdownItem BuildItem(RectTransform content, int i)
    {
        var go = GameObject.CreateUI($"Item {i}: {options[i].text}", content);
        var r = (RectTransform)go.transform;
        r.anchorMin = new Vector2(0f, 1f);
        r.anchorMax = new Vector2(1f, 1f);
        r.pivot = new Vector2(0.5f, 1f);
        r.sizeDelta = new Vector2(0f, itemHeight);
        r.anchoredPosition = new Vector2(0f, -i * itemHeight);

        var bg = GameObject.CreateUI("Background", r);
        var bgr = (RectTransform)bg.transform;
        bgr.Stretch();
        bgr.offsetMin = new Vector2(0f, 4f);
        bgr.offsetMax = new Vector2(0f, -4f);
        var bgImage = bg.AddComponent<Image>();
        bgImage.cornerRadius = itemCornerRadius;

        var check = GameObject.CreateUI("Check", r);
        var chr = (RectTransform)check.transform;
        chr.anchorMin = chr.anchorMax = new Vector2(0f, 0.5f);
        chr.pivot = new Vector2(0f, 0.5f);
        float cs = itemHeight * 0.46f;
        chr.sizeDelta = new Vector2(cs, cs);
        chr.anchoredPosition = new Vector2(28f, 0f);
        var checkImage = check.AddComponent<Image>();
        checkImage.sprite = UISprites.check;
        checkImage.color = checkColor;
        checkImage.raycastTarget = false;
        checkImage.preserveAspect = true;

        var label = GameObject.CreateUI("Label", r);
        var lr = (RectTransform)label.transform;
        lr.Stretch();
        lr.offsetMin = new Vector2(28f + cs + 22f, 0f);
        lr.offsetMax = new Vector2(-20f, 0f);
        var text = label.AddComponent<Text>();
        text.text = options[i].text;
        text.font = listFont;
        text.fontSize = listFontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = itemTextColor;
        text.wrap = false;
        text.bestFit = true;
        text.raycastTarget = false;

        var option = options[i];
        if (option.image != null)
        {
            var pic = GameObject.CreateUI("Image", r);
            var pr = (RectTransform)pic.transform;
            pr.anchorMin = pr.anchorMax = new Vector2(1f, 0.5f);
            pr.pivot = new Vector2(1f, 0.5f);
            pr.sizeDelta = new Vector2(cs, cs);
            pr.anchoredPosition = new Vector2(-28f, 0f);
            var picImage = pic.AddComponent<Image>();
            picImage.sprite = option.image;
            picImage.color = itemTextColor.WithAlpha(option.interactable ? 1f : 0.6f);
            picImage.preserveAspect = true;
            picImage.raycastTarget = false;
            lr.offsetMax = new Vector2(-28f - cs - 16f, 0f);
        }
        if (!option.interactable) text.color = itemTextColor.WithAlpha(0.45f);

        var item = go.AddComponent<DropdownItem>();
        item.dropdown = this;
        item.index = i;
        item.interactable = option.interactable;
        item.background = bgImage;
        item.check = checkImage;
        item.targetGraphic = bgImage;
        item.scaleFeedback = false;
        return item;
    }

    private void RefreshItems()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it == null) continue;
            it.background!.color = i == highlighted ? itemHighlightColor : i == valueField ? itemSelectedColor : itemColor;
            it.check!.enabled = i == valueField;
        }
    }

    internal void ChooseItem(int index)
    {
        if (index < 0 || index >= options.Count || !options[index].interactable) return;
        bool again = index == valueField;
        Set(index, true);
        Hide();
        if (again && notifyOnReselect) onValueChanged.Invoke(index);
    }

    /// <summary>The choosable option nearest <paramref name="i"/>, looking towards <paramref name="towards"/>
    /// first (so a page jump past the last open option stops on it); <paramref name="i"/> if none is.</summary>
    private int NearestChoosable(int i, int towards)
    {
        int n = options.Count;
        for (int d = 0; d < n; d++)
        {
            int a = i + d * towards, b = i - d * towards;
            if (a >= 0 && a < n && options[a].interactable) return a;
            if (b >= 0 && b < n && options[b].interactable) return b;
        }
        return i;
    }

    internal void HoverItem(int index)
    {
        if (highlighted == index) return;
        highlighted = index;
        RefreshItems();
    }

    /// <summary>The page keys (the arrows, Enter and Esc go through the focus like everywhere else).</summary>
    protected override void Update()
    {
        if (!isExpanded) return;
        int n = items.Count;
        int h = highlighted;
        int page = Math.Max(1, (int)(maxListHeight / itemHeight) - 1);
        if (Input.GetKeyDown(KeyCode.PageDown)) h += page;
        if (Input.GetKeyDown(KeyCode.PageUp)) h -= page;
        if (Input.GetKeyDown(KeyCode.Home)) h = 0;
        if (Input.GetKeyDown(KeyCode.End)) h = n - 1;
        h = Math.Clamp(h, 0, Math.Max(0, n - 1));
        if (h != highlighted) h = NearestChoosable(h, h > highlighted ? -1 : 1);
        if (h == highlighted || h >= n || System is not { } ui) return;
        ui.focusVisible = true;
        ui.SetSelected(items[h]);   // highlights and scrolls it into view
    }
}

/// <summary>One option row of an open dropdown list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler, ISubmitHandler, ISelectHandler
{
    [NonSerialized] internal Dropdown? dropdown;
    [NonSerialized] internal int index;
    [NonSerialized] internal Image? background;
    [NonSerialized] internal Image? check;

    public DropdownItem()
    {
        var c = ColorBlock.defaultColorBlock;
        c.highlightedColor = Color.white;
        c.pressedColor = new Color(0.8f, 0.8f, 0.85f, 1f);
        colors = c;
    }

    /// <summary>The pointer moves the one highlight there is: the focus.</summary>
    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (!IsInteractable()) return;   // a closed-off option takes neither the focus nor the highlight
        if (System is { } ui) ui.Select(this, scrollIntoView: false);
        else dropdown?.HoverItem(index);
    }

    public void OnSelect(BaseEventData e) => dropdown?.HoverItem(index);

    public void OnPointerClick(PointerEventData e) => Choose();
    public void OnSubmit(BaseEventData e) => Choose();

    private void Choose()
    {
        if (dropdown == null || !IsInteractable()) return;
        dropdown.NotifyClicked();
        dropdown.ChooseItem(index);
    }
}

/// <summary>The see-through layer behind an open list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker : UIBehaviour, IPointerDownHandler
{
    [NonSerialized] internal Dropdown? dropdown;
    public void OnPointerDown(PointerEventData e) => dropdown?.Hide();
}
