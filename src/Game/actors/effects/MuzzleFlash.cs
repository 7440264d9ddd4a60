namespace GrimGuess.Game;

/// <summary>
/// The flash at a muzzle. <see cref="Gun.Fire"/> switches its object on: it plays the shot, bursts its
/// particles, kicks the gun back and forth, and switches itself off again once the smoke is gone.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    public AudioSource? shot;
    public GameObject? flash;
    public ParticleSystem[] bursts = [];
    /// <summary>The gun's model, kicked up and back by the recoil.</summary>
    public Transform? kick;
    public float kickDegrees = 14f;
    public float kickBack = 0.05f;

    private const float FlashTime = 0.06f, KickTime = 0.16f, LifeTime = 0.7f;

    [NonSerialized] private float age;
    [NonSerialized] private Vector3 kickRestPos;
    [NonSerialized] private Quaternion kickRestRot = Quaternion.Identity;
    [NonSerialized] private bool haveRest;
    [NonSerialized] private int shots;

    protected override void OnEnable()
    {
        age = 0f;
        if (kick != null && !haveRest) { kickRestPos = kick.localPosition; kickRestRot = kick.localRotation; haveRest = true; }
        shot?.Play();
        CameraView.Shake(kickDegrees > 10f ? 0.1f : 0.14f);
        if (flash != null)
        {
            flash.SetActive(true);
            // A new angle each shot (the golden angle apart), so two flashes never look the same; no
            // draw from the shared random sequence, which the game's outcomes use.
            flash.transform.localRotation = Rotation.Euler(0f, 0f, 137.5f * shots++);
        }
        for (int i = 0; i < bursts.Length; i++) bursts[i].Play();
    }

    protected override void OnDisable()
    {
        if (kick != null && haveRest) { kick.localPosition = kickRestPos; kick.localRotation = kickRestRot; }
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (flash != null && age > FlashTime && flash.activeSelf) flash.SetActive(false);
        if (kick != null && haveRest)
        {
            // A sharp kick that eases back: up by the full angle at once, home by the end.
            float k = age < KickTime ? 1f - age / KickTime : 0f;
            k *= k;
            kick.localRotation = kickRestRot * Rotation.AngleAxis(-kickDegrees * k, Vector3.UnitX);
            kick.localPosition = kickRestPos - Vector3.Transform(new Vector3(0f, 0f, kickBack * k), kickRestRot);
        }
        if (age > LifeTime) gameObject.SetActive(false);
    }
}
