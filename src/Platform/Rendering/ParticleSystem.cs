using System.Numerics;

namespace GrimGuess.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>From the emitter's origin, in directions within <see cref="ParticleSystem.spreadAngle"/> of its forward axis.</summary>
    Point,
    /// <summary>From inside a ball of <see cref="ParticleSystem.shapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> across the forward axis, within the spread angle.</summary>
    Cone,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares (dust, smoke, glows, flashes).</summary>
    Billboard,
    /// <summary>Camera-facing strips stretched along the velocity (sparks, tracers).</summary>
    StretchedBillboard,
    /// <summary>Small meshes that tumble (paper bits, debris).</summary>
    Mesh,
}

public enum ParticleSpace { World, Local }

/// <summary>What the emitter's object does once a played system has finished (no emission, no particles left).</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>A value picked at random between two ends for each particle.</summary>
[Serializable]
public struct FloatRange
{
    public float min, max;
    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public FloatRange(float value) { min = value; max = value; }
    public static implicit operator FloatRange(float v) => new(v);
    internal readonly float Sample(Random r) => min + (max - min) * (float)r.NextDouble();
    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>One live particle. Positions are in world space, or in the emitter's space for
/// <see cref="ParticleSpace.Local"/> systems.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Orientation of mesh particles.</summary>
    public Quaternion rotation;
    /// <summary>Turning of mesh particles: axis times radians per second.</summary>
    public Vector3 angularVelocity;
    /// <summary>Turn of a billboard in its plane (radians) and its speed.</summary>
    public float angle, spin;
    /// <summary>Colour picked at birth (a palette entry or white), multiplied by the colour over life.</summary>
    public Color baseColor;
    public float startSize;
    public float age, lifetime;
    /// <summary>Emitted since the last simulation step: the next step leaves it where it was born.</summary>
    internal bool fresh;

    public readonly float normalizedAge => lifetime > 0f ? Mathf.Clamp01(age / lifetime) : 1f;
}

