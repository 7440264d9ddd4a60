using GrimGuess.Game;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>
/// Hitters meet what lies along their whole way, nearest first, whatever the frames: a shot fired right in
/// front of a rope or a thin wall, a shot that crosses a thin wall and reaches someone behind it within one
/// physics step, arrows, curve shots, sword dashes and rebounds off a mirror. Each case is played at 30,
/// 60, 144 and 300 fps, in slow motion, and with frames of random length, and fired at every phase of
/// the frames against the physics steps.
/// </summary>
public class ShotPathTests
{
    private static readonly (int fps, float scale, int seed)[] paces =
    [
        (30, 1f, 0), (60, 1f, 0), (144, 1f, 0), (300, 1f, 0),
        (30, 0.5f, 0), (60, 0.5f, 0), (144, 0.5f, 0), (300, 0.5f, 0),
        (0, 1f, 1), (0, 0.5f, 2),
    ];

    /// <summary>Frames at a steady rate, or of random length from 1/300 to 1/30 s (fps 0).</summary>
    private sealed class Frames(int fps, int seed)
    {
        private readonly Random? random = fps == 0 ? new Random(seed) : null;
        public float Next() => random == null ? 1f / fps : 1f / 300f + (float)random.NextDouble() * (1f / 30f - 1f / 300f);
    }

    /// <summary>Something that can be hurt; writes its name to a shared log on every hit.</summary>
    private sealed class Target : Behaviour, ITakeDamage
    {
        public List<string>? log;
        public int hits;
        public void TakeDamage(Vector3 _dir) { hits++; log?.Add(gameObject.name); }
        public void TakeDamage(Vector3 _dir, GameObject go) => TakeDamage(_dir);
    }

    private static Target Slab(string name, Vector3 at, Vector3 size, List<string> log, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        var t = go.AddComponent<Target>();
        t.log = log;
        return t;
    }

    /// <summary>A rifle shot (inactive until fired) at <paramref name="at"/>, flying along <paramref name="heading"/>.</summary>
    private static GameObject Shot(Vector3 at, Vector3 heading, bool curve, bool through)
    {
        var shot = new GameObject("Bullet");
        shot.SetActive(false);
        shot.transform.position = at;
        shot.transform.rotation = Rotation.LookRotation(heading);
        var col = shot.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.06f;
        Bullet b = curve ? shot.AddComponent<CurveBullet>() : shot.AddComponent<Bullet>();
        b.speed = WeaponFactory.RifleSpeed;
        b.canThrought = through;
        b.isNeedSetPostion = false;
        return shot;
    }

    /// <summary>Calls its action in the Update of a chosen frame (guns fire within a frame, after its physics).</summary>
    private sealed class Cue : Behaviour
    {
        public int atFrame;
        public Action? action;
        private int frame;
        protected override void Update()
        {
            if (frame++ == atFrame) action?.Invoke();
        }
    }

    /// <summary>Plays a tiny world at one pace: <paramref name="act"/> runs in frame <paramref name="launch"/>,
    /// then the world runs on for <paramref name="seconds"/> of game time.</summary>
    private static void Play(Runtime rt, (int fps, float scale, int seed) pace, int launch, Action act, float seconds)
    {
        Time.timeScale = pace.scale;
        var frames = new Frames(pace.fps, pace.seed + 31 * launch);
        var cue = new GameObject("Cue").AddComponent<Cue>();
        cue.atFrame = launch;
        bool done = false;
        cue.action = () => { act(); done = true; };
        while (!done) rt.Step(frames.Next());
        float until = Time.time + seconds;
        while (Time.time < until) rt.Step(frames.Next());
    }

    public static TheoryData<bool, bool, int> Shots()
    {
        var rows = new TheoryData<bool, bool, int>();
        foreach (bool curve in new[] { false, true })
            foreach (bool through in new[] { false, true })
                for (int p = 0; p < paces.Length; p++) rows.Add(curve, through, p);
        return rows;
    }

