using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>What a hit lands on, for its look: sparks off metal, splinters off wood, chips and dust off
/// stone, glints off glass and ice, a pop off a body, a puff off anything else.</summary>
public enum SurfaceKind { Other, Metal, Wood, Stone, Glass, Body, Soft }

/// <summary>Says what a prop is made of, where its name does not (see <see cref="ImpactFx.KindOf"/>).</summary>
public sealed class Surface : Component
{
    public SurfaceKind kind;
}

/// <summary>
/// A shot's impact, copied where it hit: a flash and a puff always, then the burst of what it hit, thrown
/// back the way the shot came, and a shake by how hard the hit reads. Plays when told what it hit
/// (<see cref="Hit"/>), or as a plain hit on its first frame.
/// </summary>
public sealed class ImpactFx : Behaviour
{
    /// <summary>Played on every hit.</summary>
    public ParticleSystem[] always = [];
    /// <summary>Per kind (indexed by <see cref="SurfaceKind"/>): the bursts of that surface.</summary>
    public ParticleSystem[] metal = [], wood = [], stone = [], glass = [], body = [], soft = [], other = [];

    [NonSerialized] private bool played;

    public SurfaceKind playedKind { get; private set; }

    protected override void OnEnable() => played = false;

    protected override void Update()
    {
        if (!played) Hit(SurfaceKind.Other, transform.forward);
    }

    /// <summary>A hit on <paramref name="what"/> by a shot travelling along <paramref name="along"/>.</summary>
    public void Hit(Collider? what, Vector3 along)
    {
        Hit(KindOf(what), along);
        // A mirror shows the bounce: its glass flashes and it rocks.
        what?.GetComponentInParent<MirrorReflection>()?.Flash();
    }

    public void Hit(SurfaceKind kind, Vector3 along)
    {
        if (played) return;
        played = true;
        playedKind = kind;
        // The bursts fly back out of the surface, towards the shooter.
        if (along.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(-Vector3.Normalize(along), Vector3.UnitY);
        foreach (var ps in always) ps?.Play();
        foreach (var ps in Of(kind)) ps?.Play();
        CameraView.Shake(kind switch
        {
            SurfaceKind.Body => 0.42f,
            SurfaceKind.Metal or SurfaceKind.Glass => 0.24f,
            SurfaceKind.Stone or SurfaceKind.Wood => 0.2f,
            _ => 0.14f,
        });
    }

    private ParticleSystem[] Of(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Metal => metal,
        SurfaceKind.Wood => wood,
        SurfaceKind.Stone => stone,
        SurfaceKind.Glass => glass,
        SurfaceKind.Body => body,
        SurfaceKind.Soft => soft,
        _ => other,
    };

    private static readonly (string word, SurfaceKind kind)[] Words =
    [
        ("Mirror", SurfaceKind.Glass), ("Glass", SurfaceKind.Glass), ("Dome", SurfaceKind.Glass), ("Ice", SurfaceKind.Glass), ("Icicle", SurfaceKind.Glass),
        ("Crate", SurfaceKind.Wood), ("Barrel", SurfaceKind.Wood), ("Plank", SurfaceKind.Wood), ("Wood", SurfaceKind.Wood), ("Post", SurfaceKind.Wood),
        ("Beam", SurfaceKind.Wood), ("Fence", SurfaceKind.Wood), ("Bridge", SurfaceKind.Wood), ("Roof", SurfaceKind.Wood), ("Seesaw", SurfaceKind.Wood),
        ("Door", SurfaceKind.Wood), ("Log", SurfaceKind.Wood), ("Table", SurfaceKind.Wood), ("Barrier", SurfaceKind.Wood), ("Target", SurfaceKind.Wood),
        ("Anvil", SurfaceKind.Metal), ("Metal", SurfaceKind.Metal), ("Steel", SurfaceKind.Metal), ("Pipe", SurfaceKind.Metal), ("Cannon", SurfaceKind.Metal),
        ("Blade", SurfaceKind.Metal), ("Sword", SurfaceKind.Metal), ("Spike", SurfaceKind.Metal), ("Rail", SurfaceKind.Metal), ("Bell", SurfaceKind.Metal),
        ("Wall", SurfaceKind.Stone), ("Brick", SurfaceKind.Stone), ("Stone", SurfaceKind.Stone), ("Rock", SurfaceKind.Stone), ("Boulder", SurfaceKind.Stone),
        ("Pillar", SurfaceKind.Stone), ("Tower", SurfaceKind.Stone), ("Column", SurfaceKind.Stone), ("Floor", SurfaceKind.Soft), ("Cactus", SurfaceKind.Soft),
        ("Snow", SurfaceKind.Soft), ("Bush", SurfaceKind.Soft), ("Sand", SurfaceKind.Soft), ("Hay", SurfaceKind.Soft),
    ];

    /// <summary>What a collider is made of: a <see cref="Surface"/> on it or above it says so; a character or
    /// a ragdoll's bone is a body; else the names of it and its parents tell (a crate is wood, a wall stone).</summary>
    public static SurfaceKind KindOf(Collider? c)
    {
        if (c == null) return SurfaceKind.Other;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Surface>() is { } s) return s.kind;
            if (go.GetComponent<CharacterControl>() != null || go.GetComponent<Ragdoll>() != null) return SurfaceKind.Body;
        }
        int depth = 0;
        for (var t = c.transform; t != null && depth < 4; t = t.parent, depth++)
            foreach (var (word, kind) in Words)
                if (t.name.Contains(word, StringComparison.OrdinalIgnoreCase)) return kind;
        return SurfaceKind.Other;
    }
}
