using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using static GrimGuess.Game.CharacterSkeleton;

namespace GrimGuess.Game;

public enum Side { Left = 0, Right = 1 }

/// <summary>
/// A pose of the toy skeleton for authoring clips in code: the local rotation of every bone, the hips
/// position, the pose of the weapon mount under the right hand and the bow's draw. Limbs can be placed by
/// angles or by two-bone IK on targets in the character's space (feet on y = 0, facing +Z), so a hand
/// lands exactly on a rifle's fore-end and a held gun points exactly along +Z. Only used while clips are
/// built (once per run): nothing here runs per frame.
/// </summary>
public sealed class Pose
{
    public readonly Quaternion[] local = new Quaternion[Count];
    public Vector3 hips = Offset[0];
    public Vector3 gripPos = GripPosition;
    public Quaternion gripRot = GripRotation;
    /// <summary>How far the bow string is pulled back from rest, in metres.</summary>
    public float draw;

    public Pose() { Array.Fill(local, Quaternion.Identity); }

    public Pose Copy()
    {
        var p = new Pose { hips = hips, gripPos = gripPos, gripRot = gripRot, draw = draw };
        Array.Copy(local, p.local, Count);
        return p;
    }

    // ---- forward kinematics -------------------------------------------------------------------------

    public Quaternion Rot(Bone b)
    {
        var r = local[(int)b];
        for (var p = Parent[(int)b]; p is { } pb; p = Parent[(int)pb]) r = local[(int)pb] * r;
        return r;
    }

    public Vector3 Pos(Bone b)
    {
        if (Parent[(int)b] is not { } parent) return hips;
        return Pos(parent) + Vector3.Transform(Offset[(int)b], Rot(parent));
    }

    /// <summary>Centre of a hand's ball.</summary>
    public Vector3 Ball(Side s) => Pos(Hand(s)) + Vector3.Transform(HandBall, Rot(Hand(s)));

    /// <summary>Where the weapon mount is, in the character's space.</summary>
    public (Vector3 position, Quaternion rotation) Grip()
    {
        var hr = Rot(Bone.Hand_R);
        return (Pos(Bone.Hand_R) + Vector3.Transform(gripPos, hr), hr * gripRot);
    }

    // ---- body ---------------------------------------------------------------------------------------

    public Pose Set(Bone b, float x, float y, float z) { local[(int)b] = Rotation.Euler(x, y, z); return this; }
    public Pose Hips(float dx, float dy, float dz) { hips = Offset[0] + new Vector3(dx, dy, dz); return this; }
    public Pose HipsRot(float x, float y, float z) => Set(Bone.Hips, x, y, z);
    public Pose Spine(float x, float y, float z) => Set(Bone.Spine, x, y, z);
    public Pose Chest(float x, float y, float z) => Set(Bone.Chest, x, y, z);
    public Pose Neck(float x, float y, float z) => Set(Bone.Neck, x, y, z);
    public Pose Head(float x, float y, float z) => Set(Bone.Head, x, y, z);

    /// <summary>Turns the head so that it faces <paramref name="worldYaw"/>/<paramref name="worldPitch"/>
    /// in the character's space whatever the torso does (the neck takes a third of it).</summary>
    public Pose LookAt(float worldYaw, float worldPitch, float roll = 0f)
    {
        local[(int)Bone.Neck] = Quaternion.Identity;
        local[(int)Bone.Head] = Quaternion.Identity;
        var want = Rotation.Euler(worldPitch, worldYaw, roll);
        var chest = Rot(Bone.Chest);
        var rel = Quaternion.Inverse(chest) * want;
        local[(int)Bone.Neck] = Quaternion.Slerp(Quaternion.Identity, rel, 0.35f);
        local[(int)Bone.Head] = Quaternion.Inverse(local[(int)Bone.Neck]) * rel;
        return this;
    }

    // ---- arms ---------------------------------------------------------------------------------------

    public static Bone UpperArmOf(Side s) => s == Side.Left ? Bone.UpperArm_L : Bone.UpperArm_R;
    public static Bone LowerArmOf(Side s) => s == Side.Left ? Bone.LowerArm_L : Bone.LowerArm_R;
    public static Bone Hand(Side s) => s == Side.Left ? Bone.Hand_L : Bone.Hand_R;

    /// <summary>An arm by angles: the shoulder's Euler angles, the elbow's bend (degrees, 0 = straight;
    /// the forearm folds forward), the wrist's Euler angles.</summary>
    public Pose ArmAngles(Side s, Vector3 shoulder, float elbow, Vector3 wrist = default)
    {
        local[(int)UpperArmOf(s)] = Rotation.Euler(shoulder);
        local[(int)LowerArmOf(s)] = Rotation.AngleAxis(-elbow, Vector3.UnitX);
        local[(int)Hand(s)] = Rotation.Euler(wrist);
        return this;
    }

