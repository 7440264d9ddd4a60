using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// A little robot hopping on the spot behind the stage: each hop rises <see cref="height"/> and comes down
/// under the scene's own gravity, so on the moon it hangs in the air for all to see. A look only; it moves
/// its own transform (no body), in scaled time.
/// </summary>
public sealed class MoonHopper : Behaviour
{
    public float height = 0.9f;
    public Transform? body;

    [NonSerialized] private float t;
    [NonSerialized] private Vector3 rest;

    protected override void Start() => rest = body != null ? body.localPosition : Vector3.Zero;

    protected override void Update()
    {
        if (body == null) return;
        float g = MathF.Max(0.5f, -Physics.gravity.Y);
        float v0 = MathF.Sqrt(2f * g * height);
        float flight = 2f * v0 / g;
        const float crouch = 0.18f;
        t += Time.deltaTime;
        float cycle = flight + crouch;
        if (t > cycle) t -= cycle;
        if (t < crouch)
        {
            // Squat before the jump, stretch as it leaves.
            float k = MathF.Sin(t / crouch * MathF.PI);
            body.localPosition = rest;
            body.localScale = new Vector3(1f + 0.15f * k, 1f - 0.2f * k, 1f + 0.15f * k);
            return;
        }
        float a = t - crouch;
        body.localPosition = rest + new Vector3(0f, v0 * a - 0.5f * g * a * a, 0f);
        body.localScale = Vector3.One;
    }
}
