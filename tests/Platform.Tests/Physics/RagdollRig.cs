using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>
/// An 11-bone ragdoll about 1.6 m tall, built like an animated skeleton: nested bone objects whose
/// origins sit on the joints, each with its collider offset along the bone and its own rigidbody.
/// Hips, shoulders, thighs and neck are character joints (ball socket + twist + cone); elbows and knees
/// are hinges that bend one way only. Shared by the physics tests and the benchmarks.
/// </summary>
public sealed class RagdollRig
{
    public readonly GameObject root;
    public readonly List<Rigidbody> bones = new();
    public readonly List<Joint> joints = new();

    public Rigidbody hips => bones[0];


    private RagdollRig(GameObject root) { this.root = root; }

    /// <summary>Builds the rig standing with its feet at <paramref name="feet"/>.</summary>
    public static RagdollRig Build(string name, Vector3 feet)
    {
        var rig = new RagdollRig(new GameObject(name));
        rig.root.transform.position = feet;
        var hips = rig.Bone("Hips", rig.root.transform, new Vector3(0f, 1.0f, 0f), 3f);
        Box(hips, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero);

        var spine = rig.Bone("Spine", hips.transform, new Vector3(0f, 1.1f, 0f), 3f);
        Box(spine, new Vector3(0.36f, 0.36f, 0.2f), new Vector3(0f, 0.2f, 0f));
        rig.Character(spine, hips, Vector3.UnitY, Vector3.UnitX, twist: 30f, swing1: 30f, swing2: 20f);

        var head = rig.Bone("Head", spine.transform, new Vector3(0f, 1.45f, 0f), 1f);
        var skull = head.gameObject.AddComponent<SphereCollider>();
        skull.radius = 0.13f;
        skull.center = new Vector3(0f, 0.16f, 0f);
        rig.Character(head, spine, Vector3.UnitY, Vector3.UnitX, twist: 40f, swing1: 40f, swing2: 40f);

        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var upperArm = rig.Bone($"UpperArm{s}", spine.transform, new Vector3(0.21f * side, 1.42f, 0f), 0.6f);
            Capsule(upperArm, 0.06f, 0.3f, 0, new Vector3(0.15f * side, 0f, 0f));
            rig.Character(upperArm, spine, new Vector3(side, 0f, 0f), Vector3.UnitY, twist: 80f, swing1: 60f, swing2: 60f);

            var lowerArm = rig.Bone($"LowerArm{s}", upperArm.transform, new Vector3(0.51f * side, 1.42f, 0f), 0.5f);
            Capsule(lowerArm, 0.05f, 0.3f, 0, new Vector3(0.15f * side, 0f, 0f));
            // A forearm pointing along ±X bends forward (+Z) by turning about +Y (left) or -Y (right).
            rig.Hinge(lowerArm, upperArm, Vector3.UnitY, side < 0 ? 0f : -120f, side < 0 ? 120f : 0f);

            var thigh = rig.Bone($"UpperLeg{s}", hips.transform, new Vector3(0.1f * side, 0.92f, 0f), 1.5f);
            Capsule(thigh, 0.07f, 0.44f, 1, new Vector3(0f, -0.22f, 0f));
            rig.Character(thigh, hips, -Vector3.UnitY, Vector3.UnitX, twist: 20f, swing1: 60f, swing2: 30f);

            var shin = rig.Bone($"LowerLeg{s}", thigh.transform, new Vector3(0.1f * side, 0.47f, 0f), 1f);
            Capsule(shin, 0.06f, 0.45f, 1, new Vector3(0f, -0.23f, 0f));
            // The shin swings backwards (-Z) by turning about +X.
            rig.Hinge(shin, thigh, Vector3.UnitX, 0f, 120f);
        }
        return rig;
    }

    private Rigidbody Bone(string name, Transform parent, Vector3 localPosition, float mass)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = parent.root.position + localPosition;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 4f;   // a limp body loses its swing quickly
        rb.drag = 0.05f;
        bones.Add(rb);
        return rb;
    }

    private static void Box(Rigidbody bone, Vector3 size, Vector3 center)
    {
        var c = bone.gameObject.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
    }

    private static void Capsule(Rigidbody bone, float radius, float height, int direction, Vector3 center)
    {
        var c = bone.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.center = center;
    }

    private void Character(Rigidbody bone, Rigidbody parent, Vector3 axis, Vector3 swingAxis, float twist, float swing1, float swing2)
    {
        var j = bone.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = parent;
        j.axis = axis;
        j.swingAxis = swingAxis;
        j.lowTwistLimit = new SoftJointLimit(-twist);
        j.highTwistLimit = new SoftJointLimit(twist);
        j.swing1Limit = new SoftJointLimit(swing1);
        j.swing2Limit = new SoftJointLimit(swing2);
        joints.Add(j);
    }

    private void Hinge(Rigidbody bone, Rigidbody parent, Vector3 axis, float min, float max)
    {
        var j = bone.gameObject.AddComponent<HingeJoint>();
        j.connectedBody = parent;
        j.axis = axis;
        j.useLimits = true;
        j.limits = new JointLimits(min, max);
        joints.Add(j);
    }

    /// <summary>Largest distance between a joint's two anchor points (0 for a perfect rig).</summary>
    public float LargestJointGap()
    {
        float gap = 0f;
        foreach (var j in joints)
        {
            var a = j.transform.TransformPoint(j.anchor);
            var b = j.connectedBody!.transform.TransformPoint(j.connectedAnchor);
            gap = MathF.Max(gap, Vector3.Distance(a, b));
        }
        return gap;
    }
}
