using System.Collections;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// A parry that reads: where the blade meets the arrow a white flash swells with a ring and a spray of
/// sparks, the clang rings, the view jolts, and time all but stops on the blade for a moment before it
/// runs on (<see cref="DipTime"/>). On the sword; <see cref="CharacterControl"/> calls it as it parries.
/// </summary>
public sealed class ParryFlash : Behaviour
{
    /// <summary>The flash and its bursts (inactive until a parry), moved to where the arrow is: a star and
    /// a ring that swell and go, and bursts that play out.</summary>
    public Transform? flash;
    public ParticleSystem[] bursts = [];
    public MeshRenderer? star, ring;
    public AudioSource? clang;
    /// <summary>Time runs at this scale for <see cref="dipSeconds"/> real seconds after a parry.</summary>
    public float dipScale = 0.15f, dipSeconds = 0.35f;

    private const float FlashTime = 0.3f;
    [NonSerialized] private float flashAge = -1f;
    [NonSerialized] private Material? ringMat;

    public void Parry(Vector3 at)
    {
        if (flash != null)
        {
            flash.SetParent(null, true);
            flash.position = at;
            if (Camera.main is { } view) flash.rotation = view.transform.rotation;   // face the lens
            flash.gameObject.SetActive(true);
            foreach (var ps in bursts) ps?.Play();
            star?.gameObject.SetActive(true);
            ring?.gameObject.SetActive(true);
            if (ring != null) ringMat ??= ring.material;
        }
        flashAge = 0f;
        clang?.Play();
        CameraView.Shake(0.35f);
        // On the level's clock keeper, which outlives the blade: time must come back even if the one who
        // parried falls at once.
        Behaviour host = LevelManager.Instance is { isActiveAndEnabled: true } lm ? lm : this;
        if (host.isActiveAndEnabled) host.StartCoroutine(DipTime(dipScale, dipSeconds));
    }

    protected override void LateUpdate()
    {
        if (flashAge < 0f || flash == null) return;
        // Real time: the flash swells and fades at the same pace whatever the time scale.
        flashAge += Time.unscaledDeltaTime;
        float u = Math.Clamp(flashAge / FlashTime, 0f, 1f);
        float grow = 0.3f + 1.4f * (1f - (1f - u) * (1f - u));
        if (star != null) star.transform.localScale = new Vector3(grow * (1f - u * u));
        if (ring != null) ring.transform.localScale = new Vector3(grow * 1.3f);
        if (ringMat != null) { var c = ringMat.color; c.a = 1f - u; ringMat.color = c; }
        if (u >= 1f)
        {
            flashAge = -1f;
            star?.gameObject.SetActive(false);
            ring?.gameObject.SetActive(false);
        }
    }

    /// <summary>Time slows to <paramref name="scale"/> (never faster than it already runs) for
    /// <paramref name="realSeconds"/>, then goes back to what it was — unless something else set the time
    /// scale meanwhile (the level's slow motion, the end of the action), which then stands.</summary>
    public static IEnumerator DipTime(float scale, float realSeconds)
    {
        float before = Time.timeScale;
        float dip = MathF.Min(before, scale);
        Time.timeScale = dip;
        yield return new WaitForSecondsRealtime(realSeconds);
        if (Time.timeScale == dip) Time.timeScale = before;
    }
}
