using System.Numerics;
using GrimGuess.Platform;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>
/// A small trigger moved by its transform (how shots fly) must meet everything along its path, whatever the
/// frames: at 60 fps and above, in slow motion or with uneven frames, several frames pass between physics
/// steps, so one step sees a long stretch of the path at once.
/// </summary>
public class SweptTriggerTests
{
    /// <summary>How the frames come: a steady rate, or random lengths from 1/300 to 1/30 s (fps 0).</summary>
    public static TheoryData<int, float, int> Paces => new()
    {
        { 30, 1f, 0 }, { 60, 1f, 0 }, { 144, 1f, 0 }, { 300, 1f, 0 },
        { 30, 0.5f, 0 }, { 60, 0.5f, 0 }, { 144, 0.5f, 0 }, { 300, 0.5f, 0 },
        { 0, 1f, 1 }, { 0, 0.5f, 2 },
    };

    private sealed class Frames(int fps, int seed)
    {
        private readonly Random? random = fps == 0 ? new Random(seed) : null;
        public float Next() => random == null ? 1f / fps : 1f / 300f + (float)random.NextDouble() * (1f / 30f - 1f / 300f);
    }

    /// <summary>Stops on its first trigger contact, as a shot does, and keeps to its own log.</summary>
    private sealed class StopOnHit : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
    }

    /// <summary>A shot switched on (as a gun fires, after the frame's physics) at the muzzle at x = 0, a wall
    /// 4 cm thick 15 cm ahead and a target 45 cm ahead: more than one step's worth of flight can pass
    /// before the shot's first step, and one step can reach both. Launched after 0 to 11 warm-up frames, so
    /// that every phase of the frames against the physics steps is tried.</summary>
    private static void Shoot(int fps, float scale, int seed, int launchAfter, bool targetBuiltFirst, bool stop, List<string> log)
    {
        using var rt = new Runtime(seed: 1);
        Time.timeScale = scale;
        var frames = new Frames(fps, seed + 31 * launchAfter);
        GameObject shot = null!;
        rt.Build(() =>
        {
            void Target() => ContactLog.On(Box("Target", new Vector3(0.45f, 0f, 0f), new Vector3(0.04f, 1f, 1f)), log);
            if (targetBuiltFirst) Target();
            ContactLog.On(Box("Wall", new Vector3(0.15f, 0f, 0f), new Vector3(0.04f, 1f, 1f)), log);
            if (!targetBuiltFirst) Target();
            shot = Sphere("Shot", Vector3.Zero, 0.03f, trigger: true);
            shot.AddComponent<Mover>().velocity = new Vector3(30f, 0f, 0f);
            ContactLog.On(shot, log);
            if (stop) shot.AddComponent<StopOnHit>();
            shot.SetActive(false);
        });
        for (int i = 0; i < launchAfter; i++) rt.Step(frames.Next());
        shot.SetActive(true);
        float until = Time.time + 0.2f;
        while (Time.time < until) rt.Step(frames.Next());
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_trigger_moved_before_its_first_step_meets_a_wall_just_ahead_of_where_it_appeared(int fps, float scale, int seed)
    {
        for (int launch = 0; launch < 12; launch++)
        {
            var log = new List<string>();
            Shoot(fps, scale, seed, launch, targetBuiltFirst: false, stop: false, log);
            Assert.True(log.Contains("Shot:TriggerEnter:Wall") && log.Contains("Wall:TriggerEnter:Shot"),
                $"launched after {launch} frames: {string.Join(", ", log)}");
            Assert.Contains("Shot:TriggerEnter:Target", log);
        }
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_shot_that_stops_on_contact_stops_at_the_wall_even_when_one_step_reaches_what_is_behind_it(int fps, float scale, int seed)
    {
        foreach (bool targetFirst in new[] { true, false })
            for (int launch = 0; launch < 12; launch++)
            {
                var log = new List<string>();
                Shoot(fps, scale, seed, launch, targetFirst, stop: true, log);
                Assert.True(log.Contains("Shot:TriggerEnter:Wall") && log.Contains("Wall:TriggerEnter:Shot"),
                    $"launched after {launch} frames: {string.Join(", ", log)}");
                Assert.DoesNotContain(log, e => e.Contains("Target"));
            }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contacts_found_in_one_step_come_in_the_order_the_sweep_met_them(bool farOnesFirst)
    {
        // One 0.02 s step carries the shot 1.2 m through four thin walls; whichever order they were made in,
        // the shot hears of them nearest first.
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject shot = null!;
        rt.Build(() =>
        {
            var xs = farOnesFirst ? new[] { 0.9f, 0.6f, 0.3f, 0.1f } : new[] { 0.1f, 0.3f, 0.6f, 0.9f };
            foreach (var x in xs) Box($"W{x:0.0}", new Vector3(x, 0f, 0f), new Vector3(0.04f, 1f, 1f));
            shot = Sphere("Shot", new Vector3(-0.1f, 0f, 0f), 0.03f, trigger: true);
            ContactLog.On(shot, log);
        });
        rt.Steps(2);
        shot.AddComponent<Mover>().velocity = new Vector3(60f, 0f, 0f);
        rt.Steps(2);   // the first frame's step comes before the move
        Assert.Equal(new[] { "Shot:TriggerEnter:W0.1", "Shot:TriggerEnter:W0.3", "Shot:TriggerEnter:W0.6", "Shot:TriggerEnter:W0.9" },
            log.Where(e => e.Contains("Enter")));
    }

    /// <summary>Turns its object on its first trigger contact: back where it met the wall and off along +Y
    /// for the rest of the stretch, as a shot does off a mirror.</summary>
    private sealed class TurnOnHit : Behaviour
    {
        private bool turned;
        protected override void OnTriggerEnter(Collider other)
        {
            if (turned) return;
            turned = true;
            var mover = GetComponent<Mover>()!;
            float rest = transform.position.X - other.transform.position.X;
            transform.position = new Vector3(other.transform.position.X - 0.05f, rest, 0f);
            mover.velocity = new Vector3(0f, mover.velocity.Length(), 0f);
        }
    }

    [Theory]
    [InlineData(50, 1f)]
    [InlineData(144, 1f)]
    [InlineData(300, 0.5f)]
    public void A_trigger_turned_by_its_contact_hears_nothing_from_the_path_it_did_not_take_and_meets_the_one_it_did(int fps, float scale)
    {
        using var rt = new Runtime(seed: 1);
        Time.timeScale = scale;
        var log = new List<string>();
        GameObject shot = null!;
        rt.Build(() =>
        {
            Box("Mirror", new Vector3(0.2f, 0f, 0f), new Vector3(0.04f, 1.2f, 1f), trigger: true);
            // Straight on past the mirror, within the step that finds it: never reached.
            Box("Behind", new Vector3(0.4f, 0f, 0f), new Vector3(0.04f, 1f, 1f));
            // Up from where the shot met the mirror, crossed in the step after the turn.
            Box("Above", new Vector3(0.15f, 1.6f, 0f), new Vector3(0.2f, 0.04f, 1f));
            // Beside the way up: only a sweep from where the shot would have got to, not from where it
            // turned, passes through it.
            Box("Aside", new Vector3(0.33f, 0.25f, 0f), new Vector3(0.06f, 0.3f, 1f));
            shot = Sphere("Shot", new Vector3(-0.5f, 0f, 0f), 0.03f, trigger: true);
            shot.AddComponent<TurnOnHit>();
            ContactLog.On(shot, log);
        });
        rt.Steps(2, fps);
        shot.AddComponent<Mover>().velocity = new Vector3(45f, 0f, 0f);
        rt.Run(0.2f / scale, fps);
        Assert.Contains("Shot:TriggerEnter:Mirror", log);
        Assert.DoesNotContain("Shot:TriggerEnter:Behind", log);
        Assert.DoesNotContain("Shot:TriggerEnter:Aside", log);
        Assert.Contains("Shot:TriggerEnter:Above", log);
    }
}
