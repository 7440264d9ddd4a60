namespace GrimGuess.Game;

/// <summary>
/// The look of a stone's rope. While a stone without a spring joint waits out its delay (2.5 s after the
/// hit) the rope and the stone sway and creak; once the stone falls the rope shows as snapped: the long
/// piece is swapped for the stubs left at its ends, a short frayed tail falls with the stone, and the rope
/// colliders are switched off so later shots pass where the rope was. Polls two flags a frame and turns
/// itself off after the snap.
/// </summary>
public sealed class RopeSnap : Behaviour
{
    public Stone? stone;
    /// <summary>The rope as it hangs.</summary>
    public GameObject[] intact = [];
    /// <summary>What is left hanging after the cut (inactive until then).</summary>
    public GameObject? snapped;
    /// <summary>A frayed end on the stone (inactive until the cut; falls with the stone).</summary>
    public GameObject? tail;
    public Collider[] ropeColliders = [];
    /// <summary>Pivot at the rope's top that carries the stone side of the rope and the stone while they sway.</summary>
    public Transform? swing;
    public AudioSource? creak;
    public float swayDegrees = 3.5f;

    [NonSerialized] private bool fraying;
    [NonSerialized] private bool isSnapped;

    public bool hasSnapped => isSnapped;
    public bool isFraying => fraying;

    protected override void Update()
    {
        if (stone == null) return;
        var body = stone.mrigidbody;
        if (body != null && !body.isKinematic)
        {
            Snap();
            return;
        }
        if (!fraying && stone.springJoint == null && stone.IsInvoking(nameof(Stone.InvokeAction))) Fray();
    }

    private void Fray()
    {
        fraying = true;
        creak?.Play();
        if (swing == null) return;
        swing.localEulerAngles = new Vector3(0f, 0f, -swayDegrees);
        swing.TweenLocalRotate(new Vector3(0f, 0f, swayDegrees), 0.32f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shows the rope as cut (also callable by a level that drops a stone by other means).</summary>
    public void Snap()
    {
        if (isSnapped) return;
        isSnapped = true;
        if (swing != null) Tweens.Kill(swing);
        for (int i = 0; i < intact.Length; i++)
            if (intact[i] != null) intact[i].SetActive(false);
        if (snapped != null)
        {
            snapped.SetActive(true);
            // The stubs recoil: each hangs from its top, so a punch in scale reads as a spring back.
            for (int i = 0; i < snapped.transform.childCount; i++)
                snapped.transform.GetChild(i).TweenPunchScale(new Vector3(0.15f, -0.35f, 0.15f), 0.6f, 6);
        }
        tail?.SetActive(true);
        for (int i = 0; i < ropeColliders.Length; i++)
            if (ropeColliders[i] != null) ropeColliders[i].enabled = false;
        enabled = false;
    }
}