    /// <summary>An arm by IK: the wrist on <paramref name="wrist"/>, the elbow towards <paramref name="pole"/>
    /// (a direction), the hand turned to <paramref name="hand"/> in the character's space (or in line with
    /// the forearm).</summary>
    public Pose Arm(Side s, Vector3 wrist, Vector3 pole, Quaternion? hand = null)
    {
        var up = UpperArmOf(s);
        var chest = Rot(Bone.Chest);
        var (ru, rl) = TwoBone(Pos(up), wrist, pole, UpperArm, LowerArm, knee: false);
        local[(int)up] = Quaternion.Inverse(chest) * ru;
        local[(int)LowerArmOf(s)] = Quaternion.Inverse(ru) * rl;
        local[(int)Hand(s)] = Quaternion.Inverse(rl) * (hand ?? rl);
        return this;
    }

    /// <summary>An arm by IK with the hand's ball centred on <paramref name="ball"/>.</summary>
    public Pose Palm(Side s, Vector3 ball, Vector3 pole, Quaternion? hand = null)
    {
        if (hand is { } h) return Arm(s, ball - Vector3.Transform(HandBall, h), pole, h);
        // The ball sits along the forearm: two passes settle the wrist.
        var wrist = ball + Vector3.Normalize(Pos(UpperArmOf(s)) - ball) * 0.05f;
        for (int i = 0; i < 2; i++)
        {
            Arm(s, wrist, pole);
            wrist += ball - Ball(s);
        }
        return Arm(s, wrist, pole);
    }

    /// <summary>The right hand holds the weapon mount at <paramref name="grip"/> turned to
    /// <paramref name="weapon"/> (the weapon's own axes in the character's space: +Z its muzzle or tip).</summary>
    public Pose Hold(Vector3 grip, Quaternion weapon, Vector3 pole)
    {
        gripPos = GripPosition;
        gripRot = GripRotation;
        var hand = weapon * Quaternion.Inverse(GripRotation);
        return Arm(Side.Right, grip - Vector3.Transform(GripPosition, hand), pole, hand);
    }

    public Pose Hold(Vector3 grip, float pitch, float yaw, float roll, Vector3 pole) => Hold(grip, Rotation.Euler(pitch, yaw, roll), pole);

    /// <summary>Moves the weapon mount (not the hand) so the weapon sits at <paramref name="p"/>,
    /// <paramref name="r"/>: for tosses and twirls. Call after the right arm is placed.</summary>
    public Pose GripAt(Vector3 p, Quaternion r)
    {
        var hr = Rot(Bone.Hand_R);
        var inv = Quaternion.Inverse(hr);
        gripPos = Vector3.Transform(p - Pos(Bone.Hand_R), inv);
        gripRot = inv * r;
        return this;
    }

    /// <summary>Spins the weapon about its own axis (degrees), at the mount.</summary>
    public Pose Spin(Vector3 axis, float degrees)
    {
        gripRot = gripRot * Rotation.AngleAxis(degrees, axis);
        return this;
    }

    // ---- legs ---------------------------------------------------------------------------------------

    public static Bone UpperLegOf(Side s) => s == Side.Left ? Bone.UpperLeg_L : Bone.UpperLeg_R;
    public static Bone LowerLegOf(Side s) => s == Side.Left ? Bone.LowerLeg_L : Bone.LowerLeg_R;
    public static Bone Foot(Side s) => s == Side.Left ? Bone.Foot_L : Bone.Foot_R;

    /// <summary>Ankle height of a foot flat on the floor.</summary>
    public const float AnkleHeight = 0.10f;

    /// <summary>A leg by angles: the hip's Euler angles, the knee's bend (degrees; the shin folds back),
    /// the ankle's Euler angles.</summary>
    public Pose LegAngles(Side s, Vector3 hip, float knee, Vector3 ankle = default)
    {
        local[(int)UpperLegOf(s)] = Rotation.Euler(hip);
        local[(int)LowerLegOf(s)] = Rotation.AngleAxis(knee, Vector3.UnitX);
        local[(int)Foot(s)] = Rotation.Euler(ankle);
        return this;
    }

