using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game.Tests.Content;

public class StoneOnRopeTests
{
    public static TheoryData<StoneHold, bool, float> Holds => new()
    {
        // hold, pulley layout (the shot cuts the rope away from the stone), seconds from hit to drop
        { StoneHold.SpringJoint, false, 0f },
        { StoneHold.Delayed, false, 2.5f },
        { StoneHold.SpringJoint, true, 0f },
        { StoneHold.Delayed, true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_shot_at_the_rope_drops_the_stone_on_time_and_the_stone_kills_what_is_below(StoneHold hold, bool pulley, float delay)
    {
        using var rig = new PropRig();
        var stonePos = new Vector3(2.5f, 3.1f, 1f);
        StoneTrap trap = null!;
        HitReceiver below = null!;
        Bullet shot = null!;
        rig.Build(() =>
        {
            trap = Traps.StoneOnRope(stonePos, 1.2f, hold, ropeThrough: pulley ? new Vector3(0.3f, 1.3f, 1f) : null);
            below = HitReceiver.Create(new Vector3(2.5f, 0f, 1f));
            shot = Shots.Aimed(new Vector3(-2.5f, 1.3f, Bullet.FlightPlaneZ), trap.aimPoint);
        });

        // Hanging, nothing happens by itself: the stone's harm stays clear of its own rope.
        rig.Run(1f);
        Assert.True(trap.body.isKinematic);
        Assert.Empty(below.hits);
        Assert.False(trap.dropSound.activeSelf);

        shot.gameObject.SetActive(true);
        float hitAt = rig.RunUntil(() => !shot.gameObject.activeSelf, limit: 2f);
        Assert.True(hitAt > 0f, "the shot stops on the rope");
        float dropAt = rig.RunUntil(() => !trap.body.isKinematic, limit: 4f);
        Assert.InRange(dropAt, delay - 0.05f, delay + 0.05f);
        Assert.True(trap.dropSound.activeSelf, "the drop sound object is switched on");
        Assert.True(trap.stone.springJoint == null, "a spring joint goes with the drop");

        rig.Run(0.1f);
        Assert.True(trap.snap.hasSnapped);
        Assert.All(trap.snap.intact, go => Assert.False(go.activeSelf));
        Assert.True(trap.snap.snapped!.activeSelf);
        Assert.All(trap.ropes, r => Assert.False(r.GetComponent<Collider>()!.enabled));

        Assert.True(rig.RunUntil(() => below.hits.Count > 0, limit: 2f) > 0f, "the falling stone hits what stands below");
        Assert.True(below.hits[0].Y < -0.9f, $"the stone hurts along its forward, downward ({below.hits[0]})");
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(0.05f, 0.3f)]
    [InlineData(0.3f, 0.45f)]
    [InlineData(3f, 0.7f)]
    public void Any_rope_length_hangs_its_stone_clear_of_its_own_rope(float ropeLength, float radius)
    {
        using var rig = new PropRig();
        var trap = rig.Build(() => Traps.StoneOnRope(new Vector3(0f, 2.5f, 1f), ropeLength, StoneHold.SpringJoint, radius: radius));
        rig.Run(2f);
        Assert.True(trap.body.isKinematic, "nothing cuts the rope by itself");
        Assert.True(trap.anchor.Y - 2.5f >= ropeLength, "the rope is at least as long as asked");
        trap.ropes[0].TakeDamage(Vector3.UnitX);
        Assert.True(rig.RunUntil(() => !trap.body.isKinematic, limit: 0.2f) >= 0f);
    }

    [Fact]
    public void The_delayed_stone_sways_while_it_waits_and_hangs_still_before()
    {
        using var rig = new PropRig();
        var trap = rig.Build(() => Traps.StoneOnRope(new Vector3(0f, 3f, 1f), 1f, StoneHold.Delayed));
        var swing = trap.snap.swing!;
        rig.Run(0.5f);
        Assert.Equal(0f, swing.localEulerAngles.Z, 3);

        trap.ropes[0].TakeDamage(Vector3.UnitX);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            seen.Add(Mathf.DeltaAngle(0f, swing.localEulerAngles.Z));
        }
        Assert.True(trap.snap.isFraying);
        Assert.True(seen.Max() - seen.Min() > 4f, "the rope and the stone sway both ways");
        Assert.True(trap.body.isKinematic, "still hanging within the delay");
    }

    [Fact]
    public void A_falling_stone_passing_another_rope_drops_that_stone_too()
    {
        using var rig = new PropRig();
        StoneTrap upper = null!, lower = null!;
        rig.Build(() =>
        {
            // The lower stone hangs to the side; its rope comes down over a pulley through x = 0, right
            // under the upper stone.
            lower = Traps.StoneOnRope(new Vector3(2.2f, 2.6f, 1f), 0.8f, StoneHold.SpringJoint, ropeThrough: new Vector3(0f, 1.6f, 1f));
            upper = Traps.StoneOnRope(new Vector3(0f, 6.5f, 1f), 0.8f, StoneHold.SpringJoint, radius: 0.4f);
        });
        rig.Run(0.5f);
        Assert.True(lower.body.isKinematic);

        upper.ropes[0].TakeDamage(Vector3.UnitX);
        Assert.True(rig.RunUntil(() => !upper.body.isKinematic, limit: 0.5f) >= 0f);
        Assert.True(rig.RunUntil(() => !lower.body.isKinematic, limit: 2f) > 0f, "the upper stone cuts the lower stone's rope on its way down");
        Assert.True(rig.RunUntil(() => lower.snap.hasSnapped, limit: 0.5f) >= 0f);
    }

    [Fact]
    public void The_landing_throws_dust_and_thuds_and_the_dust_clears_itself()
    {
        using var rig = new PropRig();
        var trap = rig.Build(() => Traps.StoneOnRope(new Vector3(0f, 2.5f, 1f), 1f));
        trap.ropes[0].TakeDamage(Vector3.UnitX);
        Assert.True(rig.RunUntil(() => GameObject.Find("Stone Hit(Clone)") != null, limit: 2f) > 0f, "dust where the stone lands");
        var fx = GameObject.Find("Stone Hit(Clone)")!;
        Assert.True(fx.transform.position.Y < 0.2f, "at the contact on the floor");
        Assert.True(trap.stone.GetComponent<LandingFx>()!.sound!.isPlaying);
        Assert.True(rig.RunUntil(() => fx == null, limit: 4f) > 0f, "the copy destroys itself");
    }

    [Fact]
    public void Parts_are_wired_as_the_stone_and_the_rope_expect()
    {
        using var rig = new PropRig();
        var trap = rig.Build(() => Traps.StoneOnRope(new Vector3(-1f, 3f, 1f), 1.5f, StoneHold.SpringJoint));
        Assert.Equal(Traps.StoneTag, trap.stone.tag);
        Assert.Same(trap.body, trap.stone.mrigidbody);
        Assert.Same(trap.dropSound, trap.stone.audioSource);
        Assert.All(trap.dropSound.GetComponents<AudioSource>(), a => Assert.True(a.playOnAwake));
        Assert.True(trap.harm.isTrigger && !trap.solid.isTrigger);
        Assert.True(trap.body.isKinematic && !trap.body.useGravity);
        Assert.True(trap.stone.transform.forward.Y < -0.99f, "forward points down");
        Assert.All(trap.ropes, r => Assert.Same(trap.stone, r.stone));
        Assert.All(trap.ropes, r => Assert.True(r.GetComponent<CapsuleCollider>()!.isTrigger));
        // The rope hangs through the flight plane, where a shot can meet it.
        var cap = trap.ropes[0].GetComponent<CapsuleCollider>()!;
        Assert.InRange(Bullet.FlightPlaneZ, cap.transform.position.Z - cap.radius, cap.transform.position.Z + cap.radius);
        Assert.InRange(trap.aimPoint.Y, 3f + 0.45f, trap.anchor.Y);
    }
}
