using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>Builds one skin's visible parts onto a skeleton: each part is added under its bone and
/// listed in <c>parts</c> (so the skin's object can show and hide them together).</summary>
public delegate void SkinBuilder(Transform[] bones, Color team, List<GameObject> parts);

/// <summary>Builds one hat under <c>hat</c>, an object sitting on the crown of the head (y up, z forward).</summary>
public delegate void HatBuilder(Transform hat, Color team);

/// <summary>
/// The looks a character can wear, by catalogue name. Add a skin or a hat by adding a builder here: the
/// factory makes one object per entry (hidden unless worn) on the character and on its ragdoll.
/// </summary>
public static class CharacterLooks
{
    public const string DefaultSkin = "Classic";
    public const string DefaultHat = "NoHat";

    public static readonly Dictionary<string, SkinBuilder> Skins = new(StringComparer.Ordinal)
    {
        [DefaultSkin] = Classic,
    };

    public static readonly Dictionary<string, HatBuilder> Hats = new(StringComparer.Ordinal)
    {
        [DefaultHat] = static (_, _) => { },
    };

    /// <summary>The crown of the head, in the Head bone's space: where hats sit.</summary>
    public static readonly Vector3 Crown = SkullCenter + new Vector3(0f, HeadRadius * 0.86f, 0f);

    public static readonly Color Hair = Color.FromHex("#7A4B2E");
    public static readonly Color Blush = Color.FromHex("#FFA9A0");
    public static readonly Color White = Color.FromHex("#FFFFFF");

    public static Color Limb(Color team) => Color.Lerp(team, Ink, 0.22f);
    public static Color Shorts(Color team) => Color.Lerp(team, Ink, 0.42f);

    /// <summary>The normal look: team-coloured body, skin-coloured head with a face, darker limbs, ink feet.</summary>
    public static void Classic(Transform[] bones, Color team, List<GameObject> parts)
    {
        parts.Add(ClassicHead(bones[(int)Bone.Head]));
        parts.Add(ClassicBody(bones[(int)Bone.Chest], team));
        parts.Add(ClassicPelvis(bones[(int)Bone.Hips], team));
        Limbs(bones, team, parts);
    }

    /// <summary>Capsule limbs, ball hands and rounded feet: shared by skins that keep the toy's build.</summary>
    public static void Limbs(Transform[] bones, Color team, List<GameObject> parts)
    {
        var limb = Mat(Limb(team), 0.4f);
        var shorts = Mat(Shorts(team), 0.35f);
        var skin = Mat(ContentKit.Skin, 0.3f);
        var feet = Mat(Ink, 0.55f);
        var upperArm = Cached("char/upperArm", () => MeshFactory.Capsule(0.068f, 0.30f, 16, 6));
        var lowerArm = Cached("char/lowerArm", () => MeshFactory.Capsule(0.06f, 0.25f, 16, 6));
        var hand = Cached("char/hand", () => MeshFactory.Sphere(HandRadius, 18, 10));
        var upperLeg = Cached("char/upperLeg", () => MeshFactory.Capsule(0.082f, 0.30f, 16, 6));
        var lowerLeg = Cached("char/lowerLeg", () => MeshFactory.Capsule(0.074f, 0.27f, 16, 6));
        var foot = Cached("char/foot", () => MeshFactory.RoundedBox(new Vector3(0.17f, 0.11f, 0.27f), 0.05f, 4));
        foreach (var s in new[] { Side.Left, Side.Right })
        {
            parts.Add(Part(bones[(int)Pose.UpperArmOf(s)], "Upper Arm", upperArm, limb, new Vector3(0f, -0.1f, 0f)).gameObject);
            parts.Add(Part(bones[(int)Pose.LowerArmOf(s)], "Forearm", lowerArm, limb, new Vector3(0f, -0.09f, 0f)).gameObject);
            parts.Add(Part(bones[(int)Pose.Hand(s)], "Hand", hand, skin, HandBall).gameObject);
            parts.Add(Part(bones[(int)Pose.UpperLegOf(s)], "Thigh", upperLeg, shorts, new Vector3(0f, -0.09f, 0f)).gameObject);
            parts.Add(Part(bones[(int)Pose.LowerLegOf(s)], "Shin", lowerLeg, limb, new Vector3(0f, -0.1f, 0f)).gameObject);
            parts.Add(Part(bones[(int)Pose.Foot(s)], "Foot", foot, feet, new Vector3(0f, -0.045f, 0.045f)).gameObject);
        }
    }

