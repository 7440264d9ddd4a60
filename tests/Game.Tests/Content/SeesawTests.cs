/*
 * Drops balls and fires bullets at seesaw traps in a PropRig to check what launches the resting
 * body, when that body becomes dangerous and what releases the loads. The launch tests drop a ball
 * on the plank's left end and watch the body on the right through a LaunchCounter or the trap's
 * hazard. The release tests shoot the plank and read the hinge limits and the loads' constraints.
 * Each trap is built first, because the positions of balls, zones and shots are taken from it.
 */
using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Content;

public class SeesawTests
{
    /// <summary>A dynamic ball dropped on the plank's left end.</summary>
    private static Rigidbody Ball(Vector3 at, string tag)
    {
        // The tag is the input that matters: the anvil cases of the first theory differ only in
        // it, and only the stone's launches.
        var go = new GameObject("Ball") { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 6f;
        return rb;
    }

    [Theory]
    [InlineData(SeesawLaunch.Anvil, "Stone", 1)]
    [InlineData(SeesawLaunch.SpikeBall, "Stone", 1)]
    [InlineData(SeesawLaunch.Anvil, "Untagged", 0)]
    public void A_stone_landing_on_the_plank_launches_the_body_on_the_other_end(SeesawLaunch kind, string tag, int launches)
    {
        using var rig = new PropRig();
        SeesawTrap saw = null!;
        Rigidbody ball = null!;
        LaunchCounter counter = null!;
        rig.Build(() =>
        {
            saw = Traps.Seesaw(Vector3.Zero, 3f, force: 9f, launch: kind);
            ball = Ball(saw.leftEnd + new Vector3(0f, 1.5f, 0f), tag);
            // The counter reports a launch when upward speed jumps by more than 4 m/s between
            // fixed updates, which a launch at 9 m/s clearly does.
            counter = saw.objectToUp!.gameObject.AddComponent<LaunchCounter>();
            counter.body = saw.objectToUp;
        });
        float top = 0f;
        // 90 frames are 1.5 s: roughly 0.5 s for the ball to drop and 0.9 s for the body to reach
        // its peak.
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            // The highest point is kept because the body may already be falling when the loop
            // ends.
            top = MathF.Max(top, saw.objectToUp!.position.Y);
        }
        Assert.Equal(launches, counter.launches);
        if (launches > 0)
        {
            Assert.False(saw.objectToUp!.isKinematic);
            // 9 m/s straight up climbs about 4 m: well above the plank.
            Assert.True(top > saw.rightEnd.Y + 3f, $"it flew up (top {top:0.00})");
        }
        else Assert.True(saw.objectToUp!.isKinematic, "anything else landing there leaves it resting");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_stone_landing_twice_launches_twice()
    {
        using var rig = new PropRig();
        SeesawTrap saw = null!;
        Rigidbody ball = null!;
        LaunchCounter counter = null!;
        rig.Build(() =>
        {
            saw = Traps.Seesaw(Vector3.Zero, 3f, force: 9f, launch: SeesawLaunch.Anvil);
            ball = Ball(saw.leftEnd + new Vector3(0f, 1.2f, 0f), Traps.StoneTag);
            counter = saw.objectToUp!.gameObject.AddComponent<LaunchCounter>();
            counter.body = saw.objectToUp;
        });
        Assert.True(rig.RunUntil(() => counter.launches == 1, limit: 2f) > 0f);
        rig.Run(0.3f);
        // Lift it off the plank and let it land again.
        ball.position = saw.leftEnd + new Vector3(0f, 1.2f, 0f);
        // Without this the ball would keep its old motion instead of dropping afresh from 1.2 m.
        ball.velocity = Vector3.Zero;
        Assert.True(rig.RunUntil(() => counter.launches == 2, limit: 2f) > 0f, "the second landing launches again");
    }

    [Fact]
    public void The_launched_body_is_harmless_going_up_and_kills_what_it_comes_down_on()
    {
        using var rig = new PropRig();
        SeesawTrap saw = null!;
        HitReceiver overhead = null!;
        rig.Build(() =>
        {
            // The zone reaches from 0.6 m before the right end to 3 m beyond it. At 1.5 m/s
            // sideways the body drifts under 3 m in a flight of about 1.8 s, so it comes down
            // inside.
            saw = Traps.Seesaw(Vector3.Zero, 3f, force: 9f, launch: SeesawLaunch.Anvil, launchSideways: new Vector3(1.5f, 0f, 0f));
            // A zone 2–2.6 m up over its whole flight: passed through going up (apex about 4 m), then again coming down.
            overhead = HitReceiver.Zone(new Vector3(saw.rightEnd.X + 1.2f, 2.3f, 0f), new Vector3(3.6f, 0.6f, 2f), "Overhead");
            Ball(saw.leftEnd + new Vector3(0f, 1.2f, 0f), Traps.StoneTag);
        });
        // The hazard goes through three states in order: resting and unarmed, launched but
        // unarmed, then armed once it falls.
        Assert.False(saw.hazard!.isArmed);
        Assert.True(rig.RunUntil(() => saw.hazard.isLaunched, limit: 2f) > 0f);
        rig.Step(2);
        Assert.InRange(saw.objectToUp!.velocity.X, 1.3f, 1.7f);
        Assert.True(rig.RunUntil(() => saw.hazard.isArmed, limit: 2f) > 0f, "armed once it falls");
        Assert.True(saw.objectToUp.position.Y > 3f, "armed only above the zone, on the way down");
        // The body has already risen through the zone by now, so an empty list proves the way up
        // did no harm. This must be checked before it falls back in.
        Assert.Empty(overhead.hits);
        Assert.True(rig.RunUntil(() => overhead.hits.Count > 0, limit: 2f) > 0f, "it hurts what it comes down on");
        // The recorded vector is the direction handed to TakeDamage; a Y below -0.9 is close to
        // straight down.
        Assert.True(overhead.hits[0].Y < -0.9f, $"pushing it down ({overhead.hits[0]})");
    }

    /// <summary>
    /// The two rows are separate routes to a release: a solid bullet through a collision, and a
    /// trigger bullet on a plank built with anyHitReleases.
    /// </summary>
    public static TheoryData<bool, bool> Releases => new()
    {
        // solid bullet, plank releases on any hit
        { true, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_bullet_loosens_the_hinge_and_frees_the_loads(bool solidBullet, bool anyHit)
    {
        using var rig = new PropRig();
        SeesawTrap saw = null!;
        Bullet shot = null!;
        rig.Build(() =>
        {
            saw = Traps.Seesaw(Vector3.Zero, 3.2f, left: SeesawLoad.Crate, right: SeesawLoad.Weight, anyHitReleases: anyHit);
            var plankMid = saw.plank.position;
            shot = Shots.Aimed(new Vector3(-3f, plankMid.Y, Bullet.FlightPlaneZ), plankMid, solid: solidBullet);
        });
        // The shot is still inactive, so this half second shows that the loads alone do not
        // release the plank.
        rig.Run(0.5f);
        var leftStart = saw.left!.position;
        Assert.Equal(new JointLimits(-8f, 8f).max, saw.hinge.limits.max);
        Assert.Equal(RigidbodyConstraints.FreezeAll, saw.left.constraints);
        Assert.True((saw.left.position - leftStart).Length() < 0.01f, "held still on the plank before");

        // The shot comes in at the plank's height just in front of it (z 0.99 against a plank 0.7 deep).
        shot.gameObject.SetActive(true);
        Assert.True(rig.RunUntil(() => !shot.gameObject.activeSelf, limit: 1f) > 0f, "the bullet stops on the plank");
        // Release widens the hinge from 8 to 80 degrees either way and unfreezes the loads. The
        // crate may then move and tumble, while the weight may move but not turn.
        Assert.Equal(-80f, saw.hinge.limits.min);
        Assert.Equal(80f, saw.hinge.limits.max);
        Assert.Equal(RigidbodyConstraints.None, saw.left.constraints);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, saw.right!.constraints);

        rig.Run(1.5f);
        Assert.True((saw.left.position - leftStart).Length() > 0.3f, "the weight slams its end down and the crate goes");
        // The old limit was 8 degrees, so an angle beyond 8.5 is out of reach unless the widened
        // limits took effect.
        Assert.True(MathF.Abs(saw.hinge.angle) > 8.5f, "the plank turns past its old limit");
    }

    [Fact]
    public void A_trigger_bullet_does_not_release_a_plate_that_only_answers_collisions()
    {
        using var rig = new PropRig();
        SeesawTrap saw = null!;
        Bullet shot = null!;
        rig.Build(() =>
        {
            // Leaving out anyHitReleases is what sets this apart from the trigger case above; the
            // loads and the shot are the same.
            saw = Traps.Seesaw(Vector3.Zero, 3.2f, left: SeesawLoad.Crate, right: SeesawLoad.Weight);
            shot = Shots.Aimed(new Vector3(-3f, saw.plank.position.Y, Bullet.FlightPlaneZ), saw.plank.position);
        });
        shot.gameObject.SetActive(true);
        // The bullet must be seen to stop first, otherwise a plain miss would also leave the trap
        // unchanged.
        Assert.True(rig.RunUntil(() => !shot.gameObject.activeSelf, limit: 1f) > 0f, "stopped by the plank all the same");
        // Gives a delayed release time to show before the limits and constraints are read.
        rig.Run(0.5f);
        Assert.Equal(8f, saw.hinge.limits.max);
        Assert.Equal(RigidbodyConstraints.FreezeAll, saw.left!.constraints);
    }
}