/// <summary>
/// Particle effects simulated here, drawn by the backend: bursts (<see cref="burstCount"/> at every
/// <see cref="Play"/> and at each loop), a steady rate, explicit <see cref="Emit"/>. Each particle gets a
/// lifetime, speed, size and turn picked from ranges; flies under gravity with drag; its colour goes from
/// <see cref="startColor"/> to <see cref="endColor"/> (times a random <see cref="palette"/> entry) and its size
/// from <see cref="sizeOverLife"/>.X to .Y times its start size. Time is scaled game time (slow motion slows
/// particles) unless <see cref="useUnscaledTime"/>. The render system steps every enabled system once per
/// frame in its late pass; particles emitted earlier in the frame are drawn where they were born.
/// Random picks come from the system's own generator, so effects never change the game's shared random sequence.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    // ---- emission
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Seconds one cycle emits for (the rate runs this long; loops restart after it).</summary>
    public float duration = 1f;
    /// <summary>Particles emitted at once when playing starts (and at the start of each loop).</summary>
    public int burstCount = 20;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime;
    public int maxParticles = 1000;

    // ---- each particle
    public FloatRange startLifetime = new(0.6f, 1f);
    public FloatRange startSpeed = new(2f, 4f);
    public FloatRange startSize = new(0.08f, 0.16f);
    /// <summary>Turning speed in degrees per second (random sign for billboards, random axis for meshes).</summary>
    public FloatRange angularSpeed = new(0f);
    public bool randomRotation = true;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Optional colours; each particle multiplies its colour by one picked at random (paper bits of many colours).</summary>
    public Color[]? palette;
    /// <summary>Size multiplier at birth (X) and at death (Y).</summary>
    public Vector2 sizeOverLife = Vector2.One;
    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float gravityModifier;
    /// <summary>Velocity lost per second (exponential): high values make paper flutter down slowly.</summary>
    public float drag;

    // ---- shape
    public ParticleShape shape = ParticleShape.Point;
    public float shapeRadius;
    /// <summary>Half-angle in degrees of the cone of directions around the forward axis (180 = every way).</summary>
    public float spreadAngle = 180f;
    public ParticleSpace simulationSpace = ParticleSpace.World;
    public bool useUnscaledTime;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Seed of the system's own generator; 0 picks one from the render system's sequence.</summary>
    public int randomSeed;

    // ---- look
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Billboard picture; null draws a soft round dot.</summary>
    public Texture2D? texture;
    public BlendMode blend = BlendMode.Alpha;
    /// <summary>Stretched billboards: length = size × lengthScale + speed × velocityScale.</summary>
    public float lengthScale = 1f;
    public float velocityScale = 0.05f;
    /// <summary>Mesh particles: the mesh and its material (the particle colour multiplies the material's).</summary>
    public Mesh? mesh;
    public Material? meshMaterial;
    /// <summary>Mesh particles: cast into the shadow map, and take shadows (as a renderer of their material does).</summary>
    public bool castShadows;
    /// <summary>Particles nearer than this to the main camera shrink away as they come closer (0 = off), so
    /// a shower falling past the lens never fills the picture.</summary>
    public float nearFade;
    public bool receiveShadows = true;

    /// <summary>Called once each time a played system finishes.</summary>
    public Action<ParticleSystem>? onStopped;

    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private bool emitting;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool armed;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float rateAccumulator;
    [NonSerialized] private Random? random;
    [NonSerialized] internal int registrySlot = -1;

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive() => emitting || count > 0;

    /// <summary>The live particles (valid until the next step or emission).</summary>
    public ReadOnlySpan<Particle> particlesView => new(particles, 0, count);

    internal Particle[] rawParticles => particles;

    protected override void OnEnable()
    {
        RenderSystem.Current.Register(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.Unregister(this);

    /// <summary>Starts (or restarts) a cycle: the burst comes out at once, the rate runs for <see cref="duration"/>.
    /// A burst-only system (no rate, no loop) is done emitting right after its burst.</summary>
    public void Play()
    {
        playing = true;
        emitting = loop || rateOverTime > 0f;
        armed = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles fly on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now from the emitter's current pose (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        n = Math.Min(n, Math.Max(0, maxParticles - count));
        if (n == 0) return;
        EnsureCapacity(count + n);
        var rnd = Random;
        bool world = simulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = world ? transform.localToWorldMatrix : Matrix4x4.Identity;
        Quaternion rotWorld = world ? transform.rotation : Quaternion.Identity;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[count++];
            var (pos, dir) = SampleShape(rnd);
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.Transform(dir, rotWorld);
            }
            p.position = pos;
            p.velocity = dir * startSpeed.Sample(rnd);
            p.lifetime = MathF.Max(1e-3f, startLifetime.Sample(rnd));
            p.age = 0f;
            p.startSize = startSize.Sample(rnd);
            p.baseColor = palette is { Length: > 0 } ? palette[rnd.Next(palette.Length)] : Color.white;
            float turn = angularSpeed.Sample(rnd) * Mathf.Deg2Rad;
            p.angle = randomRotation ? (float)(rnd.NextDouble() * Math.PI * 2) : 0f;
            p.spin = rnd.Next(2) == 0 ? turn : -turn;
            p.rotation = randomRotation ? RandomRotation(rnd) : Quaternion.Identity;
            p.angularVelocity = RandomUnit(rnd) * turn;
            p.fresh = true;
        }
        armed = true;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: moves and ages particles, removes the
    /// dead, emits by rate and loops, then runs the stop action if a played system has finished.
    /// The render system calls this once per frame; tools and tests may call it directly.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        Vector3 g = new(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSpace.Local && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        float damp = drag > 0f ? MathF.Exp(-drag * dt) : 1f;

        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            if (p.fresh) { p.fresh = false; continue; }
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            float w = p.angularVelocity.Length();
            if (w > 1e-6f) p.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.angularVelocity / w, w * dt) * p.rotation);
        }

        if (emitting)
        {
            float before = cycleTime;
            cycleTime += dt;
            float active = MathF.Min(cycleTime, duration) - MathF.Min(before, duration);
            if (rateOverTime > 0f && active > 0f)
            {
                rateAccumulator += rateOverTime * active;
                int n = (int)rateAccumulator;
                if (n > 0) { rateAccumulator -= n; EmitUnfresh(n); }
            }
            if (cycleTime >= duration)
            {
                if (loop && duration > 0f)
                {
                    cycleTime -= duration;
                    if (burstCount > 0) EmitUnfresh(burstCount);
                }
                else emitting = false;
            }
        }

        if (armed && !emitting && count == 0) Finish();
    }

    /// <summary>Colour of a particle at its age: palette pick × start→end colour.</summary>
    public Color ColorOf(in Particle p) => p.baseColor * Color.Lerp(startColor, endColor, p.normalizedAge);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(sizeOverLife.X, sizeOverLife.Y, p.normalizedAge);

    /// <summary>The share of its size a particle at <paramref name="world"/> keeps with the camera at
    /// <paramref name="eye"/> (see <see cref="nearFade"/>): none inside half the distance, all beyond it.</summary>
    public float NearFade(Vector3 world, Vector3 eye)
    {
        if (nearFade <= 0f) return 1f;
        float t = Math.Clamp((Vector3.Distance(world, eye) - nearFade * 0.5f) / (nearFade * 0.5f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void EmitUnfresh(int n)
    {
        int first = count;
        Emit(n);
        for (int i = first; i < count; i++) particles[i].fresh = false;
    }

    private void Finish()
    {
        armed = false;
        playing = false;
        try { onStopped?.Invoke(this); }
        catch (Exception e) { FrameFaults.Report(e, $"ParticleSystem.onStopped on '{name}'"); }
        switch (stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
        }
    }

    private Random Random => random ??= new Random(randomSeed != 0 ? randomSeed : RenderSystem.Current.NextParticleSeed());

    private void EnsureCapacity(int needed)
    {
        if (particles.Length >= needed) return;
        int size = Math.Max(16, particles.Length * 2);
        while (size < needed) size *= 2;
        Array.Resize(ref particles, Math.Min(size, Math.Max(needed, maxParticles)));
    }

    private (Vector3 pos, Vector3 dir) SampleShape(Random rnd)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit(rnd);
                float r = shapeRadius * MathF.Cbrt((float)rnd.NextDouble());
                return (d * r, d);
            }
            case ParticleShape.Cone:
            {
                float a = (float)(rnd.NextDouble() * Math.PI * 2), r = shapeRadius * MathF.Sqrt((float)rnd.NextDouble());
                return (new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), RandomInCone(rnd, spreadAngle));
            }
            default:
                return (Vector3.Zero, RandomInCone(rnd, spreadAngle));
        }
    }

    /// <summary>A unit direction within <paramref name="halfAngle"/> degrees of +Z, uniform over that cap.</summary>
    internal static Vector3 RandomInCone(Random rnd, float halfAngle)
    {
        float cosMax = MathF.Cos(Mathf.Clamp(halfAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cz = 1f - (float)rnd.NextDouble() * (1f - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
        float phi = (float)(rnd.NextDouble() * Math.PI * 2);
        return new Vector3(sz * MathF.Cos(phi), sz * MathF.Sin(phi), cz);
    }

    private static Vector3 RandomUnit(Random rnd) => RandomInCone(rnd, 180f);

    private static Quaternion RandomRotation(Random rnd)
    {
        // Uniform random rotation (Shoemake).
        double u1 = rnd.NextDouble(), u2 = rnd.NextDouble() * Math.PI * 2, u3 = rnd.NextDouble() * Math.PI * 2;
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }
}