    private static GameObject ClassicHead(Transform head)
    {
        var look = Node(head, "Head Look");
        var skin = Mat(ContentKit.Skin, 0.3f);
        var white = Mat(White, 0.6f);
        var ink = Mat(Ink, 0.55f);
        var c = SkullCenter;
        Part(look, "Skull", Cached("char/skull", () => MeshFactory.Sphere(HeadRadius, 40, 20)), skin, c);
        // Hair: a cap over the crown and the back of the head, its line well above the eyes, and a tuft.
        var hairMat = Mat(Hair, 0.35f);
        // A tilted cap (a shell a little outside the skull) so the hairline is a clean curve: high on the
        // forehead, low at the nape.
        Part(look, "Hair", Cached("char/hair", () => MeshFactory.Lathe(HairCap(HeadRadius + 0.016f, HeadRadius - 0.02f, 93f), 40)), hairMat,
            c, new Vector3(-39f, 0f, 0f));
        Part(look, "Tuft", Cached("char/tuft", () => MeshFactory.Tube(
            [new(0f, 0f, 0f), new(0f, 0.05f, 0.03f), new(0f, 0.07f, 0.08f), new(0f, 0.05f, 0.12f)], 0.035f, 10)), hairMat,
            c + new Vector3(0.02f, 0.28f, 0.02f), new Vector3(0f, 10f, 0f));
        var ear = Cached("char/ear", () => MeshFactory.Sphere(0.06f, 12, 8));
        var eye = Cached("char/eye", () => MeshFactory.Sphere(0.072f, 18, 10));
        var pupil = Cached("char/pupil", () => MeshFactory.Sphere(0.044f, 14, 8));
        var glint = Cached("char/glint", () => MeshFactory.Sphere(0.016f, 8, 6));
        var brow = Cached("char/brow", () => MeshFactory.Capsule(0.013f, 0.095f, 8, 3));
        var cheek = Cached("char/cheek", () => MeshFactory.Sphere(0.05f, 12, 8));
        for (int s = -1; s <= 1; s += 2)
        {
            Part(look, "Ear", ear, skin, c + new Vector3(0.3f * s, -0.045f, 0.015f), default, new Vector3(0.55f, 1f, 0.8f));
            Part(look, "Eye", eye, white, c + new Vector3(0.115f * s, 0.03f, 0.262f), default, new Vector3(1f, 1.18f, 0.55f));
            Part(look, "Pupil", pupil, ink, c + new Vector3(0.112f * s, 0.022f, 0.298f), default, new Vector3(1f, 1.12f, 0.5f));
            Part(look, "Glint", glint, Mat(White, 0f, unlit: true), c + new Vector3(0.112f * s + 0.016f, 0.05f, 0.318f));
            // Brows tipped down towards the nose: a determined look for a duel.
            Part(look, "Brow", brow, ink, c + new Vector3(0.118f * s, 0.115f, 0.275f), new Vector3(-14f, 18f * s, 90f - 14f * s));
            Part(look, "Cheek", cheek, Mat(Blush, 0.2f), c + new Vector3(0.19f * s, -0.06f, 0.225f), new Vector3(0f, 38f * s, 0f), new Vector3(1f, 0.62f, 0.35f));
        }
        Part(look, "Mouth", Cached("char/mouth", () => MeshFactory.Tube(Smile(HeadRadius), 0.02f, 8)), ink, c);
        return look.gameObject;
    }

    private static GameObject ClassicBody(Transform chest, Color team)
    {
        var look = Node(chest, "Body Look", new Vector3(0f, -0.04f, 0f));
        var body = Cached("char/body", () => MeshFactory.Lathe(
        [
            new(0f, -0.27f), new(0.17f, -0.265f), new(0.245f, -0.22f), new(0.27f, -0.12f), new(0.272f, 0.02f),
            new(0.255f, 0.14f), new(0.215f, 0.22f), new(0.14f, 0.262f), new(0f, 0.272f),
        ], 32));
        Part(look, "Torso", body, Mat(team, 0.45f), Vector3.Zero, default, new Vector3(1f, 1f, 0.8f));
        // A round badge on the chest: a light disc that catches the eye and shows which way the body faces.
        var badge = Cached("char/badge", () => MeshFactory.Cylinder(0.075f, 0.03f, 24));
        Part(look, "Badge", badge, Mat(White, 0.5f), new Vector3(0f, 0.07f, 0.205f), new Vector3(-78f, 0f, 0f));
        Part(look, "Badge Dot", Cached("char/badgeDot", () => MeshFactory.Cylinder(0.038f, 0.03f, 20)), Mat(Color.Lerp(team, Ink, 0.3f), 0.5f),
            new Vector3(0f, 0.071f, 0.212f), new Vector3(-78f, 0f, 0f));
        return look.gameObject;
    }

    private static GameObject ClassicPelvis(Transform hips, Color team)
    {
        var look = Node(hips, "Pelvis Look");
        var shorts = Cached("char/shorts", () => MeshFactory.Lathe(
        [
            new(0f, -0.12f), new(0.16f, -0.115f), new(0.225f, -0.07f), new(0.24f, 0.02f), new(0.235f, 0.1f), new(0f, 0.1f),
        ], 28));
        Part(look, "Shorts", shorts, Mat(Shorts(team), 0.35f), new Vector3(0f, 0.02f, 0f), default, new Vector3(1f, 1f, 0.8f));
        Part(look, "Belt", Cached("char/belt", () => MeshFactory.Torus(0.245f, 0.03f, 32, 8)), Mat(Ink, 0.5f),
            new Vector3(0f, 0.11f, 0f), default, new Vector3(1f, 1f, 0.8f));
        return look.gameObject;
    }

