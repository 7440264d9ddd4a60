namespace GrimGuess.Game;

/// <summary>
/// The lit bomb: its spark flickers while held; once thrown (the body goes dynamic) its collider comes on
/// — held, it stays off so that shots and arrows pass the thrower's hand — and the spark spits harder.
/// </summary>
public sealed class BombFuse : Behaviour
{
    public Rigidbody? body;
    public Collider? shell;
    public Transform? spark;
    public ParticleSystem? sparks;

    [NonSerialized] private bool thrown;
    [NonSerialized] private float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        if (!thrown && body != null && !body.isKinematic)
        {
            thrown = true;
            if (shell != null)
            {
                shell.enabled = true;
                // A lob lands where its arc says, whoever stands under it: it falls through the living
                // (their bodies are kinematic and would bat it away) and still rolls on the floor and the dead.
                foreach (var c in FindObjectsOfType<CharacterControl>())
                    if (c.GetComponent<Collider>() is { } capsule) Physics.IgnoreCollision(shell, capsule);
            }
            if (sparks != null) sparks.rateOverTime *= 2.5f;
        }
        if (spark != null)
        {
            // Two sines at odd rates give a flicker that never repeats visibly.
            float f = 1f + 0.28f * MathF.Sin(t * 47f) * MathF.Sin(t * 13f + 1f) + (thrown ? 0.25f : 0f);
            spark.localScale = new Vector3(f);
        }
    }
}
