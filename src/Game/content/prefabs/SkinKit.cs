using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>
/// A skin in the making: the pieces of the head (skull, hair, ears), of the face (eyes, brows, mouth:
/// the expression, kept apart so that a death face can replace it), of the body and of each limb, in the
/// space of the bone each belongs to. <see cref="SkinBook"/> turns a finished kit into one renderer per
/// bone. Every method adds pieces; the defaults make the classic toy (skin-coloured head, team-coloured
/// body, darker limbs, ink feet), and a skin changes what makes it itself.
/// </summary>
public sealed class SkinKit
{
    public readonly Color team;
    /// <summary>Skull, hair, ears, nose, beard: Head bone space.</summary>
    public readonly MeshParts head = new();
    /// <summary>The expression (eyes, brows, mouth): Head bone space, its own object "Face".</summary>
    public readonly MeshParts face = new();
    /// <summary>Unlit pieces of the face (glints, glowing eyes and visors).</summary>
    public readonly MeshParts glow = new();
    /// <summary>Torso and what is worn on it: Chest bone space.</summary>
    public readonly MeshParts chest = new();
    /// <summary>Shorts and belt: Hips bone space.</summary>
    public readonly MeshParts hips = new();
    /// <summary>Extra pieces per limb bone (cuffs, gloves, boots), on top of the limb itself.</summary>
    public readonly MeshParts[] limb = new MeshParts[Count];

    /// <summary>Head and hands.</summary>
    public Color skin = ContentKit.Skin;
    public Color upperArm, forearm, hand, thigh, shin, foot;
    /// <summary>Limbs drawn thinner (a skeleton, a mummy) or not at all.</summary>
    public bool drawLimbs = true;

    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Blush = Color.FromHex("#FFA9A0");
    public static readonly Color Hair = Color.FromHex("#7A4B2E");

    public SkinKit(Color team)
    {
        this.team = team;
        for (int i = 0; i < Count; i++) limb[i] = new MeshParts();
        upperArm = forearm = shin = Limb(team);
        thigh = Shorts(team);
        hand = skin;
        foot = Ink;
    }

    public static Color Limb(Color team) => Color.Lerp(team, Ink, 0.22f);
    public static Color Shorts(Color team) => Color.Lerp(team, Ink, 0.42f);
    public static Color Shade(Color c, float towardsInk) => Color.Lerp(c, Ink, towardsInk);
    public static Color Light(Color c, float towardsWhite) => Color.Lerp(c, White, towardsWhite);

    private static Vector3 C => SkullCenter;
    private const float R = HeadRadius;

    /// <summary>A point on the skull's surface (x, y from the skull centre), pushed out by <paramref name="dz"/>.</summary>
    public static Vector3 OnFace(float x, float y, float dz = 0f)
        => C + new Vector3(x, y, MathF.Sqrt(MathF.Max(0f, R * R - x * x - y * y)) + dz);

    // ---- head ------------------------------------------------------------------------------------

    public SkinKit Skull(Color c)
    {
        head.Add(ContentKit.Cached("char/skull", () => MeshFactory.Sphere(HeadRadius, 40, 20)), c, C);
        return this;
    }

    public SkinKit Ears(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            head.Add(Shapes.Ball(0.06f, 12), c, C + new Vector3(0.3f * s, -0.045f, 0.015f), default, new Vector3(0.55f, 1f, 0.8f));
        return this;
    }

