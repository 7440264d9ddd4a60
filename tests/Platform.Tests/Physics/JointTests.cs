/*
 * Checks hinge, spring and character joints by the pose their bodies end in. Tests build a jointed
 * scene, step it for long enough to settle or swing, and compare the result with simple mechanics:
 * an angle limit, spring sag, rope length or motor speed. HingedPlank and Tilt serve the hinge
 * limit tests, the first building the plank and the second measuring its angle independently of
 * the joint. Several tests also change a joint while the scene runs, by loosening, adding,
 * destroying or deactivating it.
 */
using System.Numerics;
using GrimGuess.Platform;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class JointTests
{
    /// <summary>A 2-unit plank hinged to the world at its left end (the seesaw's joint, made to fall).</summary>
    private static (GameObject plank, HingeJoint hinge) HingedPlank(float limit)
    {
        var plank = Box("Plank", new Vector3(1f, 3f, 0f), new Vector3(2f, 0.2f, 0.4f), body: true, mass: 2f);
        var hinge = plank.AddComponent<HingeJoint>();
        // The anchor is in the plank's local space. With the centre at (1, 3, 0) it puts the hinge
        // at (0, 3, 0), so gravity pulls the free right end down.
        hinge.anchor = new Vector3(-1f, 0f, 0f);
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-limit, limit);
        return (plank, hinge);
    }

    /// <summary>
    /// Returns the plank's angle in degrees from its own X axis: 0 when level, negative when the
    /// right end hangs lower. Atan2 wraps at 180, so a plank that swings on past -180 reads as
    /// positive.
    /// </summary>
    private static float Tilt(GameObject plank)
    {
        var right = plank.transform.right;
        return MathF.Atan2(right.Y, right.X) * Mathf.Rad2Deg;
    }

    [Fact]
    public void Hinge_limits_hold_and_loosen_at_run_time()
    {
        using var rt = new Runtime(seed: 1);
        GameObject plank = null!;
        HingeJoint hinge = null!;
        rt.Build(() => (plank, hinge) = HingedPlank(5f));
        rt.Steps(100);
        Assert.InRange(Tilt(plank), -6.5f, -4f);
        Assert.InRange(hinge.angle, -6.5f, -4f);

        // The limits are changed in a local and assigned back, so the joint receives them through
        // its setter. The plank has come to rest by now and must start falling again.
        var l = hinge.limits;
        l.min = -80f;
        l.max = 80f;
        hinge.limits = l;
        rt.Steps(200);
        Assert.InRange(Tilt(plank), -82f, -77f);
        Assert.InRange(hinge.angle, -82f, -77f);
        // The end stays on the hinge: the anchor did not drift.
        var hingePoint = plank.transform.TransformPoint(new Vector3(-1f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 3f, 0f), hingePoint, new ApproxVector(0.02f));
    }

    [Fact]
    public void Hinge_without_limits_swings_down()
    {
        using var rt = new Runtime(seed: 1);
        GameObject plank = null!;
        rt.Build(() => { var (p, h) = HingedPlank(5f); h.useLimits = false; plank = p; });
        float lowest = 0f;
        // The lowest tilt is tracked after each step because the swing reaches the far side and
        // comes back within these 2 seconds. A single reading at the end would miss it.
        for (int i = 0; i < 100; i++) { rt.Steps(1); lowest = MathF.Min(lowest, Tilt(plank)); }
        // Let go level, it swings through the bottom up to the other level side.
        Assert.True(lowest < -150f, $"lowest tilt {lowest}");
    }

    [Fact]
    public void Spring_joint_holds_a_body_hanging_and_destroyed_releases_it()
    {
        using var rt = new Runtime(seed: 1);
        GameObject stone = null!;
        SpringJoint spring = null!;
        rt.Build(() =>
        {
            stone = Box("Stone", new Vector3(0f, 5f, 0f), new Vector3(0.4f), body: true, mass: 1f);
            spring = stone.AddComponent<SpringJoint>();
            spring.anchor = new Vector3(0f, 0.5f, 0f);   // the top of the stone (local units, box is 0.4)
            // With mass 1 and stiffness 200 the sag is 9.81 / 200, about 0.05. The damper lets the
            // bouncing die out within the 3 seconds stepped below.
            spring.spring = 200f;
            spring.damper = 5f;
        });
        rt.Steps(150);
        // Sags by m·g / k under its own weight.
        Assert.Equal(5f - 9.81f / 200f, stone.transform.position.Y, 2);
        Assert.True(stone.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);

        EngineObject.Destroy(spring);
        rt.Steps(25);
        // Half a second of free fall covers about 1.2 units, from 4.95 to about 3.7.
        Assert.True(stone.transform.position.Y < 4f, $"stone at {stone.transform.position.Y}");
    }

    [Fact]
    public void Spring_joint_as_a_rope_keeps_within_its_max_distance()
    {
        using var rt = new Runtime(seed: 1);
        GameObject stone = null!;
        rt.Build(() =>
        {
            stone = Sphere("Stone", new Vector3(0f, 5f, 0f), 0.2f, body: true);
            var rope = stone.AddComponent<SpringJoint>();
            // Turned off so that the world point given next is used instead of a computed one.
            rope.autoConfigureConnectedAnchor = false;
            rope.connectedAnchor = new Vector3(0f, 6f, 0f);   // world point: no connected body
            // The stone starts 1 unit below the anchor, so the rope is slack. It falls until the
            // distance is 1.5 and hangs at 6 − 1.5 = 4.5; the stiff spring stretches only a little
            // beyond that.
            rope.maxDistance = 1.5f;
            rope.spring = 5000f;
            rope.damper = 50f;
        });
        rt.Steps(150);
        Assert.Equal(4.5f, stone.transform.position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Character_joint_added_at_run_time_pins_a_body_to_its_board(bool dynamicBoard)
    {
        using var rt = new Runtime(seed: 1);
        GameObject board = null!, ball = null!;
        rt.Build(() =>
        {
            Floor();
            board = Box("Board", new Vector3(0f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f), body: dynamicBoard, mass: 5f);
            ball = Sphere("Ball", new Vector3(0.5f, 0.8f, 0f), 0.3f, body: true);
        });
        // The board's top is at 0.5 and the ball's radius is 0.3, so it rests at 0.8 before it is
        // pinned.
        rt.Steps(40);
        var joint = ball.AddComponent<CharacterJoint>();
        // Without a connected body the joint pins the ball to the world. That fits the other case,
        // where the board has no Rigidbody.
        joint.connectedBody = dynamicBoard ? board.GetComponent<Rigidbody>() : null;
        // The expected anchor is in the board's local space when there is a connected body and in
        // world space otherwise. Assigning connectedBody must have set it from the ball's current
        // position.
        var pinnedAt = dynamicBoard ? board.transform.InverseTransformPoint(ball.transform.position) : ball.transform.position;
        Assert.Equal(pinnedAt, joint.connectedAnchor, new ApproxVector(1e-3f));

        // Knock the ball sideways, and (when it can move) carry the board away.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(4f, 2f, 0f), ForceMode.Impulse);
        if (dynamicBoard) board.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 2f);
        rt.Steps(60);
        // The pin travels with a moving board, so the local point is converted back using the
        // board's pose after the steps.
        var expected = dynamicBoard ? board.transform.TransformPoint(pinnedAt) : pinnedAt;
        Assert.True(Vector3.Distance(expected, ball.transform.position) < 0.05f,
            $"ball {ball.transform.position} drifted from its pin {expected}");
        if (dynamicBoard) Assert.True(board.transform.position.Z > 0.3f, "the board moved and took the ball along");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Jointed_bodies_do_not_collide_unless_asked(bool enableCollision, int expectedEnters)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject upper = null!;
        rt.Build(() =>
        {
            var lower = Box("Lower", new Vector3(0f, 2f, 0f), Vector3.One, body: true, kinematic: true);
            upper = Box("Upper", new Vector3(0f, 2.6f, 0f), Vector3.One, body: true);   // overlaps by 0.4
            ContactLog.On(upper, log);
            var hinge = upper.AddComponent<HingeJoint>();
            hinge.connectedBody = lower.GetComponent<Rigidbody>();
            hinge.axis = Vector3.UnitZ;
            // 0.6 below the upper box's centre is the lower box's centre. The narrow limits keep
            // the upper box from toppling around that point.
            hinge.anchor = new Vector3(0f, -0.6f, 0f);
            hinge.enableCollision = enableCollision;
            hinge.useLimits = true;
            hinge.limits = new JointLimits(-1f, 1f);
        });
        rt.Steps(50);
        Assert.Equal(expectedEnters, log.Count(e => e == "Upper:CollisionEnter:Lower"));
        // With collision off, the overlap must not push the boxes apart, so the upper one stays at
        // its starting height.
        if (!enableCollision) Assert.Equal(2.6f, upper.transform.position.Y, 1);
    }

    [Fact]
    public void Joint_follows_its_body_through_deactivation()
    {
        using var rt = new Runtime(seed: 1);
        GameObject stone = null!;
        rt.Build(() =>
        {
            stone = Box("Stone", new Vector3(0f, 5f, 0f), new Vector3(0.4f), body: true);
            var s = stone.AddComponent<SpringJoint>();
            s.spring = 1000f;
            s.damper = 20f;
        });
        rt.Steps(20);
        stone.SetActive(false);
        rt.Steps(20);
        stone.SetActive(true);
        // A joint lost in deactivation would let the stone fall almost 5 units in this second.
        rt.Steps(50);
        // Rebuilt from the pose it came back in: still hanging where it was.
        Assert.Equal(5f, stone.transform.position.Y, 1);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Hinge_motor_turns_the_way_its_target_velocity_says(float degreesPerSecond)
    {
        using var rt = new Runtime(seed: 1);
        HingeJoint hinge = null!;
        rt.Build(() =>
        {
            var wheel = Box("Wheel", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 0.2f), body: true);
            wheel.GetComponent<Rigidbody>()!.useGravity = false;
            hinge = wheel.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitZ;
            hinge.useMotor = true;
            hinge.motor = new JointMotor { targetVelocity = degreesPerSecond, force = 100f };
        });
        rt.Steps(25);   // half a second
        // 90 degrees per second for half a second gives 45, and -90 gives -45, so hinge.angle
        // grows in the direction of the target velocity. Gravity is off, which leaves the motor as
        // the only drive.
        Assert.Equal(degreesPerSecond * 0.5f, hinge.angle, 0);
    }
}