    public static TheoryData<bool, bool, bool, int> MuzzleShots()
    {
        var rows = new TheoryData<bool, bool, bool, int>();
        foreach (bool rope in new[] { true, false })
            foreach (bool curve in new[] { false, true })
                foreach (bool through in new[] { false, true })
                    for (int p = 0; p < paces.Length; p++) rows.Add(rope, curve, through, p);
        return rows;
    }

    /// <summary>A rifle shot (30 m/s, 0.6 m per physics step) from a muzzle at x = 0: a rope (a thin trigger)
    /// or a thin solid board 15 cm ahead, someone 45 cm ahead (built first, so with the lower id) and a wall
    /// behind them at 1.2 m. A shot stops at the rope or board; one that may pass through once passes it and
    /// stops in the target; a curve shot that may pass through passes everything.</summary>
    [Theory]
    [MemberData(nameof(MuzzleShots))]
    public void A_shot_meets_what_is_right_in_front_of_the_muzzle_and_stops_at_the_first_it_may_not_pass(bool rope, bool curve, bool through, int pace)
    {
        for (int launch = 0; launch < 12; launch++)
        {
            using var rt = new Runtime(seed: 1);
            var log = new List<string>();
            var target = Slab("Target", new Vector3(0.45f, 1f, 1f), new Vector3(0.3f, 1.8f, 0.5f), log);
            var front = rope
                ? Slab("Rope", new Vector3(0.15f, 1f, 1f), new Vector3(0.03f, 2f, 0.03f), log, trigger: true)
                : Slab("Board", new Vector3(0.15f, 1f, 1f), new Vector3(0.02f, 2f, 1f), log);
            var wall = Slab("Wall", new Vector3(1.2f, 1f, 1f), new Vector3(0.1f, 2f, 2f), log);

            var gun = new GameObject("Rifle").AddComponent<Gun>();
            var shot = Shot(new Vector3(0f, 1f, 1f), Vector3.UnitX, curve, through);
            shot.transform.SetParent(gun.transform, true);
            gun.bullet = shot;

            Play(rt, paces[pace], launch, gun.Fire, 0.25f);

            string seen = $"launched in frame {launch}: hit {string.Join(", ", log)}";
            Assert.True(front.hits == 1, seen);
            Assert.True(target.hits == (through ? 1 : 0), seen);
            Assert.True(wall.hits == (curve && through ? 1 : 0), seen);
            Assert.True(shot.activeSelf == (curve && through), seen);
        }
    }

    public static TheoryData<float, int> ArrowRows()
    {
        var rows = new TheoryData<float, int>();
        foreach (float force in new[] { 5f, 12f })
            for (int p = 0; p < paces.Length; p++) rows.Add(force, p);
        return rows;
    }

    /// <summary>An arrow (a trigger that flies by velocity) loosed 5 cm short of a rope, with someone 20 cm
    /// past the rope: it hurts both, the rope first, at any pace.</summary>
    [Theory]
    [MemberData(nameof(ArrowRows))]
    public void An_arrow_hurts_a_rope_just_ahead_and_then_who_stands_behind_it(float force, int pace)
    {
        for (int launch = 0; launch < 12; launch++)
        {
            using var rt = new Runtime(seed: 1);
            var log = new List<string>();
            const float tip = WeaponFactory.ArrowHalf;
            Slab("Target", new Vector3(tip + 0.25f, 1f, 1f), new Vector3(0.2f, 1.8f, 0.5f), log);
            Slab("Rope", new Vector3(tip + 0.05f, 1f, 1f), new Vector3(0.03f, 2f, 0.03f), log, trigger: true);

            var go = new GameObject("Arrow") { tag = "Blue" };   // arrows pass what bears their own tag
            go.SetActive(false);
            go.transform.position = new Vector3(0f, 1f, 1f);
            go.transform.rotation = Rotation.LookRotation(Vector3.UnitX);
            var (rb, col) = WeaponFactory.ArrowBody(go);
            var arrow = go.AddComponent<Arrow>();
            arrow.mRigidbody = rb;
            arrow.mCollider = col;
            arrow.angleY = 90f;

            Play(rt, paces[pace], launch, () => { go.SetActive(true); arrow.Fly(force); }, 0.3f);

            Assert.True(log.SequenceEqual(["Rope", "Target"]), $"force {force}, loosed in frame {launch}: hit {string.Join(", ", log)}");
        }
    }

