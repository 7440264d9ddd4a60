using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// A dim over the scene behind the level screen's cards: it eases in while any of <see cref="panels"/>
/// is open and out when none is, so a card reads as a card on any set. Real time, so it eases the same
/// in slow motion.
/// </summary>
public class PanelBackdrop : Behaviour
{
    public Image? image;
    public List<GameObject> panels = new();
    /// <summary>Alpha of the dim while a card is open.</summary>
    public float strength = 0.38f;
    public float fadeSeconds = 0.25f;

    [NonSerialized] private float alpha;

    /// <summary>How far the dim is in, 0 to 1.</summary>
    public float shown => strength > 0f ? alpha / strength : 0f;

    protected override void LateUpdate()
    {
        if (image == null) return;
        bool open = false;
        for (int i = 0; i < panels.Count && !open; i++) open = panels[i] != null && panels[i].activeInHierarchy;
        alpha = Mathf.MoveTowards(alpha, open ? strength : 0f, Time.unscaledDeltaTime * strength / MathF.Max(1e-3f, fadeSeconds));
        image.enabled = alpha > 1e-3f;
        image.color = image.color.WithAlpha(alpha);
    }
}