    /// <summary>Round animal ears on the sides of the head, with an inner colour.</summary>
    public SkinKit AnimalEars(Color outer, Color inner)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var at = C + new Vector3(0.265f * s, 0.04f, -0.02f);
            head.Add(Shapes.Ball(0.075f, 14), outer, at, new Vector3(0f, 0f, -30f * s), new Vector3(1f, 1f, 0.55f));
            head.Add(Shapes.Ball(0.048f, 12), inner, at + new Vector3(0.004f * s, 0f, 0.03f), new Vector3(0f, 0f, -30f * s), new Vector3(1f, 1f, 0.35f));
        }
        return this;
    }

    /// <summary>Pointed ears (vampires, aliens): cones out to the sides.</summary>
    public SkinKit PointedEars(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            head.Add(Shapes.Cone(0.05f, 0.13f, 10), c, C + new Vector3(0.3f * s, 0.0f, 0.0f), new Vector3(0f, 0f, -62f * s), new Vector3(1f, 1f, 0.45f));
        return this;
    }

    /// <summary>The classic hair: a tilted cap over the crown and the back, high on the forehead.</summary>
    public SkinKit HairCap(Color c, float degrees = 93f, float tilt = -39f)
    {
        head.Add(Shapes.Lathe($"hair/{degrees}", () => Shapes.ShellCap(R + 0.016f, R - 0.02f, degrees), 40), c, C, new Vector3(tilt, 0f, 0f));
        return this;
    }

    /// <summary>A curl on the forehead, under the line where hats sit.</summary>
    public SkinKit Fringe(Color c)
    {
        head.Add(Shapes.Tube("fringe", () => [new(0f, 0f, 0f), new(0.03f, 0.03f, 0.015f), new(0.075f, 0.035f, 0.01f), new(0.1f, 0.01f, 0f)], 0.024f), c,
            OnFace(-0.07f, 0.15f, -0.022f), new Vector3(-20f, 0f, -10f));
        return this;
    }

    /// <summary>Hair down the back of the head to the neck.</summary>
    public SkinKit LongHair(Color c)
    {
        HairCap(c, 100f, -55f);
        head.Add(Shapes.Ball(0.2f, 16), c, C + new Vector3(0f, -0.12f, -0.17f), default, new Vector3(1.35f, 1.1f, 0.7f));
        return this;
    }

    /// <summary>A band around the head at eye height (a ninja's or bandit's mask), with the eyes' opening.</summary>
    public SkinKit MaskBand(Color c, float y = 0.03f, float height = 0.1f)
    {
        float rr = R + 0.008f;
        head.Add(Shapes.Lathe($"band/{y}/{height}", () =>
        {
            var p = new List<Vector2>();
            for (int i = 0; i <= 6; i++)
            {
                float yy = y - height / 2 + height * i / 6f;
                p.Add(new Vector2(MathF.Sqrt(rr * rr - yy * yy), yy));
            }
            for (int i = 6; i >= 0; i--)
            {
                float yy = y - height / 2 + height * i / 6f;
                p.Add(new Vector2(MathF.Sqrt((R - 0.01f) * (R - 0.01f) - yy * yy), yy));
            }
            return p;
        }, 40), c, C);
        return this;
    }

    /// <summary>A hood over the whole head that leaves the eyes free (a ninja's): the skull in the hood's
    /// colour with a skin-coloured slit across the eyes.</summary>
    public SkinKit Hood(Color hood, Color slit)
    {
        Skull(hood);
        MaskBand(slit, 0.035f, 0.11f);
        return this;
    }

    public SkinKit Nose(Color c, float size = 0.045f)
    {
        head.Add(Shapes.Ball(size, 14), c, OnFace(0f, -0.035f, size * 0.55f));
        return this;
    }

    public SkinKit Cheeks(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            head.Add(Shapes.Ball(0.05f, 12), c, C + new Vector3(0.19f * s, -0.06f, 0.225f), new Vector3(0f, 38f * s, 0f), new Vector3(1f, 0.62f, 0.35f));
        return this;
    }

    public SkinKit Freckles(Color c)
    {
        foreach (var (x, y) in new[] { (0.15f, -0.04f), (0.18f, -0.07f), (0.13f, -0.08f), (-0.15f, -0.04f), (-0.18f, -0.07f), (-0.13f, -0.08f) })
            head.Add(Shapes.Ball(0.011f, 6), c, OnFace(x, y, -0.002f));
        return this;
    }

    public SkinKit Moustache(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            float k = s;
            head.Add(Shapes.Tube("moustache", () => [new(0f, 0f, 0f), new(0.045f, -0.012f, -0.01f), new(0.085f, -0.005f, -0.03f), new(0.1f, 0.02f, -0.045f)], 0.022f), c,
                Matrix4x4.CreateScale(k, 1f, 1f) * Matrix4x4.CreateTranslation(OnFace(0.005f * k, -0.075f, 0.008f)));
        }
        return this;
    }

    /// <summary>A full beard along the jaw and over the chin.</summary>
    public SkinKit Beard(Color c)
    {
        head.Add(Shapes.Ball(0.19f, 18), c, C + new Vector3(0f, -0.2f, 0.12f), default, new Vector3(1.25f, 0.85f, 1f));
        for (int s = -1; s <= 1; s += 2)
            head.Add(Shapes.Ball(0.1f, 12), c, C + new Vector3(0.2f * s, -0.13f, 0.12f), default, new Vector3(0.7f, 1.2f, 1f));
        return this;
    }

    /// <summary>Bolts at the temples (a robot's, a monster's), in the ear places.</summary>
    public SkinKit Bolts(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            head.Add(Shapes.Cylinder(0.045f, 0.06f, 14), c, C + new Vector3(0.3f * s, -0.04f, 0f), new Vector3(0f, 0f, 90f));
        return this;
    }

    // ---- face (the expression) -------------------------------------------------------------------------

    /// <summary>The classic eyes: white balls with dark pupils and a glint; <paramref name="size"/> scales them,
    /// <paramref name="look"/> moves the pupils.</summary>
    public SkinKit Eyes(Color white, Color pupil, float size = 1f, Vector2 look = default, float spacing = 0.115f)
    {
        var eye = ContentKit.Cached("char/eye", () => MeshFactory.Sphere(0.072f, 18, 10));
        var pup = ContentKit.Cached("char/pupil", () => MeshFactory.Sphere(0.044f, 14, 8));
        for (int s = -1; s <= 1; s += 2)
        {
            var at = C + new Vector3(spacing * s, 0.03f, 0.262f);
            face.Add(eye, white, at, default, new Vector3(1f, 1.18f, 0.55f) * size);
            var p = at + new Vector3(-0.003f * s + look.X, -0.008f + look.Y, 0.036f * size);
            face.Add(pup, pupil, p, default, new Vector3(1f, 1.12f, 0.5f) * size);
            glow.Add(Shapes.Ball(0.016f, 8), White, p + new Vector3(0.016f, 0.028f, 0.02f) * size);
        }
        return this;
    }

    /// <summary>Upper lids over the eyes: sleepy, bored or mean.</summary>
    public SkinKit Lids(Color c, float tilt = 0f)
    {
        for (int s = -1; s <= 1; s += 2)
            face.Add(Shapes.Ball(0.078f, 14), c, C + new Vector3(0.115f * s, 0.062f, 0.268f), new Vector3(0f, 0f, tilt * s), new Vector3(1.05f, 0.62f, 0.6f));
        return this;
    }

    /// <summary>Brows; a positive <paramref name="angle"/> tips them down towards the nose (determined, angry).</summary>
    public SkinKit Brows(Color c, float angle = 14f, float y = 0.115f, float thickness = 0.013f)
    {
        var brow = Shapes.Capsule(thickness, 0.095f, 8);
        for (int s = -1; s <= 1; s += 2)
            face.Add(brow, c, C + new Vector3(0.118f * s, y, 0.275f), new Vector3(-14f, 18f * s, 90f - angle * s));
        return this;
    }

    /// <summary>A glowing strip across the eyes (robots, divers' masks).</summary>
    public SkinKit Visor(Color frame, Color glass)
    {
        face.Add(Shapes.Tube("visor/frame", () => Shapes.AroundHead(R + 0.012f, 0.03f, -62f, 62f), 0.06f, 12), frame, Vector3.Zero, default, new Vector3(1f, 1f, 1f));
        glow.Add(Shapes.Tube("visor/glass", () => Shapes.AroundHead(R + 0.05f, 0.03f, -52f, 52f), 0.032f, 12), glass, Vector3.Zero);
        return this;
    }

    /// <summary>Dark sockets with a small glowing spark in each (skeletons, ghosts of something).</summary>
    public SkinKit Sockets(Color hole, Color spark)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            face.Add(Shapes.Ball(0.075f, 14), hole, C + new Vector3(0.11f * s, 0.03f, 0.255f), new Vector3(0f, 0f, 12f * s), new Vector3(1f, 1.15f, 0.55f));
            glow.Add(Shapes.Ball(0.022f, 8), spark, C + new Vector3(0.108f * s, 0.025f, 0.3f));
        }
        // The nose hole.
        face.Add(Shapes.Cone(0.03f, 0.05f, 3), hole, OnFace(0f, -0.05f, -0.01f), new Vector3(90f, 0f, 180f), new Vector3(1f, 1f, 0.5f));
        return this;
    }

    /// <summary>One big eye in the middle.</summary>
    public SkinKit Cyclops(Color white, Color pupil)
    {
        var at = C + new Vector3(0f, 0.05f, 0.25f);
        face.Add(Shapes.Ball(0.11f, 20), white, at, default, new Vector3(1f, 1.1f, 0.6f));
        face.Add(Shapes.Ball(0.06f, 14), pupil, at + new Vector3(0f, -0.01f, 0.055f), default, new Vector3(1f, 1.1f, 0.5f));
        glow.Add(Shapes.Ball(0.02f, 8), White, at + new Vector3(0.025f, 0.035f, 0.085f));
        return this;
    }

    /// <summary>Round glasses: frames, a bridge and arms back to the ears, over the classic eyes.</summary>
    public SkinKit Glasses(Color frame, float lensRadius = 0.075f)
    {
        var ring = Shapes.Ring(lensRadius, 0.013f, 24);
        for (int s = -1; s <= 1; s += 2)
        {
            face.Add(ring, frame, C + new Vector3(0.12f * s, 0.03f, 0.302f), new Vector3(90f, 0f, 0f));
            face.Add(Shapes.Tube("glasses/arm", () => [new(0f, 0f, 0f), new(0.04f, 0f, -0.1f), new(0.06f, -0.01f, -0.22f)], 0.008f), frame,
                Matrix4x4.CreateScale(s, 1f, 1f) * Matrix4x4.CreateTranslation(C + new Vector3(0.19f * s, 0.03f, 0.27f)));
        }
        face.Add(Shapes.Capsule(0.01f, 0.07f, 8), frame, C + new Vector3(0f, 0.045f, 0.31f), new Vector3(0f, 0f, 90f));
        return this;
    }

    /// <summary>Dark shades: two lenses and a bridge.</summary>
    public SkinKit Shades(Color lens, Color frame)
    {
        for (int s = -1; s <= 1; s += 2)
            face.Add(Shapes.Rounded(new Vector3(0.15f, 0.095f, 0.03f), 0.03f), lens, C + new Vector3(0.115f * s, 0.035f, 0.3f), new Vector3(0f, -14f * s, 0f));
        face.Add(Shapes.Capsule(0.012f, 0.09f, 8), frame, C + new Vector3(0f, 0.06f, 0.315f), new Vector3(0f, 0f, 90f));
        glow.Add(Shapes.Ball(0.014f, 6), White, C + new Vector3(0.07f, 0.06f, 0.318f));
        glow.Add(Shapes.Ball(0.014f, 6), White, C + new Vector3(-0.16f, 0.06f, 0.31f));
        return this;
    }

    /// <summary>A patch over the right eye with its strap round the head.</summary>
    public SkinKit EyePatch(Color c)
    {
        face.Add(Shapes.Ball(0.08f, 14), c, C + new Vector3(-0.115f, 0.035f, 0.27f), default, new Vector3(1.05f, 1.05f, 0.5f));
        head.Add(Shapes.Tube("patch/strap", () => Shapes.AroundHead(R + 0.006f, 0.12f, -40f, 320f, 36), 0.012f, 8), c, Vector3.Zero);
        return this;
    }

    /// <summary>The classic smile.</summary>
    public SkinKit Smile(Color c, float width = 0.08f, float curve = 0.04f, float y = -0.085f)
    {
        face.Add(Shapes.Tube($"mouth/{width}/{curve}/{y}", () => Arc(width, curve, y), 0.02f, 8), c, C);
        return this;
    }

    /// <summary>A frown: the smile turned over.</summary>
    public SkinKit Frown(Color c, float width = 0.07f) => Smile(c, width, -0.03f, -0.1f);

    /// <summary>A wide grin with a row of teeth.</summary>
    public SkinKit Grin(Color lips, Color teeth)
    {
        face.Add(Shapes.Ball(0.09f, 16), lips, OnFace(0f, -0.095f, -0.03f), new Vector3(-20f, 0f, 0f), new Vector3(1.1f, 0.42f, 0.4f));
        face.Add(Shapes.Rounded(new Vector3(0.13f, 0.03f, 0.02f), 0.01f), teeth, OnFace(0f, -0.08f, 0.0f), new Vector3(-18f, 0f, 0f));
        return this;
    }

    /// <summary>Two white fangs under a small smile.</summary>
    public SkinKit Fangs(Color lips, Color teeth)
    {
        Smile(lips, 0.07f, 0.02f, -0.09f);
        for (int s = -1; s <= 1; s += 2)
            face.Add(Shapes.Cone(0.014f, 0.04f, 8), teeth, OnFace(0.035f * s, -0.115f, 0.002f), new Vector3(180f, 0f, 0f));
        return this;
    }

    /// <summary>A round open mouth.</summary>
    public SkinKit OMouth(Color c, float size = 0.04f)
    {
        face.Add(Shapes.Ball(size, 14), c, OnFace(0f, -0.1f, -0.012f), new Vector3(-20f, 0f, 0f), new Vector3(1f, 1.2f, 0.45f));
        return this;
    }

    /// <summary>A grille for a mouth (robots).</summary>
    public SkinKit Grille(Color plate, Color slots)
    {
        var at = OnFace(0f, -0.105f, -0.012f);
        face.Add(Shapes.Rounded(new Vector3(0.15f, 0.06f, 0.03f), 0.012f), plate, at, new Vector3(-20f, 0f, 0f));
        for (int i = -2; i <= 2; i++)
            face.Add(Shapes.Box(new Vector3(0.008f, 0.04f, 0.01f)), slots, at + new Vector3(i * 0.025f, 0.004f, 0.016f), new Vector3(-20f, 0f, 0f));
        return this;
    }

    /// <summary>A straight mouth crossed by stitches.</summary>
    public SkinKit Stitches(Color c)
    {
        var at = OnFace(0f, -0.095f, 0.002f);
        face.Add(Shapes.Capsule(0.01f, 0.13f, 6), c, at, new Vector3(-20f, 0f, 90f));
        for (int i = -2; i <= 2; i++)
            face.Add(Shapes.Capsule(0.007f, 0.04f, 6), c, at + new Vector3(i * 0.026f, 0f, 0.004f), new Vector3(-20f, 0f, 0f));
        return this;
    }

    private static List<Vector3> Arc(float width, float curve, float y)
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            float a = (i / 8f - 0.5f) * 2f;
            float x = MathF.Sin(a) * width, yy = y - MathF.Cos(a) * curve + curve * 0.5f;
            float z = MathF.Sqrt(MathF.Max(0f, R * R - x * x - yy * yy)) + 0.004f;
            list.Add(new Vector3(x, yy, z));
        }
        return list;
    }

    // ---- body ------------------------------------------------------------------------------------------

    /// <summary>Height of the torso's middle above the Chest bone, and its depth squash.</summary>
    public const float TorsoY = -0.04f, TorsoDepth = 0.8f;

    private static readonly Vector2[] torsoProfile =
    [
        new(0f, -0.27f), new(0.17f, -0.265f), new(0.245f, -0.22f), new(0.27f, -0.12f), new(0.272f, 0.02f),
        new(0.255f, 0.14f), new(0.215f, 0.22f), new(0.14f, 0.262f), new(0f, 0.272f),
    ];

    /// <summary>The torso's radius at height <paramref name="y"/> (torso space, −0.27 … 0.27).</summary>
    public static float TorsoRadius(float y)
    {
        for (int i = 1; i < torsoProfile.Length; i++)
        {
            var a = torsoProfile[i - 1]; var b = torsoProfile[i];
            if (y >= a.Y && y <= b.Y) return Mathf.Lerp(a.X, b.X, (y - a.Y) / MathF.Max(1e-5f, b.Y - a.Y));
        }
        return 0f;
    }

    /// <summary>A point on the torso's front (Chest bone space) at torso height <paramref name="y"/> and
    /// across <paramref name="x"/>, pushed out by <paramref name="dz"/>.</summary>
    public static Vector3 OnChest(float x, float y, float dz = 0f)
    {
        float r = TorsoRadius(y);
        float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x)) * TorsoDepth;
        return new Vector3(x, y + TorsoY, z + dz);
    }

    public SkinKit Torso(Color c)
    {
        chest.Add(Shapes.Lathe("torso", () => [.. torsoProfile]), c, new Vector3(0f, TorsoY, 0f), default, new Vector3(1f, 1f, TorsoDepth));
        return this;
    }

    /// <summary>The classic round badge on the chest.</summary>
    public SkinKit Badge(Color disc, Color dot)
    {
        chest.Add(ContentKit.Cached("char/badge", () => MeshFactory.Cylinder(0.075f, 0.03f, 24)), disc, new Vector3(0f, 0.07f + TorsoY + 0.04f, 0.205f), new Vector3(-78f, 0f, 0f));
        chest.Add(ContentKit.Cached("char/badgeDot", () => MeshFactory.Cylinder(0.038f, 0.03f, 20)), dot, new Vector3(0f, 0.071f + TorsoY + 0.04f, 0.212f), new Vector3(-78f, 0f, 0f));
        return this;
    }

    /// <summary>A band around the torso between two heights (stripes, a sash, a waistband).</summary>
    public SkinKit Band(Color c, float y0, float y1, float lift = 0.008f)
    {
        chest.Add(Shapes.Lathe($"torsoBand/{y0}/{y1}/{lift}", () =>
        {
            var p = new List<Vector2>();
            const int n = 5;
            for (int i = 0; i <= n; i++) { float y = y0 + (y1 - y0) * i / n; p.Add(new Vector2(TorsoRadius(y) + lift, y)); }
            for (int i = n; i >= 0; i--) { float y = y0 + (y1 - y0) * i / n; p.Add(new Vector2(TorsoRadius(y) - 0.02f, y)); }
            return p;
        }), c, new Vector3(0f, TorsoY, 0f), default, new Vector3(1f, 1f, TorsoDepth));
        return this;
    }

    /// <summary>Even stripes round the torso.</summary>
    public SkinKit Stripes(Color c, int count, float from = -0.2f, float to = 0.18f)
    {
        float step = (to - from) / (count * 2 - 1);
        for (int i = 0; i < count; i++) Band(c, from + step * 2 * i, from + step * (2 * i + 1));
        return this;
    }

    /// <summary>A flat piece on the chest's front (a plate, a patch, a bib), centred at torso height <paramref name="y"/>.</summary>
    public SkinKit FrontPiece(Mesh mesh, Color c, float x, float y, Vector3 scale, float dz = 0.004f, float spin = 0f)
    {
        var at = OnChest(x, y, dz);
        float tilt = -MathF.Atan2(TorsoRadius(y + 0.02f) - TorsoRadius(y - 0.02f), 0.04f) * Mathf.Rad2Deg * 0.8f;
        chest.Add(mesh, c, at, new Vector3(tilt, MathF.Asin(Math.Clamp(x / MathF.Max(0.01f, TorsoRadius(y)), -1f, 1f)) * Mathf.Rad2Deg, spin), scale);
        return this;
    }

    /// <summary>A lighter oval on the belly (animals).</summary>
    public SkinKit Belly(Color c) => FrontPiece(Shapes.Ball(0.16f, 18), c, 0f, -0.06f, new Vector3(1f, 1.2f, 0.25f), -0.02f);

    /// <summary>A row of buttons down the front.</summary>
    public SkinKit Buttons(Color c, int count = 3, float x = 0f)
    {
        for (int i = 0; i < count; i++) FrontPiece(Shapes.Ball(0.024f, 10), c, x, 0.12f - i * 0.11f, new Vector3(1f, 1f, 0.5f), 0.002f);
        return this;
    }

    public SkinKit Tie(Color c)
    {
        FrontPiece(Shapes.Rounded(new Vector3(0.05f, 0.04f, 0.03f), 0.012f), c, 0f, 0.2f, Vector3.One);
        FrontPiece(Shapes.Extrude("tie", () => [new(-0.035f, 0.08f), new(0.035f, 0.08f), new(0.05f, -0.12f), new(0f, -0.17f), new(-0.05f, -0.12f)], 0.02f), c, 0f, 0.07f, Vector3.One, 0.006f);
        return this;
    }

    public SkinKit BowTie(Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            FrontPiece(Shapes.Cone(0.045f, 0.07f, 10), c, 0.035f * s, 0.215f, new Vector3(1f, 1f, 0.5f), 0.01f, 90f * s);
        FrontPiece(Shapes.Ball(0.025f, 10), c, 0f, 0.215f, Vector3.One, 0.012f);
        return this;
    }

    /// <summary>A shirt's V under an open jacket: a light triangle at the neck.</summary>
    public SkinKit ShirtV(Color c) => FrontPiece(Shapes.Extrude("shirtV", () => [new(-0.09f, 0.05f), new(0.09f, 0.05f), new(0f, -0.13f)], 0.015f), c, 0f, 0.185f, Vector3.One, 0.002f);

    /// <summary>A scarf or collar round the neck.</summary>
    public SkinKit Collar(Color c, float thickness = 0.045f)
    {
        chest.Add(Shapes.Ring(0.15f, thickness, 28), c, new Vector3(0f, 0.245f + TorsoY, 0.0f), new Vector3(8f, 0f, 0f), new Vector3(1f, 1f, 0.95f));
        return this;
    }

    /// <summary>A cape hanging down the back from the shoulders.</summary>
    public SkinKit Cape(Color c, float length = 0.62f)
    {
        chest.Add(Shapes.Lathe($"cape/{length}", () => [new(0.2f, 0.2f), new(0.3f, 0f), new(0.34f, -length + 0.2f), new(0.33f, -length + 0.18f), new(0.29f, 0f), new(0.19f, 0.2f)], 24), c,
            new Vector3(0f, 0.02f, -0.03f), new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0.85f));
        return this;
    }

    /// <summary>A five-pointed star on the chest.</summary>
    public SkinKit StarEmblem(Color c, float size = 0.09f) => FrontPiece(Shapes.Extrude($"star/{size}", () => Shapes.Star(size), 0.02f), c, 0f, 0.05f, Vector3.One, 0.006f);

    /// <summary>White bars across the chest (a skeleton's ribs).</summary>
    public SkinKit Ribs(Color c)
    {
        FrontPiece(Shapes.Capsule(0.018f, 0.3f, 8), c, 0f, 0.03f, Vector3.One, 0.004f);
        for (int i = 0; i < 4; i++)
        {
            float y = 0.16f - i * 0.075f;
            for (int s = -1; s <= 1; s += 2)
                FrontPiece(Shapes.Capsule(0.016f, 0.13f, 8), c, 0.08f * s, y, Vector3.One, 0.002f, 90f - 12f * s);
        }
        return this;
    }

    /// <summary>Bandages wound round the torso at a slant.</summary>
    public SkinKit Wraps(Color c, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float y = -0.2f + i * (0.4f / count);
            chest.Add(Shapes.Lathe($"wrap/{y}", () =>
            {
                float y0 = y, y1 = y + 0.045f;
                return [new(TorsoRadius(y0) + 0.01f, y0), new(TorsoRadius(y1) + 0.01f, y1), new(TorsoRadius(y1) - 0.02f, y1), new(TorsoRadius(y0) - 0.02f, y0)];
            }), c, new Vector3(0f, TorsoY, 0f), new Vector3(0f, 0f, (i % 2 == 0 ? 6f : -6f)), new Vector3(1f, 1f, TorsoDepth));
        }
        return this;
    }

    /// <summary>Something carried on the back (a diver's tank).</summary>
    public SkinKit Tank(Color c, Color valve)
    {
        chest.Add(Shapes.Capsule(0.09f, 0.42f, 16), c, new Vector3(0f, -0.02f, -0.27f));
        chest.Add(Shapes.Cylinder(0.03f, 0.06f, 10), valve, new Vector3(0f, 0.22f, -0.27f));
        return this;
    }

    public SkinKit Pelvis(Color shorts, Color belt, Color? buckle = null)
    {
        hips.Add(ContentKit.Cached("char/shorts", () => MeshFactory.Lathe(
        [
            new(0f, -0.12f), new(0.16f, -0.115f), new(0.225f, -0.07f), new(0.24f, 0.02f), new(0.235f, 0.1f), new(0f, 0.1f),
        ], 28)), shorts, new Vector3(0f, 0.02f, 0f), default, new Vector3(1f, 1f, 0.8f));
        hips.Add(ContentKit.Cached("char/belt", () => MeshFactory.Torus(0.245f, 0.03f, 32, 8)), belt, new Vector3(0f, 0.11f, 0f), default, new Vector3(1f, 1f, 0.8f));
        if (buckle is { } b) hips.Add(Shapes.Rounded(new Vector3(0.07f, 0.05f, 0.02f), 0.01f), b, new Vector3(0f, 0.11f, 0.205f));
        return this;
    }

    // ---- limbs -----------------------------------------------------------------------------------------

    /// <summary>A ring round a limb bone (cuffs, boot tops, stripes), <paramref name="y"/> below its joint.</summary>
    public SkinKit Cuff(Bone bone, Color c, float y, float radius = 0.08f, float tube = 0.022f)
    {
        limb[(int)bone].Add(Shapes.Ring(radius, tube, 20), c, new Vector3(0f, y, 0f));
        return this;
    }

    /// <summary>The same cuff on both sides.</summary>
    public SkinKit Cuffs(Bone left, Bone right, Color c, float y, float radius = 0.08f, float tube = 0.022f)
        => Cuff(left, c, y, radius, tube).Cuff(right, c, y, radius, tube);

    /// <summary>Boots: taller feet with a cuff on the shin.</summary>
    public SkinKit Boots(Color c)
    {
        foot = c;
        Cuffs(Bone.LowerLeg_L, Bone.LowerLeg_R, c, -0.17f, 0.082f, 0.03f);
        return this;
    }
}
