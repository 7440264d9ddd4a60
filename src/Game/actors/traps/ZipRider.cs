namespace GrimGuess.Game;

/// <summary>
/// A trolley on a sloping cable: held at the upper end until its stone lets go (its tether is hit and the
/// stone drops), then it runs down the cable like a body on a smooth incline, speeding up under gravity,
/// and stops at the lower end. It carries the stone's harm along, so what stands under the cable's low
/// part is hit. The motion is worked out each physics step, so it is the same at any frame rate.
/// </summary>
public class ZipRider : Behaviour
{
    /// <summary>On the trolley's object: its drop is the release; its harm rides along.</summary>
    public Stone? stone;
    /// <summary>The cable's upper and lower ends (world); the trolley hangs <see cref="drop"/> below the cable.</summary>
    public Vector3 upper, lower;
    public float drop;

    [NonSerialized] private bool riding, arrived;
    [NonSerialized] private float along, speed;

    public bool isRiding => riding;
    public bool hasArrived => arrived;
    public float distance => along;

    protected override void FixedUpdate()
    {
        var body = stone?.mrigidbody;
        if (!riding)
        {
            // Released: the stone's drop made its body dynamic. From here the cable carries it.
            if (body == null || body.isKinematic) return;
            riding = true;
            body.isKinematic = true;
            body.useGravity = false;
        }
        if (arrived) return;
        var run = lower - upper;
        float length = run.Length();
        if (length < 1e-4f) return;
        var dir = run / length;
        speed += Vector3.Dot(Physics.gravity, dir) * Time.fixedDeltaTime;
        along = MathF.Min(length, along + speed * Time.fixedDeltaTime);
        if (along >= length) arrived = true;
        transform.position = upper + dir * along + new Vector3(0f, -drop, 0f);
    }
}