    /// <summary>A leg by IK: the ankle on <paramref name="ankle"/>, the knee forward (turned by
    /// <paramref name="kneeYaw"/> degrees), the foot flat, turned by <paramref name="footYaw"/> and tipped
    /// by <paramref name="footPitch"/> (positive: toes down).</summary>
    public Pose Leg(Side s, Vector3 ankle, float footYaw = 0f, float footPitch = 0f, float kneeYaw = 0f)
    {
        var up = UpperLegOf(s);
        var hipsRot = Rot(Bone.Hips);
        var pole = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, kneeYaw + footYaw * 0.5f, 0f));
        var (ru, rl) = TwoBone(Pos(up), ankle, pole, UpperLeg, LowerLeg, knee: true);
        local[(int)up] = Quaternion.Inverse(hipsRot) * ru;
        local[(int)LowerLegOf(s)] = Quaternion.Inverse(ru) * rl;
        local[(int)Foot(s)] = Quaternion.Inverse(rl) * Rotation.Euler(footPitch, footYaw, 0f);
        return this;
    }

    /// <summary>Both feet on the floor: <paramref name="width"/> apart (centre to centre), each moved
    /// forward by its own amount.</summary>
    public Pose Stance(float width = 0.26f, float rightForward = 0f, float leftForward = 0f, float toeOut = 6f)
    {
        Leg(Side.Left, new Vector3(-width * 0.5f, AnkleHeight, leftForward), -toeOut);
        Leg(Side.Right, new Vector3(width * 0.5f, AnkleHeight, rightForward), toeOut);
        return this;
    }

    // ---- the solver ---------------------------------------------------------------------------------

    /// <summary>
    /// World rotations of a two-bone limb (bones hang along their local −Y) reaching from
    /// <paramref name="root"/> to <paramref name="target"/> with the middle joint towards
    /// <paramref name="pole"/>. Hinges stay hinges: the lower bone turns from the upper one about the
    /// upper's local X only — a knee folds back (+X), an elbow forward (−X) — which is also the axis the
    /// ragdoll's hinge limits use.
    /// </summary>
    public static (Quaternion upper, Quaternion lower) TwoBone(Vector3 root, Vector3 target, Vector3 pole, float l1, float l2, bool knee)
    {
        var d = target - root;
        float len = d.Length();
        var n = len > 1e-6f ? d / len : -Vector3.UnitY;
        float dist = Math.Clamp(len, MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-4f);
        var p = pole - n * Vector3.Dot(pole, n);
        if (p.LengthSquared() < 1e-8f) p = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        p = Vector3.Normalize(p);
        float cosA = Math.Clamp((l1 * l1 + dist * dist - l2 * l2) / (2f * l1 * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var upperDir = n * cosA + p * sinA;
        var elbow = root + upperDir * l1;
        var lowerDir = Vector3.Normalize(root + n * dist - elbow);

        // The upper bone's +Z faces the way the joint bends: knees bend towards the pole, elbows away.
        var ru = Frame(upperDir, knee ? p : -p);
        float bend = MathF.Acos(Math.Clamp(Vector3.Dot(upperDir, lowerDir), -1f, 1f)) * Mathf.Rad2Deg;
        var rl = ru * Rotation.AngleAxis(knee ? bend : -bend, Vector3.UnitX);
        return (ru, rl);
    }

    /// <summary>The rotation that points local −Y along <paramref name="down"/> with local +Z as close
    /// to <paramref name="front"/> as it can be.</summary>
    public static Quaternion Frame(Vector3 down, Vector3 front)
    {
        var y = -Vector3.Normalize(down);
        var z = front - y * Vector3.Dot(front, y);
        if (z.LengthSquared() < 1e-8f) z = Vector3.Cross(y, Vector3.UnitX);
        return Rotation.LookRotation(Vector3.Normalize(z), y);
    }

    // ---- keys ---------------------------------------------------------------------------------------

    /// <summary>Keys this pose into <paramref name="clip"/> at <paramref name="time"/>: every bone, the
    /// hips position, the weapon mount and the bow's nock.</summary>
    public void KeyInto(AnimationClip clip, float time, Interpolation? mode = null)
    {
        clip.Move(Path(Bone.Hips), time, hips, mode);
        for (int i = 0; i < Count; i++) clip.Rotate(Path((Bone)i), time, local[i], mode);
        clip.Move(GripPath, time, gripPos, mode);
        clip.Rotate(GripPath, time, gripRot, mode);
        clip.Move(NockPath, time, NockRest - new Vector3(0f, 0f, draw), mode);
    }

    /// <summary>Path of the bow's nock (the string's middle, where the arrow sits).</summary>
    public static readonly string NockPath = GripPath + "/Bow/Nock";
    /// <summary>The nock at rest, in the bow's space.</summary>
    public static readonly Vector3 NockRest = new(0f, 0.085f, -0.10f);
}