    /// <summary>Profile of a closed spherical shell cap of half-angle <paramref name="degrees"/> about +Y.</summary>
    private static List<Vector2> HairCap(float outer, float inner, float degrees)
    {
        const int n = 12;
        var list = new List<Vector2>(2 * n + 2);
        float a = degrees * Mathf.Deg2Rad;
        for (int i = 0; i <= n; i++) { float t = a * i / n; list.Add(new Vector2(outer * MathF.Sin(t), outer * MathF.Cos(t))); }
        for (int i = n; i >= 0; i--) { float t = a * i / n; list.Add(new Vector2(inner * MathF.Sin(t), inner * MathF.Cos(t))); }
        return list;
    }

    /// <summary>A smile: an arc of points just outside a sphere of <paramref name="radius"/>, below its front.</summary>
    private static List<Vector3> Smile(float radius)
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            float a = (i / 8f - 0.5f) * 2f * 1.0f;
            float x = MathF.Sin(a) * 0.08f, y = -0.085f - MathF.Cos(a) * 0.04f;
            float z = MathF.Sqrt(MathF.Max(0f, radius * radius - x * x - y * y)) + 0.004f;
            list.Add(new Vector3(x, y, z));
        }
        return list;
    }

    // ---- the dead face --------------------------------------------------------------------------------

    /// <summary>
    /// The face of the dead on a ragdoll's head, hidden until death: a cross for each eye and an open mouth,
    /// shown by <see cref="DeathFace"/> over whatever skin is worn. A skin's face takes part by the names of
    /// its parts under the Head bone: "Eye" (where a cross goes), and with it "Pupil", "Glint", "Brow" and
    /// "Mouth" are hidden on death.
    /// </summary>
    internal static DeathFace DeadFace(GameObject ragdoll, Transform head)
    {
        var fx = ragdoll.AddComponent<DeathFace>();
        var root = Node(head, "Dead Face");
        var ink = Mat(Ink, 0.55f);
        var stroke = Cached("char/deadStroke", () => MeshFactory.Capsule(0.024f, 0.15f, 10, 3));
        Transform Cross(string name)
        {
            var c = Node(root, name);
            Part(c, "Stroke", stroke, ink, Vector3.Zero, new Vector3(0f, 0f, 45f), new Vector3(1f, 1f, 0.5f));
            Part(c, "Stroke", stroke, ink, Vector3.Zero, new Vector3(0f, 0f, -45f), new Vector3(1f, 1f, 0.5f));
            return c;
        }
        fx.crossLeft = Cross("Cross L");
        fx.crossRight = Cross("Cross R");
        // The open mouth: a dark oval with a tongue at its bottom.
        var mouth = Node(root, "Open Mouth");
        Part(mouth, "Hole", Cached("char/deadMouth", () => MeshFactory.Sphere(0.06f, 18, 10)), Mat(Color.FromHex("#3A1420"), 0.3f),
            Vector3.Zero, default, new Vector3(1f, 1.1f, 0.3f));
        Part(mouth, "Tongue", Cached("char/deadTongue", () => MeshFactory.Sphere(0.032f, 14, 8)), Mat(Color.FromHex("#FF7B8C"), 0.4f),
            new Vector3(0f, -0.03f, 0.012f), default, new Vector3(1.2f, 0.7f, 0.35f));
        fx.mouth = mouth;
        fx.head = head;
        fx.face = root.gameObject;
        fx.skullCentre = SkullCenter;
        fx.skullRadius = HeadRadius;
        fx.eyeLeft = SkullCenter + new Vector3(-0.115f, 0.03f, 0.262f);
        fx.eyeRight = SkullCenter + new Vector3(0.115f, 0.03f, 0.262f);
        root.gameObject.SetActive(false);
        return fx;
    }

    // ---- dressing -------------------------------------------------------------------------------------

    /// <summary>Makes the skin and hat holders on a skeleton: one object per entry of the tables, named
    /// as the catalogue item, the defaults shown.</summary>
    internal static (Transform skins, Transform hats) Build(Transform owner, Transform[] bones, Color team)
    {
        var skins = Node(owner, "Skins");
        foreach (var (name, build) in Skins)
        {
            var go = new GameObject(name);
            go.transform.SetParent(skins, false);
            var set = go.AddComponent<SkinSet>();
            build(bones, team, set.parts);
            bool shown = name == DefaultSkin;
            go.SetActive(shown);
            foreach (var p in set.parts) p.SetActive(shown);
        }
        var hats = Node(bones[(int)Bone.Head], "Hats", Crown);
        foreach (var (name, build) in Hats)
        {
            var go = new GameObject(name);
            go.transform.SetParent(hats, false);
            build(go.transform, team);
            go.SetActive(name == DefaultHat);
        }
        return (skins, hats);
    }
}
