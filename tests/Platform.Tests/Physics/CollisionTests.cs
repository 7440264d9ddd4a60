/*
 * Checks which collisions happen, how they are reported and which are suppressed. Tests build a
 * scene, attach a ContactLog to the objects of interest, step the Runtime and compare the shared
 * list of "receiver:event:other" strings with the exact sequence or count expected. Final
 * positions back the log up, showing that a body really stopped, rested or passed through. One
 * test reads the Collision objects themselves for normals, points and velocities.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tests.Core;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class CollisionTests
{
    /// <summary>
    /// At 0.02 s per physics step a speed of 40 covers 0.8 units and a speed of 60 covers 1.2,
    /// while the wall is 0.2 thick. Checking only the end positions of steps could miss it. Frame
    /// rates below and above the physics rate are both covered.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 0.1f)]
    [InlineData(30f, 25f, 0.15f)]
    [InlineData(300f, 40f, 0.1f)]
    [InlineData(60f, 60f, 0.05f)]
    public void Fast_ball_does_not_tunnel_through_a_thin_wall(float fps, float speed, float radius)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject ball = null!;
        rt.Build(() =>
        {
            Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 2f));
            ball = Sphere("Ball", new Vector3(-2f, 1f, 0f), radius, body: true);
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.velocity = new Vector3(speed, 0f, 0f);
            ContactLog.On(ball, log);
        });
        rt.Run(0.5f, fps);
        // The wall's near face is at -0.1, so the ball's centre must stay left of it.
        Assert.True(ball.transform.position.X < -0.1f, $"the ball got through, at x = {ball.transform.position.X}");
        // Only Enter events are compared, since the ball may bounce off and report an exit.
        Assert.Equal(new[] { "Ball:CollisionEnter:Wall" }, log.Where(e => e.Contains("Enter")));
    }

    [Fact]
    public void Stone_released_from_kinematic_falls_and_lands_on_a_plank_once()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject stone = null!;
        rt.Build(() =>
        {
            var plank = Box("Plank", new Vector3(0f, 0f, 0f), new Vector3(3f, 0.2f, 1f));
            ContactLog.On(plank, log);
            stone = Box("Stone", new Vector3(0f, 2f, 0f), new Vector3(0.4f), body: true, kinematic: true, mass: 5f);
            ContactLog.On(stone, log);
        });
        rt.Steps(25);
        // Half a second at the starting height shows that gravity leaves the stone alone while it
        // is kinematic.
        Assert.Equal(2f, stone.transform.position.Y, 5);
        stone.GetComponent<Rigidbody>()!.isKinematic = false;
        rt.Steps(100);
        // The plank's top is at 0.1 and half the stone is 0.2, so it rests at 0.3.
        Assert.InRange(stone.transform.position.Y, 0.28f, 0.32f);
        // The whole log is compared, order included: one Enter for each side, the plank's first,
        // and no exit or second Enter from a bounce.
        Assert.Equal(new[] { "Plank:CollisionEnter:Stone", "Stone:CollisionEnter:Plank" }, log);
    }

    [Fact]
    public void Collision_reports_the_other_side_its_velocity_and_a_normal_towards_the_receiver()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        ContactLog ballLog = null!, floorLog = null!;
        rt.Build(() =>
        {
            var floor = Floor();
            floorLog = ContactLog.On(floor, log);
            var ball = Sphere("Ball", new Vector3(0f, 1.5f, 0f), 0.25f, body: true);
            ballLog = ContactLog.On(ball, log);
        });
        rt.Steps(50);
        var onBall = Assert.Single(ballLog.collisions);
        Assert.Equal("Floor", onBall.gameObject.name);
        Assert.Null(onBall.rigidbody);
        Assert.True(onBall.GetContact(0).normal.Y > 0.9f, $"normal {onBall.GetContact(0).normal}");
        // The ball falls 1.25 units before it touches and arrives at about 4.95 units per second.
        // Relative velocity is the other side's minus the receiver's own, so it points up for the
        // ball and down for the floor.
        Assert.True(onBall.relativeVelocity.Y > 3f, $"relative velocity {onBall.relativeVelocity}");
        Assert.InRange(onBall.GetContact(0).point.Y, -0.05f, 0.05f);
        var onFloor = Assert.Single(floorLog.collisions);
        Assert.NotNull(onFloor.rigidbody);
        Assert.True(onFloor.GetContact(0).normal.Y < -0.9f);
        Assert.True(onFloor.relativeVelocity.Y < -3f);
    }

    [Fact]
    public void Lifting_a_resting_body_off_reports_exit()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject crate = null!;
        rt.Build(() =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
            ContactLog.On(crate, log);
        });
        rt.Steps(30);
        // Rising at 6 units per second for 0.2 s lifts the crate about 1 unit, well clear of the
        // floor.
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 6f, 0f);
        rt.Steps(10);
        Assert.Equal(new[] { "Crate:CollisionEnter:Floor", "Crate:CollisionExit:Floor" }, log);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_and_report_to_the_rigidbody_object()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject dumbbell = null!;
        rt.Build(() =>
        {
            Floor();
            dumbbell = new GameObject("Dumbbell");
            dumbbell.transform.position = new Vector3(0f, 2f, 0f);
            // The Rigidbody is added before the colliders exist, so its shape has to come from
            // children attached afterwards.
            AddBody(dumbbell);
            ContactLog.On(dumbbell, log);
            foreach (var x in new[] { -1f, 1f })
            {
                var end = new GameObject(x < 0 ? "Left" : "Right");
                end.transform.SetParent(dumbbell.transform, false);
                end.transform.localPosition = new Vector3(x, 0f, 0f);
                end.AddComponent<SphereCollider>().radius = 0.3f;
            }
        });
        rt.Steps(100);
        var rb = dumbbell.GetComponent<Rigidbody>()!;
        // Equal spheres at -1 and 1 balance, which leaves the centre of mass at the body's own
        // origin.
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        Assert.InRange(dumbbell.transform.position.Y, 0.27f, 0.33f);
        Assert.Equal(dumbbell.transform.position.Y, dumbbell.transform.Find("Left")!.position.Y, 3);
        // Enter is reported once for each child collider that touches, not once for the body,
        // hence two events on the parent.
        Assert.Equal(2, log.Count(e => e.StartsWith("Dumbbell:CollisionEnter:Floor")));
        Assert.Same(rb, dumbbell.transform.Find("Left")!.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void Scale_of_the_transform_applies_to_the_shape(float scale, float restingCentre)
    {
        using var rt = new Runtime(seed: 1);
        GameObject crate = null!;
        rt.Build(() =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One, body: true);
            // The scale is set after the box is made, and the collider must follow it. A unit box
            // scaled by 2 has a half height of 1 and rests there; scaled by 0.5 it rests at 0.25.
            crate.transform.localScale = new Vector3(scale);
        });
        rt.Steps(120);
        Assert.Equal(restingCentre, crate.transform.position.Y, 1);
    }

    [Fact]
    public void Ignored_pair_passes_through_and_reports_nothing()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject arrow = null!;
        rt.Build(() =>
        {
            var bow = new GameObject("Bow");
            var grip = Box("Grip", new Vector3(0f, 1f, 0f), new Vector3(0.3f, 1f, 0.3f));
            grip.transform.SetParent(bow.transform, true);
            arrow = Sphere("Arrow", new Vector3(-1f, 1f, 0f), 0.1f, body: true);
            var rb = arrow.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.velocity = new Vector3(10f, 0f, 0f);
            ContactLog.On(arrow, log);
        });
        // The grip's collider sits on a child of Bow, so the call has to reach down the hierarchy.
        // It comes before the first step, ahead of any contact.
        Physics.IgnoreCollisionWithHierarchy(arrow.GetComponent<Collider>()!, GameObject.Find("Bow")!.transform);
        rt.Steps(25);
        Assert.Empty(log);
        // At 10 units per second for half a second the arrow goes from -1 to about 4. Being past 2
        // shows that the grip did not slow it.
        Assert.True(arrow.transform.position.X > 2f);
    }

    [Theory]
    [InlineData("pair")]
    [InlineData("layers")]
    public void Ignored_colliders_or_layers_do_not_touch(string how)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject ball = null!;
        rt.Build(() =>
        {
            var floor = Floor();
            floor.layer = 4;
            ball = Sphere("Ball", new Vector3(0f, 1f, 0f), 0.2f, body: true);
            ball.layer = 5;
            ContactLog.On(ball, log);
        });
        if (how == "pair") Physics.IgnoreCollision(ball.GetComponent<Collider>()!, GameObject.Find("Floor")!.GetComponent<Collider>()!);
        else Physics.IgnoreLayerCollision(4, 5);
        rt.Steps(40);
        Assert.Empty(log);
        // A free fall of 0.8 s covers about 3.1 units from height 1, so a ball that met no floor
        // is well below -1.
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Fact]
    public void Touching_pair_that_gets_ignored_lets_go_and_can_touch_again()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject crate = null!, floor = null!;
        rt.Build(() =>
        {
            floor = Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
            ContactLog.On(crate, log);
        });
        rt.Steps(30);
        var a = crate.GetComponent<Collider>()!;
        var b = floor.GetComponent<Collider>()!;
        Physics.IgnoreCollision(a, b);
        Assert.True(Physics.GetIgnoreCollision(a, b));
        rt.Steps(10);
        // Ten steps of free fall drop the crate about 0.2 units, from 0.5 to about 0.3.
        Assert.True(crate.transform.position.Y < 0.4f, "it sinks through the floor it ignores");
        // The crate still overlaps the floor when the pair is restored, so contact starts again
        // without it having to move apart first.
        Physics.IgnoreCollision(a, b, false);
        rt.Steps(5);
        // Ignoring a touching pair ends the contact without an Exit, so the log holds two Enter
        // events in a row.
        Assert.Equal(new[] { "Crate:CollisionEnter:Floor", "Crate:CollisionEnter:Floor" }, log);
    }
}
