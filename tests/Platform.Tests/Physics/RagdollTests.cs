/*
 * Drops and poses the shared ragdoll to check that its joints hold and that it settles. The first
 * test samples the joint gaps after every frame of a three-second fall, then checks rest, height
 * and the contact log. The second poses the rig while it is switched off and checks that physics
 * takes over from that pose.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tests.Core;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class RagdollTests
{
    [Theory]
    [InlineData(60f, 8f, false)]
    [InlineData(30f, 25f, true)]     // dropped tilted and pushed at the hip, as at a death
    [InlineData(144f, 25f, true)]
    [InlineData(300f, 15f, false)]
    [InlineData(60f, 40f, true)]
    public void Ragdoll_dropped_from_two_metres_comes_to_rest_in_one_piece(float fps, float tilt, bool push)
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        RagdollRig rig = null!;
        rt.Build(() =>
        {
            Floor();
            rig = RagdollRig.Build("Doll", new Vector3(0f, 2f, 0f));
            // The rig is turned only after it is built, because Build lays the bones out along the
            // world axes from the root. Turning the root then carries the nested bones with it.
            rig.root.transform.rotation = Rotation.Euler(tilt, 0f, tilt * 0.5f);
            foreach (var b in rig.bones) ContactLog.On(b.gameObject, log);
        });
        // The hips have a mass of 3, so this impulse alone amounts to a velocity change of about
        // (-2, 0.67, 1).
        if (push) rig.hips.AddForce(new Vector3(-6f, 2f, 3f), ForceMode.Impulse);
        float worstGap = 0f;
        int frames = (int)(3f * fps);
        for (int i = 0; i < frames; i++)
        {
            rt.Step(1f / fps);
            // A joint can spring open on impact and close again, so the worst gap is kept over all
            // frames and not just read at the end.
            worstGap = MathF.Max(worstGap, rig.LargestJointGap());
        }

        foreach (var b in rig.bones)
        {
            var p = b.transform.position;
            // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
            // three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{b.name} at {p}");
            Assert.True(b.velocity.Length() < 0.1f, $"{b.name} still moving at {b.velocity.Length()}");
            Assert.True(b.angularVelocity.Length() < 0.5f, $"{b.name} still turning at {b.angularVelocity.Length()}");
            Assert.InRange(p.Y, -0.02f, 1.2f);
        }
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap}");
        Assert.True(rig.LargestJointGap() < 0.02f, $"a joint rests open by {rig.LargestJointGap()}");
        // Bones joined to each other never collide (other bones may: an arm can land on a leg).
        foreach (var j in rig.joints)
        {
            Assert.DoesNotContain($"{j.name}:CollisionEnter:{j.connectedBody!.name}", log);
            Assert.DoesNotContain($"{j.connectedBody!.name}:CollisionEnter:{j.name}", log);
        }
        // Proves that contacts were logged at all; with an empty log the two checks above would
        // pass without testing anything.
        Assert.Contains(log, e => e.EndsWith("CollisionEnter:Floor"));
    }

    [Fact]
    public void Ragdoll_posed_from_a_skeleton_starts_where_the_pose_is()
    {
        using var rt = new Runtime(seed: 1);
        RagdollRig rig = null!;
        rt.Build(() =>
        {
            Floor();
            rig = RagdollRig.Build("Doll", Vector3.Zero);
            rig.root.SetActive(false);
        });
        rt.Steps(2);
        // The animation left the right forearm raised: pose it, then switch the ragdoll on.
        var forearm = rig.bones.First(b => b.name == "LowerArmR").transform;
        forearm.localRotation = Rotation.Euler(0f, 0f, 60f);
        // Read before the ragdoll is switched on, so it records where the pose put the forearm and
        // not where physics moved it.
        var posed = forearm.position;
        rig.root.SetActive(true);
        rt.Steps(1);
        Assert.True(Vector3.Distance(posed, forearm.position) < 0.05f);
        Assert.True(rig.LargestJointGap() < 0.01f);
    }
}
