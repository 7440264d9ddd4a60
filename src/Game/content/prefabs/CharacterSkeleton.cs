using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>The bones of a character, in the order of <see cref="Ragdoll.mainBones"/>.</summary>
public enum Bone
{
    Hips, Spine, Chest, Neck, Head,
    UpperArm_L, LowerArm_L, Hand_L,
    UpperArm_R, LowerArm_R, Hand_R,
    UpperLeg_L, LowerLeg_L, Foot_L,
    UpperLeg_R, LowerLeg_R, Foot_R,
}

/// <summary>
/// The toy skeleton shared by the prefab, its ragdoll and the clips: bone parents, rest offsets (every
/// bone's origin sits on its joint; rest rotations are identity; limbs hang along −Y), and the paths the
/// clips address. Units are metres in the character's own space (feet on y = 0, facing +Z).
/// A figure is about 1.7 tall; the head (radius 0.31) is a good third of it.
/// </summary>
public static class CharacterSkeleton
{
    public const int Count = 17;

    // First: the paths below are built from these.
    private static readonly string[] names = Enum.GetNames<Bone>();

    public const float UpperArm = 0.22f, LowerArm = 0.20f, UpperLeg = 0.21f, LowerLeg = 0.21f;
    public const float HeadRadius = 0.31f;
    /// <summary>Skull centre above the Head bone (the neck joint).</summary>
    public static readonly Vector3 SkullCenter = new(0f, 0.27f, 0f);
    /// <summary>Hand ball centre below the wrist.</summary>
    public static readonly Vector3 HandBall = new(0f, -0.05f, 0f);
    public const float HandRadius = 0.085f;

    /// <summary>The weapon mount under Hand_R: a held weapon's +Z runs along the arm, its +Y out of the back of the hand.</summary>
    public const string GripName = "Grip";
    public static readonly Vector3 GripPosition = HandBall;
    public static readonly Quaternion GripRotation = Rotation.Euler(90f, 0f, 0f);

    public static readonly Bone?[] Parent =
    [
        null, Bone.Hips, Bone.Spine, Bone.Chest, Bone.Neck,
        Bone.Chest, Bone.UpperArm_L, Bone.LowerArm_L,
        Bone.Chest, Bone.UpperArm_R, Bone.LowerArm_R,
        Bone.Hips, Bone.UpperLeg_L, Bone.LowerLeg_L,
        Bone.Hips, Bone.UpperLeg_R, Bone.LowerLeg_R,
    ];

    /// <summary>Rest position of each bone in its parent (the hips: in the character's space).</summary>
    public static readonly Vector3[] Offset =
    [
        new(0f, 0.56f, 0f), new(0f, 0.10f, 0f), new(0f, 0.20f, 0f), new(0f, 0.22f, 0f), new(0f, 0.04f, 0f),
        new(-0.29f, 0.12f, 0f), new(0f, -UpperArm, 0f), new(0f, -LowerArm, 0f),
        new(0.29f, 0.12f, 0f), new(0f, -UpperArm, 0f), new(0f, -LowerArm, 0f),
        new(-0.13f, -0.04f, 0f), new(0f, -UpperLeg, 0f), new(0f, -LowerLeg, 0f),
        new(0.13f, -0.04f, 0f), new(0f, -UpperLeg, 0f), new(0f, -LowerLeg, 0f),
    ];

    public static string Name(Bone b) => names[(int)b];

    /// <summary>Path of a bone below the animated object ("Hips/Spine/Chest/UpperArm_R").</summary>
    public static string Path(Bone b) => paths[(int)b];


    private static readonly string[] paths = BuildPaths();

    /// <summary>Path of the weapon mount.</summary>
    public static readonly string GripPath = Path(Bone.Hand_R) + "/" + GripName;

    private static string[] BuildPaths()
    {
        var p = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            var parent = Parent[i];
            p[i] = parent is { } pb ? p[(int)pb] + "/" + names[i] : names[i];
        }
        return p;
    }

    /// <summary>The bone objects under <paramref name="root"/>, parents before children, at rest.</summary>
    public static Transform[] Build(Transform root, string? tag = null)
    {
        var bones = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var parent = Parent[i] is { } pb ? bones[(int)pb] : root;
            bones[i] = ContentKit.Node(parent, names[i], Offset[i]);
            if (tag != null) bones[i].gameObject.tag = tag;
        }
        return bones;
    }
}
