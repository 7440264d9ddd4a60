namespace GrimGuess.Game;

/// <summary>
/// A bomb's blast: the bang, a white-hot flash that swells and fades, fire, smoke, sparks and a shock
/// ring on the ground; it removes itself when the smoke has cleared. Switched on by <see cref="Bomb"/>.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public AudioSource? bang;
    public MeshRenderer? flash;
    public MeshRenderer? ring;
    public ParticleSystem[] bursts = [];
    /// <summary>Played <see cref="delay"/> seconds after the bang (the smoke, once the fire has bloomed).</summary>
    public ParticleSystem[] delayed = [];
    public float delay = 0.22f;
    public float flashSize = 2.2f;
    public float ringSize = 4.2f;
    public float lifetime = 3f;

    private const float FlashTime = 0.22f, RingTime = 0.5f;

    [NonSerialized] private float age;
    [NonSerialized] private Material? flashMat, ringMat;

    protected override void OnEnable()
    {
        age = 0f;
        // Upright whatever way the bomb had rolled: the ring lies on the ground, the smoke rises.
        transform.rotation = System.Numerics.Quaternion.Identity;
        bang?.Play();
        CameraView.Shake(1f);
        for (int i = 0; i < bursts.Length; i++) bursts[i].Play();
        // Private materials: the fades must not touch other blasts.
        if (flash != null) flashMat = flash.material;
        if (ring != null) ringMat = ring.material;
        Shape(0f);
        Invoke(nameof(End), lifetime);
    }

    protected override void Update()
    {
        float before = age;
        age += Time.deltaTime;
        if (before < delay && age >= delay) for (int i = 0; i < delayed.Length; i++) delayed[i].Play();
        if (age <= RingTime + 0.05f) Shape(age);
    }

    private void Shape(float a)
    {
        if (flash != null && flashMat != null)
        {
            float u = Mathf.Clamp01(a / FlashTime);
            flash.gameObject.SetActive(u < 1f);
            float s = flashSize * (0.25f + 0.75f * (1f - (1f - u) * (1f - u)));
            flash.transform.localScale = new Vector3(s);
            var c = flashMat.color; c.a = 1f - u * u; flashMat.color = c;
        }
        if (ring != null && ringMat != null)
        {
            float u = Mathf.Clamp01(a / RingTime);
            ring.gameObject.SetActive(u < 1f);
            float s = ringSize * (0.08f + 0.92f * (1f - (1f - u) * (1f - u) * (1f - u)));
            ring.transform.localScale = new Vector3(s, 1f, s);
            var c = ringMat.color; c.a = 0.85f * (1f - u); ringMat.color = c;
        }
    }

    private void End() => Destroy(gameObject);
}
