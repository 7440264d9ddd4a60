/*
 * Checks how a Rigidbody, its Transform and the physics queries stay in agreement as bodies are
 * switched off, destroyed, moved by code, reparented, constrained or pushed. Each test creates its
 * own seeded Runtime, builds a small scene, advances it and then reads positions, velocities or
 * raycast hits. Steps advance physics by 0.02 s each, which the expected distances and speeds rely
 * on. MoveTowards drives one case of the pushing test, and ApproxVector supplies the tolerance for
 * vector comparisons, also in the joint tests.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.Tests.Core;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class BodyTests
{
    /// <summary>
    /// Follows a crate out of the physics world and back in. While it is inactive, both a ray and a
    /// falling ball must pass through its place; once active again, it must be found at the
    /// position it was given meanwhile.
    /// </summary>
    [Fact]
    public void Inactive_body_is_out_of_the_world_and_returns_when_active()
    {
        using var rt = new Runtime(seed: 1);
        GameObject crate = null!;
        rt.Build(() =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        });
        rt.Steps(30);
        var down = -Vector3.UnitY;
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), down, out var hit) && hit.collider.gameObject == crate);

        crate.SetActive(false);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), down, out hit));
        Assert.Equal("Floor", hit.collider.gameObject.name);
        var ball = Sphere("Ball", new Vector3(0f, 3f, 0f), 0.2f, body: true);
        rt.Steps(60);
        // The ball's radius is 0.2 and the floor's top is at 0, so it rests at 0.2. On top of the
        // crate it would have stopped at 1.2.
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);   // fell through where the crate was

        EngineObject.Destroy(ball);
        rt.Steps(1);
        // The position is written while the crate is inactive, so there is no body in the world to
        // move. The raycast after reactivation runs without a step in between, so the body must
        // already stand at the new place.
        crate.transform.position = new Vector3(2f, 0.5f, 0f);
        crate.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), down, out hit) && hit.collider.gameObject == crate);
        rt.Steps(10);
        Assert.Equal(new Vector3(2f, 0.5f, 0f), crate.transform.position, new ApproxVector(0.02f));
        Assert.Equal(Vector3.Zero, crate.GetComponent<Rigidbody>()!.velocity, new ApproxVector(0.05f));
    }

    [Fact]
    public void Destroyed_body_leaves_the_world()
    {
        using var rt = new Runtime(seed: 1);
        GameObject crate = null!;
        rt.Build(() => { Floor(); crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true); });
        rt.Steps(5);
        EngineObject.Destroy(crate);
        // The step between Destroy and the queries gives the removal a frame to take effect.
        rt.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.collider.gameObject.name);
        // The sphere spans heights 0.2 to 0.8, clear of the floor, so only a leftover crate could
        // be found.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.3f));
    }

    public enum Drive { Tween, MovePosition, TransformEachFrame }

    /// <summary>Moves the pusher's rigidbody towards x = 1.5 with MovePosition each physics step.</summary>
    public sealed class MoveTowards : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var p = rb.position;
            // Min clamps the target, so the body stops at 1.5 without being told to. Covering the
            // 3.5 units from -2 at 3.5 units per second takes one second, as in the other two
            // drives.
            p.X = MathF.Min(1.5f, p.X + 3.5f * Time.deltaTime);
            rb.MovePosition(p);
        }
    }

    /// <summary>
    /// Runs one push in three ways: a tween on the transform, MovePosition in the physics step, and
    /// a transform changed by Mover. The faces start 1 unit apart, so the pusher meets the crate on
    /// the way and must shove it along instead of passing through.
    /// </summary>
    [Theory]
    [InlineData(Drive.Tween)]
    [InlineData(Drive.MovePosition)]
    [InlineData(Drive.TransformEachFrame)]
    public void Kinematic_body_moved_by_code_pushes_a_dynamic_one(Drive drive)
    {
        using var rt = new Runtime(seed: 1);
        GameObject pusher = null!, crate = null!;
        rt.Build(() =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
            pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, body: true, kinematic: true);
        });
        rt.Steps(5);
        switch (drive)
        {
            case Drive.Tween: pusher.transform.TweenMove(new Vector3(1.5f, 0.5f, 0f), 1f); break;
            case Drive.MovePosition: pusher.AddComponent<MoveTowards>(); break;
            default: pusher.AddComponent<Mover>().velocity = new Vector3(3.5f, 0f, 0f); break;
        }
        rt.Run(1f, 60f);
        // The tween and MoveTowards end at 1.5 by themselves, but Mover is given only a velocity,
        // so it is removed after its second of travel.
        if (drive == Drive.TransformEachFrame) EngineObject.Destroy(pusher.GetComponent<Mover>());
        rt.Run(0.5f, 60f);
        Assert.InRange(pusher.transform.position.X, 1.4f, 1.6f);
        // With the pusher's centre at 1.5 its front face is at 2, which puts a touching unit crate
        // at 2.5. The bound of 2.3 leaves room for a small overlap.
        Assert.True(crate.transform.position.X > 2.3f, $"crate at {crate.transform.position.X}");
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_body_on_a_moving_parent_follows_it()
    {
        using var rt = new Runtime(seed: 1);
        GameObject carrier = null!, rider = null!;
        rt.Build(() =>
        {
            carrier = new GameObject("Carrier");
            rider = Box("Rider", new Vector3(0f, 1f, 0f), Vector3.One, body: true, kinematic: true);
            rider.transform.SetParent(carrier.transform, true);
        });
        rt.Steps(2);
        // Only the parent moves. The rider kept its world position (0, 1, 0) when attached, so it
        // must end at (3, 1, 0), both in its Rigidbody and for raycasts.
        carrier.transform.position = new Vector3(3f, 0f, 0f);
        rt.Steps(2);
        var rb = rider.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(3f, 1f, 0f), rb.position, new ApproxVector(1e-4f));
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit) && hit.collider.gameObject == rider);
    }

    /// <summary>
    /// Releases a body in the middle of a tween. The velocity is checked straight after the switch,
    /// before any step, and then one step shows that the body only falls.
    /// </summary>
    [Fact]
    public void Turning_kinematic_off_keeps_the_pose_and_starts_at_rest()
    {
        using var rt = new Runtime(seed: 1);
        GameObject stone = null!;
        rt.Build(() => stone = Box("Stone", new Vector3(0f, 5f, 0f), new Vector3(0.5f), body: true, kinematic: true));
        stone.transform.TweenMove(new Vector3(4f, 5f, 0f), 0.5f);
        rt.Run(0.25f, 60f);
        var rb = stone.GetComponent<Rigidbody>()!;
        var at = stone.transform.position;
        rb.isKinematic = false;
        Assert.Equal(Vector3.Zero, rb.velocity);
        // The tween must be stopped before the step, or it would go on writing the position. It
        // averages 8 units per second, so motion carried over would shift X by about 0.16 in one
        // step, far outside the four decimals checked.
        Tweens.Kill(stone.transform, false);
        rt.Steps(1);
        // One step of free fall from rest: no sideways carry-over from the tween.
        Assert.Equal(at.X, stone.transform.position.X, 4);
        Assert.True(stone.transform.position.Y < at.Y);
    }

    [Fact]
    public void Reparenting_to_the_root_keeps_the_world_pose()
    {
        using var rt = new Runtime(seed: 1);
        GameObject holder = null!, crate = null!;
        rt.Build(() =>
        {
            Floor();
            holder = new GameObject("Holder");
            holder.transform.position = new Vector3(1f, 0f, 2f);
            holder.transform.rotation = Rotation.Euler(0f, 40f, 0f);
            crate = Box("Crate", Vector3.Zero, Vector3.One, body: true);
            crate.transform.SetParent(holder.transform, false);
            crate.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        });
        // The crate settles under its moved and turned parent first, so that any later change of
        // pose comes from the reparenting.
        rt.Steps(40);
        var before = crate.transform.position;
        var rotBefore = crate.transform.rotation;
        crate.transform.SetParent(null, true);
        rt.Steps(20);
        Assert.Equal(before, crate.transform.position, new ApproxVector(1e-3f));
        Assert.True(Rotation.Angle(rotBefore, crate.transform.rotation) < 0.1f);
        // This tolerance is tighter than the one above: the crate may shift slightly as it rests,
        // but its transform and Rigidbody must agree with each other.
        Assert.Equal(crate.transform.position, crate.GetComponent<Rigidbody>()!.position, new ApproxVector(1e-5f));
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    public void Frozen_rotation_holds_when_hit_off_centre(RigidbodyConstraints constraints)
    {
        using var rt = new Runtime(seed: 1);
        GameObject bar = null!;
        rt.Build(() =>
        {
            bar = Box("Bar", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 0.2f), body: true);
            var rb = bar.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.constraints = constraints;
        });
        rt.Steps(1);
        // The impulse points up and acts 1 unit to the right of the centre, so it would turn the
        // bar about Z. That is why freezing Z alone is enough to pass.
        bar.GetComponent<Rigidbody>()!.AddForceAtPosition(new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 0f), ForceMode.Impulse);
        rt.Steps(20);
        Assert.True(Rotation.Angle(Quaternion.Identity, bar.transform.rotation) < 0.01f);
        // The freeze must stop the turning and not the movement. Rising more than 1 unit in 20
        // steps, or 0.4 s, takes over 2.5 units per second.
        Assert.True(bar.transform.position.Y > 3f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    public void Frozen_position_axis_holds(RigidbodyConstraints constraints, int axis)
    {
        using var rt = new Runtime(seed: 1);
        GameObject ball = null!;
        rt.Build(() =>
        {
            ball = Sphere("Ball", new Vector3(0f, 2f, 0f), 0.2f, body: true);
            ball.GetComponent<Rigidbody>()!.constraints = constraints;
        });
        rt.Steps(1);
        // The push has both an X and a Y part, so the frozen axis is always among those pushed.
        // With Y frozen, gravity has to be held off as well.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(3f, 3f, 0f), ForceMode.VelocityChange);
        rt.Steps(25);
        var p = ball.transform.position;
        float along = axis == 0 ? p.X : p.Y;
        // The expected value is the starting coordinate on the frozen axis, 0 for X and 2 for Y.
        // The other axis is free and is not checked.
        Assert.Equal(axis == 0 ? 0f : 2f, along, 4);
    }

    /// <summary>
    /// The mass of 2 tells the modes apart: an impulse of 4 gives 4 / 2 = 2, while a velocity
    /// change of 4 gives 4 whatever the mass. The velocity is read without a step after the call,
    /// so AddForce must show its effect at once.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 50f, 1f)]    // 50 m/s² for 0.02 s
    public void AddForce_modes_change_velocity_as_documented(ForceMode mode, float amount, float expectedSpeed)
    {
        using var rt = new Runtime(seed: 1);
        Rigidbody rb = null!;
        rt.Build(() =>
        {
            rb = AddBody(Sphere("Ball", Vector3.Zero, 0.5f), mass: 2f);
            rb.useGravity = false;
        });
        rt.Steps(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Fact]
    public void Kinematic_body_ignores_forces()
    {
        using var rt = new Runtime(seed: 1);
        GameObject block = null!;
        rt.Build(() => block = Box("Block", new Vector3(0, 1, 0), Vector3.One, body: true, kinematic: true));
        rt.Steps(1);
        var rb = block.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        rb.velocity = new Vector3(3, 0, 0);
        rt.Steps(10);
        // The comparison is exact, with no tolerance: neither the impulse nor the assigned
        // velocity may move the block at all.
        Assert.Equal(new Vector3(0, 1, 0), block.transform.position);
    }

    [Fact]
    public void Explosion_pushes_near_bodies_away_and_up_and_leaves_far_ones_alone()
    {
        using var rt = new Runtime(seed: 1);
        var bodies = new List<Rigidbody>();
        rt.Build(() =>
        {
            // The distances from the blast centre are 1, 1.5, 2.5 and 5 against a radius of 3, so
            // the last body is out of reach. The assertions below use this order as indexes.
            foreach (var x in new[] { -1f, 1.5f, 2.5f, 5f })
            {
                var rb = AddBody(Sphere($"B{x}", new Vector3(x, 0f, 0f), 0.2f));
                rb.useGravity = false;
                bodies.Add(rb);
            }
        });
        rt.Steps(1);
        // The fourth argument of 1 gives the push its upward part. It tilts the direction without
        // adding strength, since the length checked at the end is still exactly the distance
        // falloff: 10 · (1 − 1.5 / 3) = 5.
        foreach (var rb in bodies) rb.AddExplosionForce(10f, Vector3.Zero, 3f, 1f, ForceMode.Impulse);
        var near = bodies[0].velocity;
        Assert.True(near.X < 0f && near.Y > 0f, $"near left body {near}");
        var right = bodies[1].velocity;
        Assert.True(right.X > 0f && right.Y > 0f, $"right body {right}");
        Assert.True(right.Length() < near.Length(), "falls off with distance");
        Assert.True(bodies[2].velocity.Length() < right.Length());
        Assert.Equal(Vector3.Zero, bodies[3].velocity);
        // force · (1 − d / r) for the body at 1.5 of 3 with mass 1.
        Assert.Equal(5f, right.Length(), 3);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance is inclusive and applies to each axis, so two equal vectors may lie further
    /// apart than it along a diagonal. A NaN component makes the comparison false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and with a tolerance no hash of the
    /// components could promise that. A constant does.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
