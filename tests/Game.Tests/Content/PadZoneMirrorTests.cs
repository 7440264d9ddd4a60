using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Content;

public class LaunchPadTests
{
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(270f, -1f)]
    public void The_pad_throws_every_body_that_enters_it_forward_and_up_every_time(float yaw, float forwardX)
    {
        using var rig = new PropRig();
        LaunchPadTrap pad = null!;
        Rigidbody ball = null!;
        rig.Build(() =>
        {
            pad = Traps.LaunchPad(new Vector3(1f, 0f, 1f), yaw, force: 5f);
            var go = new GameObject("Ball");
            go.SetActive(false);
            go.AddComponent<SphereCollider>().radius = 0.2f;
            ball = go.AddComponent<Rigidbody>();
            ball.mass = 1f;
        });
        // Nothing on it: the pad stays still (its trigger is clear of the floor and its own body).
        rig.Run(1f);
        Assert.Equal("Idle", pad.animator.currentStateName);
        Assert.False(pad.boing.isPlaying);

        for (int round = 0; round < 3; round++)
        {
            ball.position = pad.top + new Vector3(0f, 1.2f, 0f);
            ball.gameObject.SetActive(true);
            ball.velocity = Vector3.Zero;
            Assert.True(rig.RunUntil(() => ball.velocity.Y > 2f, limit: 1.5f) > 0f, $"round {round}: thrown up");
            var v = ball.velocity;
            // Impulse 5 × (forward + 2 up) on 1 kg: +5 along forward, +10 up, less what the fall took.
            Assert.InRange(v.X * forwardX, 4.5f, 5.5f);
            Assert.True(v.Y > 6f, $"round {round}: up {v.Y:0.00}");
            Assert.Equal("Jump", pad.animator.currentStateName);
            Assert.True(pad.boing.isPlaying);
            rig.Run(0.1f);
            ball.gameObject.SetActive(false);
            rig.Run(0.6f);
            Assert.Equal("Idle", pad.animator.currentStateName);
        }
        Assert.Empty(rig.Problems);
    }
}

public class KillZoneTests
{
    [Theory]
    [InlineData(KillZoneStyle.Spikes)]
    [InlineData(KillZoneStyle.Lava)]
    public void A_loose_body_falling_in_is_pinned_and_stays_with_the_board(KillZoneStyle style)
    {
        using var rig = new PropRig();
        KillZoneTrap zone = null!;
        Rigidbody ball = null!;
        rig.Build(() =>
        {
            zone = Traps.KillZone(new Vector3(0f, 0f, 1f), style, 2f, 1.2f);
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(0.2f, 2f, 1f);
            go.AddComponent<SphereCollider>().radius = 0.2f;
            ball = go.AddComponent<Rigidbody>();
        });
        Assert.True(rig.RunUntil(() => ball.GetComponent<CharacterJoint>() != null, limit: 2f) > 0f, "a character joint appears");
        var joint = ball.GetComponent<CharacterJoint>()!;
        Assert.Same(zone.body, joint.connectedBody);
        var caught = ball.position;
        rig.Run(2f);
        Assert.True(Vector3.Distance(ball.position, caught) < 0.25f, "held where it was caught, not dropped to the floor");

        // The board is a kinematic body: move it and the pinned body comes along.
        zone.body.transform.position += new Vector3(1f, 0f, 0f);
        rig.Run(1f);
        Assert.InRange(ball.position.X - caught.X, 0.75f, 1.25f);
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(KillZoneStyle.Spikes)]
    [InlineData(KillZoneStyle.Lava)]
    public void A_character_stepping_in_dies_without_a_push_and_its_body_is_pinned(KillZoneStyle style)
    {
        using var rig = new PropRig();
        KillZoneTrap zone = null!;
        CharacterControl character = null!;
        rig.Build(() =>
        {
            zone = Traps.KillZone(new Vector3(0f, 0f, 1f), style, 2f, 1.2f);
            character = CharacterFixture.Create(new Vector3(-3f, 0f, 1f));
        });
        rig.Run(0.5f);
        Assert.False(character.isDead);

        character.transform.position = new Vector3(0f, zone.surfaceHeight - 0.3f, 1f);
        Assert.True(rig.RunUntil(() => character.isDead, limit: 1f) > 0f, "dies on touching the zone");
        var ragdoll = character.ragdoll!;
        Assert.False(character.gameObject.activeSelf);
        Assert.True(ragdoll.activeSelf);
        Assert.Null(ragdoll.transform.parent);
        var hip = ragdoll.GetComponent<Ragdoll>()!.hipRigid!;
        rig.Step();
        // No push: the hip only starts to fall (a 30× push along any hit would be metres per second).
        Assert.True(new Vector2(hip.velocity.X, hip.velocity.Z).Length() < 0.5f, $"hip {hip.velocity}");
        Assert.True(rig.RunUntil(() => hip.GetComponent<CharacterJoint>() != null, limit: 1f) >= 0f, "the body is pinned to the board");
        Assert.Same(zone.body, hip.GetComponent<CharacterJoint>()!.connectedBody);
    }
}

public class MirrorTests
{
    public static TheoryData<Vector3> Normals => new()
    {
        new Vector3(-1f, 0f, 0f),
        Vector3.Normalize(new Vector3(-1f, 1f, 0f)),
        Vector3.Normalize(new Vector3(-1f, -1f, 0f)),
        Vector3.Normalize(new Vector3(-1f, 0.4f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_bullet_bounces_off_the_mirror_about_its_normal(Vector3 normal)
    {
        using var rig = new PropRig();
        MirrorProp mirror = null!;
        Bullet shot = null!;
        rig.Build(() =>
        {
            mirror = Props.Mirror(new Vector3(1f, 2f, 1f), normal, 1.2f, 1.6f);
            shot = Shots.Aimed(new Vector3(-2f, 2f, Bullet.FlightPlaneZ), new Vector3(1f, 2f, Bullet.FlightPlaneZ));
        });
        Assert.Equal(Props.ReflectTag, mirror.wall.tag);
        Assert.True(Vector3.Dot(mirror.wall.transform.up, normal) > 0.999f, "the wall's up is the face normal");

        shot.gameObject.SetActive(true);
        var before = Vector3.UnitX;
        Assert.True(rig.RunUntil(() => Vector3.Dot(shot.transform.forward, before) < 0.99f, limit: 1f) > 0f, "the shot turns at the mirror");
        var expected = VectorUtil.Reflect(before, normal);
        Assert.True(Vector3.Dot(shot.transform.forward, expected) > 0.999f, $"forward {shot.transform.forward}, expected {expected}");
        rig.Step(2);
        Assert.True(shot.gameObject.activeSelf, "a mirror does not stop the shot");
        Assert.Equal(Bullet.FlightPlaneZ, shot.transform.position.Z, 3);
    }
}