    /// <summary>A quick sword dash (a kinematic blade carried by a tween of its holder, up to 0.36 m per
    /// physics step) through a thin shield into someone 15 cm behind it: both are hurt, the shield first, at
    /// any pace.</summary>
    [Theory]
    [MemberData(nameof(PaceRows))]
    public void A_sword_dash_hurts_a_thin_shield_and_then_who_stands_behind_it(int pace)
    {
        for (int launch = 0; launch < 6; launch++)
        {
            using var rt = new Runtime(seed: 1);
            var log = new List<string>();
            Slab("Target", new Vector3(1.55f, 1f, 1f), new Vector3(0.1f, 1.8f, 0.5f), log);
            Slab("Shield", new Vector3(1.4f, 1f, 1f), new Vector3(0.02f, 1f, 0.6f), log);

            var holder = new GameObject("Swordsman");
            holder.transform.position = new Vector3(0f, 1f, 1f);
            var blade = new GameObject("Sword") { tag = "Blue" };   // blades pass what bears their own tag
            blade.transform.SetParent(holder.transform, false);
            blade.transform.localRotation = Rotation.LookRotation(Vector3.UnitX);
            var rb = blade.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var col = blade.AddComponent<BoxCollider>();
            col.isTrigger = true;
            col.center = new Vector3(0f, 0f, 0.5f);
            col.size = new Vector3(0.07f, 0.13f, 0.8f);
            blade.AddComponent<Sword>();

            Play(rt, paces[pace], launch, () => holder.transform.TweenMove(new Vector3(0.9f, 1f, 1f), 0.1f), 0.4f);

            Assert.True(log.SequenceEqual(["Shield", "Target"]), $"dashed in frame {launch}: hit {string.Join(", ", log)}");
        }
    }

    public static TheoryData<int> PaceRows()
    {
        var rows = new TheoryData<int>();
        for (int p = 0; p < paces.Length; p++) rows.Add(p);
        return rows;
    }

    /// <summary>A fast shot climbing at 45° meets a ceiling mirror (face y = 3) at x = 2. Just past the face on
    /// the line it came along, within one step's flight, hangs a lamp: the shot turned at the face, so the
    /// lamp is never hit, while the one on the way down (x + y = 5) is. (A curve shot reflects about world
    /// up, which off a ceiling is the same turn.)</summary>
    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_off_a_mirror_hits_nothing_past_the_face_and_what_lies_on_its_way_back(bool curve, bool through, int pace)
    {
        for (int launch = 0; launch < 12; launch++)
        {
            using var rt = new Runtime(seed: 1);
            var log = new List<string>();
            var behind = Slab("Lamp", new Vector3(2.25f, 3.25f, 1f), new Vector3(0.3f, 0.1f, 0.5f), log);
            var below = Slab("Target", new Vector3(3.5f, 1.5f, 1f), new Vector3(0.3f, 0.3f, 0.5f), log);
            var mirror = new GameObject("Mirror") { tag = "ReflectWall" };
            mirror.transform.position = new Vector3(2f, 3f, 1f);
            mirror.transform.rotation = Rotation.Euler(180f, 0f, 0f);   // up = −Y
            var box = mirror.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, -0.05f, 0f);
            box.size = new Vector3(2f, 0.1f, 2f);

            var shot = Shot(new Vector3(0f, 1f, 1f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), curve, through);

            Play(rt, paces[pace], launch, () => shot.SetActive(true), 0.3f);

            string seen = $"launched in frame {launch}: hit {string.Join(", ", log)}";
            Assert.True(behind.hits == 0, seen);
            Assert.True(below.hits == 1, seen);
        }
    }
}
