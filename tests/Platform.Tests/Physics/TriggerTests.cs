/*
 * Checks which trigger and collision callbacks are raised, how often and in what order, and that
 * triggers and disabled colliders do not hold bodies up or push them. Each test builds a world
 * whose objects share one log, runs it, then compares the entries. Some objects are moved by their
 * transform through Mover and others by physics, and several move so far in one 0.02 s step that
 * their end positions never overlap what they crossed.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tests.Core;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>
    /// Matches whole entries, so a test can tell a missing event from a repeated one.
    /// </summary>
    private static int Count(List<string> log, string entry) => log.Count(e => e == entry);

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    [InlineData(144f, false)]
    [InlineData(300f, false)]
    [InlineData(30f, true)]
    [InlineData(300f, true)]
    public void Bullet_moved_by_its_transform_enters_a_thin_wall_exactly_once(float fps, bool kinematicBody)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            var wall = Box("Wall", Vector3.Zero, new Vector3(0.2f, 1f, 1f));
            ContactLog.On(wall, log);
            var bullet = Sphere("Bullet", new Vector3(-3f, 0f, 0f), 0.05f, trigger: true);
            if (kinematicBody) AddBody(bullet, kinematic: true);
            // At 40 m/s the bullet covers 0.8 m per physics step, yet it overlaps the wall over
            // only 0.3 m (0.2 of wall plus its own 0.1 diameter). Comparing positions step by step
            // could miss the wall.
            bullet.AddComponent<Mover>().velocity = new Vector3(40f, 0f, 0f);
            ContactLog.On(bullet, log);
        });
        // In 0.3 s the bullet travels 12 m, from x = -3 to about 9, so it has left the wall and
        // the exit must have been reported.
        rt.Run(0.3f, fps);
        Assert.Equal(1, Count(log, "Bullet:TriggerEnter:Wall"));
        Assert.Equal(1, Count(log, "Wall:TriggerEnter:Bullet"));
        Assert.Equal(1, Count(log, "Bullet:TriggerExit:Wall"));
        Assert.DoesNotContain("Bullet:CollisionEnter:Wall", log);
    }

    [Fact]
    public void Trigger_never_pushes_a_body_that_falls_through_it()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject ball = null!;
        rt.Build(() =>
        {
            var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 0.5f, 4f), trigger: true);
            ContactLog.On(zone, log);
            ball = Sphere("Ball", new Vector3(0f, 2f, 0f), 0.25f, body: true);
        });
        rt.Steps(60);
        // Free fall at 9.81 m/s² for 1.2 s covers about 7 m, so an unhindered ball ends near y =
        // -5. The limit of -3 leaves room for drag but not for a stop at the zone.
        Assert.True(ball.transform.position.Y < -3f, $"ball stopped at {ball.transform.position.Y}");
        Assert.Equal(new[] { "Zone:TriggerEnter:Ball", "Zone:TriggerExit:Ball" }, log);
    }

    [Fact]
    public void Kinematic_trigger_moving_into_a_resting_body_does_not_push_it()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject crate = null!;
        rt.Build(() =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
            var sweeper = Box("Sweeper", new Vector3(-3f, 0.5f, 0f), Vector3.One, body: true, kinematic: true, trigger: true);
            // At 3 m/s for 2 s the sweeper goes from x = -3 to about 3. It first touches the crate
            // when its centre is at -1 and passes right through it.
            sweeper.AddComponent<Mover>().velocity = new Vector3(3f, 0f, 0f);
            ContactLog.On(sweeper, log);
        });
        rt.Steps(100);
        Assert.InRange(crate.transform.position.X, -0.01f, 0.01f);
        Assert.Contains("Sweeper:TriggerEnter:Crate", log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabled_collider_makes_no_contacts(bool disableTrigger)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject ball = null!;
        rt.Build(() =>
        {
            // With disableTrigger the disabled collider is a trigger, otherwise a solid one.
            // Either way the ball must fall past and neither side may log anything.
            var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 0.5f, 4f), trigger: disableTrigger);
            zone.GetComponent<BoxCollider>()!.enabled = false;
            ContactLog.On(zone, log);
            ball = Sphere("Ball", new Vector3(0f, 2f, 0f), 0.25f, body: true);
            ContactLog.On(ball, log);
        });
        rt.Steps(60);
        Assert.Empty(log);
        Assert.True(ball.transform.position.Y < -3f, "the ball should fall through the disabled collider");
    }

    [Fact]
    public void Object_deactivated_in_OnTriggerEnter_gets_nothing_more_that_step()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            // The trigger appears overlapping two boxes at once.
            var probe = Sphere("Probe", Vector3.Zero, 1f, trigger: true);
            ContactLog.On(probe, log);
            probe.AddComponent<DeactivateOnTrigger>();
            ContactLog.On(Box("A", new Vector3(-0.8f, 0, 0), new Vector3(0.5f)), log);
            ContactLog.On(Box("B", new Vector3(0.8f, 0, 0), new Vector3(0.5f)), log);
        });
        // The extra steps would also reveal a late exit or a repeated enter after the probe is
        // switched off.
        rt.Steps(3);
        // The first event is delivered to both sides; the second one never reaches the probe, and B
        // does not hear of a probe that was already gone.
        Assert.Equal(new[] { "Probe:TriggerEnter:A", "A:TriggerEnter:Probe" }, log);
    }

    [Fact]
    public void Fast_body_falling_through_a_thin_trigger_is_reported()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            var sheet = Box("Sheet", Vector3.Zero, new Vector3(4f, 0.05f, 4f), trigger: true);
            ContactLog.On(sheet, log);
            var stone = Sphere("Stone", new Vector3(0f, 0.5f, 0f), 0.05f, body: true);
            // One step carries the stone about 0.6 m, from y = 0.5 to about -0.1. By then its top
            // is at -0.05, already below the sheet's lower face at -0.025, so only a check along
            // the path finds the contact.
            stone.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -30f, 0f);
        });
        rt.Steps(10);
        Assert.Equal(1, Count(log, "Sheet:TriggerEnter:Stone"));
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_its_object_and_to_the_rigidbody_object()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            Floor();
            var board = Box("Board", new Vector3(0, 1f, 0), new Vector3(2f, 0.2f, 2f), body: true, kinematic: true);
            ContactLog.On(board, log);
            // The zone has no rigidbody of its own and belongs to the board's. Its trigger event
            // must therefore reach both objects, while the ball's landing on the solid board is
            // logged as a collision.
            var zone = new GameObject("Zone");
            zone.transform.SetParent(board.transform, false);
            zone.transform.localPosition = new Vector3(0, 0.5f, 0);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            ContactLog.On(zone, log);
            // Falls through the zone first and then lands on the board, whose top is at y = 1.1.
            Sphere("Ball", new Vector3(0, 3f, 0), 0.2f, body: true);
        });
        rt.Steps(80);
        Assert.Equal(1, Count(log, "Zone:TriggerEnter:Ball"));
        Assert.Equal(1, Count(log, "Board:TriggerEnter:Ball"));
        Assert.Equal(1, Count(log, "Board:CollisionEnter:Ball"));
    }

    [Fact]
    public void Two_triggers_report_to_each_other_once()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            ContactLog.On(Box("Pad", Vector3.Zero, new Vector3(2f, 0.2f, 2f), trigger: true), log);
            var probe = Sphere("Probe", new Vector3(-3f, 0f, 0f), 0.2f, trigger: true);
            // The probe meets the pad when its centre is at x = -1.2, after 0.18 s, and leaves it
            // at 1.2, after 0.42 s. The 0.6 s run therefore holds both the enter and the exit.
            probe.AddComponent<Mover>().velocity = new Vector3(10f, 0f, 0f);
            ContactLog.On(probe, log);
        });
        rt.Run(0.6f, 60f);
        // Neither object has a rigidbody, yet both must hear of each other. The pad, built first,
        // is listed first in each pair.
        Assert.Equal(new[] { "Pad:TriggerEnter:Probe", "Probe:TriggerEnter:Pad", "Pad:TriggerExit:Probe", "Probe:TriggerExit:Pad" }, log);
    }

    // A bullet (a trigger moved by its transform) crossing a thin trigger (a rope) in one frame: the
    // pair must be found whichever of the two was registered first (it once depended on that).
    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, true)]
    [InlineData(300f, true)]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    public void Fast_trigger_crossing_a_thin_trigger_is_reported_once(float fps, bool stillOneFirst)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        rt.Build(() =>
        {
            // A local function, so that the same rope can be built either before or after the
            // bullet.
            GameObject Rope() => ContactLog.On(Box("Rope", Vector3.Zero, new Vector3(0.1f, 2f, 0.1f), trigger: true), log).gameObject;
            if (stillOneFirst) Rope();
            var bullet = Sphere("Bullet", new Vector3(-3f, 0f, 0f), 0.03f, trigger: true);
            bullet.AddComponent<Mover>().velocity = new Vector3(40f, 0f, 0f);
            ContactLog.On(bullet, log);
            if (!stillOneFirst) Rope();
        });
        // The rope and bullet overlap over only 0.16 m of path. The bullet covers 1.33 m per frame
        // at 30 fps, and even at 300 fps it covers 0.8 m between physics steps.
        rt.Run(0.3f, fps);
        Assert.Equal(1, Count(log, "Bullet:TriggerEnter:Rope"));
        Assert.Equal(1, Count(log, "Rope:TriggerEnter:Bullet"));
    }
}
