using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The face of the dead, on the ragdoll: as the body takes over, the living face of whatever skin is worn
/// goes (its parts under the head named "Eye", "Pupil", "Glint", "Brow" and "Mouth") and crossed eyes and
/// an open mouth come — a cross where each of the skin's "Eye" parts was, the mouth below them, laid on
/// the skull. A skin without "Eye" parts gets them where the classic face has its eyes. The catalogue's
/// skins keep their whole expression in one "Face" object (eyes, brows, mouth and glints merged), which
/// goes as a whole.
/// </summary>
public sealed class DeathFace : Behaviour
{
    /// <summary>The ragdoll's head bone.</summary>
    public Transform? head;
    /// <summary>The dead face, hidden until death: two crosses and a mouth, children of the head.</summary>
    public GameObject? face;
    public Transform? crossLeft, crossRight, mouth;
    /// <summary>The skull's middle and radius in the head's space: the features lie on it.</summary>
    public Vector3 skullCentre;
    public float skullRadius = 0.31f;

    public static readonly string[] LivingParts = ["Eye", "Pupil", "Glint", "Brow", "Mouth", SkinBook.FaceName];
    public const string EyePart = "Eye";

    /// <summary>Where the classic face has its eyes, in the head's space (for skins without "Eye" parts).</summary>
    public Vector3 eyeLeft = new(-0.115f, 0.3f, 0.262f), eyeRight = new(0.115f, 0.3f, 0.262f);

    [NonSerialized] private bool shown;
    [NonSerialized] private readonly List<GameObject> hidden = new();

    public bool isShown => shown;

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (shown || head == null || face == null) return;
        shown = true;
        var eyes = new List<Vector3>(2);
        Walk(head, eyes);
        if (eyes.Count < 2) { eyes.Clear(); eyes.Add(eyeLeft); eyes.Add(eyeRight); }
        eyes.Sort((a, b) => a.X.CompareTo(b.X));
        Lay(crossLeft, eyes[0], 0.004f);
        Lay(crossRight, eyes[^1], 0.004f);
        var between = (eyes[0] + eyes[^1]) * 0.5f;
        Lay(mouth, between + new Vector3(0f, -0.15f, 0f), 0.004f);
        face.SetActive(true);
    }

    /// <summary>Hides the living face's parts of the skin worn and notes where its eyes are.</summary>
    private void Walk(Transform t, List<Vector3> eyes)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (face != null && c == face.transform) continue;
            // Switched off by itself: another skin's part. (Below an object that is waking up, the
            // hierarchy's own flags are not settled yet.)
            if (!c.gameObject.activeSelf) continue;
            if (c.name == EyePart && eyes.Count < 2) eyes.Add(head!.InverseTransformPoint(c.position));
            if (Array.IndexOf(LivingParts, c.name) >= 0)
            {
                c.gameObject.SetActive(false);
                hidden.Add(c.gameObject);
                continue;
            }
            Walk(c, eyes);
        }
    }

    /// <summary>Puts a feature on the skull, facing out, just above its surface.</summary>
    private void Lay(Transform? feature, Vector3 near, float above)
    {
        if (feature == null) return;
        var outward = near - skullCentre;
        if (outward.LengthSquared() < 1e-6f) outward = Vector3.UnitZ;
        outward = Vector3.Normalize(outward);
        feature.localPosition = skullCentre + outward * (skullRadius + above);
        feature.localRotation = Rotation.LookRotation(outward, Vector3.UnitY);
    }
}
