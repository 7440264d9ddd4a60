namespace GrimGuess.Game;

/// <summary>The shop's tabs: one page set shown at a time, its tab lit.</summary>
public class ShopTabs : Behaviour
{
    public List<Button> tabs = new();
    public List<GameObject> pages = new();
    /// <summary>Each tab's own colour when lit; the others are shown dimmed.</summary>
    public List<Color> colors = new();
    public Color dim = Color.FromHex("#4A5090");
    public int current;

    protected override void OnEnable() => Select(current);

    public void Select(int index)
    {
        if (pages.Count == 0) return;
        if (index != current) ItemShopManager.Instance?.EndTryOn(except: null);
        current = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i]?.SetActive(i == current);
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i]?.targetGraphic is Image img) img.color = i == current && i < colors.Count ? colors[i] : dim;
            if (tabs[i] != null) tabs[i].transform.localScale = Vector3.One * (i == current ? 1.06f : 1f);
        }
    }
}

/// <summary>A row of dots under a paged view: one per page, the page in view lit.</summary>
public class PageDots : Behaviour
{
    public ScrollSnap? scroll;
    public RectTransform? row;
    public Color lit = Color.white, dim = new(1f, 1f, 1f, 0.3f);
    public float size = 26f, gap = 22f;

    [NonSerialized] private readonly List<Image> dots = new();
    [NonSerialized] private int shownPage = -1;

    protected override void Update()
    {
        if (scroll == null || row == null) return;
        int n = scroll.pageCount;
        if (n != dots.Count) Rebuild(n);
        int page = scroll.currentPage;
        if (page == shownPage) return;
        shownPage = page;
        for (int i = 0; i < dots.Count; i++)
        {
            dots[i].color = i == page ? lit : dim;
            dots[i].rectTransform.sizeDelta = Vector2.One * (i == page ? size * 1.25f : size);
        }
    }

    private void Rebuild(int n)
    {
        foreach (var d in dots) Destroy(d.gameObject);
        dots.Clear();
        shownPage = -1;
        float width = n * size + (n - 1) * gap;
        for (int i = 0; i < n; i++)
        {
            var r = (RectTransform)GameObject.CreateUI("Dot" + (i + 1), row).transform;
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
            r.sizeDelta = Vector2.One * size;
            r.anchoredPosition = new Vector2(-width / 2f + size / 2f + i * (size + gap), 0f);
            var img = r.gameObject.AddComponent<Image>();
            img.cornerRadius = size;
            img.raycastTarget = false;
            dots.Add(img);
        }
    }
}

/// <summary>Shows a mark while a toggle is on (a badge that is not the toggle's own graphic).</summary>
public class ToggleMark : Behaviour
{
    public Toggle? toggle;
    public GameObject? mark;

    protected override void LateUpdate()
    {
        if (toggle != null && mark != null && mark.activeSelf != toggle.isOn) mark.SetActive(toggle.isOn);
    }
}
