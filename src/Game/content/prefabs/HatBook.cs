/*
 * Builds wearable hats from simple shapes and hangs them on a figure's hat transform. A name
 * selects a build method through byName; Make runs it on a fresh Kit, which gathers coloured
 * pieces, a tilt and an optional spinner, then merges them into a Made that is cached by name and
 * team colour. Builder returns a delegate that calls Dress, which turns the Made into mesh
 * renderers. The build methods place pieces with SeatY, OnSeat and Normal and form shells with
 * Solid and Dome, so they share one sphere around Skull.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;

namespace GrimGuess.Game;

/// <summary>
/// Every hat of the catalogue, by item name, in the space of the hat holder on the crown of the head
/// (y up, z forward). A hat rests on the seat sphere (<see cref="HeadSpace.Seat"/>: the skull plus room for
/// hair) and keeps out of it, and out of the face and the ears, so it never cuts into a head, whatever
/// the skin: its underside follows the seat sphere from the rim inwards, and a tilt turns it about the
/// skull's centre, which keeps every point as far from it. Each hat is one merged mesh per team (plus its
/// glowing part, if any).
/// </summary>
public static class HatBook
{
    /// <summary>The skull's centre, seen from the hat holder.</summary>
    public static readonly Vector3 Skull = new(0f, -HeadRadius * 0.86f, 0f);
    /// <summary>
    /// Radius of the seat sphere around Skull. Heights and places taken from SeatY and OnSeat
    /// follow a change of this value, but the literal radii and offsets in the hats do not, so a
    /// new seat size calls for a look at each of them.
    /// </summary>
    public const float S = HeadSpace.Seat;

    /// <summary>Height (hat space) at which the seat sphere is <paramref name="r"/> wide.</summary>
    public static float SeatY(float r) => Skull.Y + MathF.Sqrt(MathF.Max(0f, S * S - r * r));

    /// <summary>The seat sphere from the axis out to radius <paramref name="rim"/>: the underside of a hat.</summary>
    public static List<Vector2> Underside(float rim, float lift = 0.002f)
    {
        var list = new List<Vector2>();
        const int n = 10;
        for (int i = 0; i <= n; i++)
        {
            // Steps evenly in radius from the axis to the rim, so the points run outward and Solid
            // can join its outside to the last one. With rim 0.28, i = 5 gives r = 0.14 at height
            // SeatY(0.14) + lift. A rim wider than S would run flat at Skull.Y, because SeatY
            // clamps the root at zero.
            float r = rim * i / n;
            list.Add(new Vector2(r, SeatY(r) + lift));
        }
        return list;
    }

    /// <summary>A closed solid of revolution: the underside out to the first point of
    /// <paramref name="outside"/>, then the outside up to the axis.</summary>
    public static Mesh Solid(string key, float rim, Func<List<Vector2>> outside, int seg = 36)
        => Shapes.Lathe("hat/" + key, () =>
        {
            var p = Underside(rim);
            // The outside has to start at the lower outer edge and work up and inwards, since its
            // first point is joined straight to the rim of the underside.
            p.AddRange(outside());
            // Closes the top with a flat disc when the outline stops short of the axis: TopHat
            // ends at radius 0.2, so a point at radius 0 and the same height follows. The
            // tolerance accepts rounding: Bowler's last cosine comes out near zero rather than
            // exactly zero and needs no extra point.
            if (p[^1].X > 1e-4f) p.Add(new Vector2(0f, p[^1].Y));
            return p;
        }, seg);

    /// <summary>A dome of <paramref name="thickness"/> over the seat sphere out to radius <paramref name="rim"/>.</summary>
    public static Mesh Dome(string key, float rim, float thickness, float squash = 1f)
        => Solid(key, rim, () =>
        {
            // The outside: the seat sphere grown by the thickness, from the rim's angle up to the top; its
            // height above the rim scaled by the squash.
            var p = new List<Vector2>();
            // The rim's angle from the top, as seen from the skull's centre. The clamp keeps the
            // ratio within what Asin accepts, so a rim of S or more becomes a half sphere (90
            // degrees) instead of NaN.
            float a0 = MathF.Asin(Math.Clamp(rim / S, 0f, 1f));
            float rr = S + thickness;
            float yRim = Skull.Y + MathF.Cos(a0) * rr;
            const int n = 12;
            for (int i = 0; i <= n; i++)
            {
                // Runs from the rim's angle down to 0, so the outline ends on the axis and Solid
                // adds nothing. The edge at the rim is cut along the radius from the skull's
                // centre, which makes the outer edge a little wider than the rim: rim * (S +
                // thickness) / S.
                float a = a0 * (1f - i / (float)n);
                float y = Skull.Y + MathF.Cos(a) * rr;
                // The squash scales height measured from yRim, so the rim stays put and the top
                // moves. 1.15 (Beanie) makes the dome taller, 0.8 (GradCap) flatter; below 1 the
                // thickness has to be large enough to keep the top above the underside.
                p.Add(new Vector2(MathF.Sin(a) * rr, yRim + (y - yRim) * squash));
            }
            return p;
        });

    /// <summary>A point on the seat sphere in a direction given by its angle from the top and its heading
    /// (0 = forward, 90 = the character's left), pushed out by <paramref name="lift"/>.</summary>
    public static Vector3 OnSeat(float fromTop, float heading, float lift = 0f)
    {
        float a = fromTop * Mathf.Deg2Rad, h = heading * Mathf.Deg2Rad;
        // The direction has length 1, so S + lift is the exact distance from Skull. Examples:
        // fromTop 0 gives straight up whatever the heading, and fromTop 90 with heading 90 gives
        // +X. Mirrored pairs use the headings 90 and -90.
        var d = new Vector3(MathF.Sin(a) * MathF.Sin(h), MathF.Cos(a), MathF.Sin(a) * MathF.Cos(h));
        return Skull + d * (S + lift);
    }

    /// <summary>Euler angles that turn +Y to the outward normal of the seat sphere at that place.</summary>
    public static Vector3 Normal(float fromTop, float heading) => Rotation.ToEuler(Rotation.FromTo(Vector3.UnitY, Vector3.Normalize(OnSeat(fromTop, heading) - Skull)));

    private static readonly Color Ink = ContentKit.Ink, White = SkinKit.White;
    private static readonly Color Gold = Color.FromHex("#FFD23F"), GoldDeep = Color.FromHex("#D99A1E"), Ruby = Color.FromHex("#E0245E"), Emerald = Color.FromHex("#2BD17E"), Sapphire = Color.FromHex("#3A7BFF");

    /// <summary>A hat in the making.</summary>
    public sealed class Kit
    {
        /// <summary>
        /// The wearer's team colour. Cap, Beanie and BucketHat tint pieces with it, which is why
        /// finished hats are cached per colour as well as per name.
        /// </summary>
        public readonly Color team;
        /// <summary>
        /// Pieces go in untilted hat space; Make applies the tilt to both lists when it merges
        /// them. What goes in glow becomes a separate mesh, drawn unlit and without a shadow.
        /// </summary>
        public readonly MeshParts parts = new(), glow = new();
        /// <summary>Turn of the whole hat about the skull's centre (degrees: pitch back, roll to the side).</summary>
        public Vector3 tilt;
        /// <summary>The hat floats above the head (a halo) instead of resting on it.</summary>
        public bool floats;
        /// <summary>A part that turns (a propeller): its pieces, and where its axis stands.</summary>
        public readonly MeshParts spinner = new();
        /// <summary>
        /// Given in untilted hat space, like the pieces; Make carries it through the tilt. The
        /// spinner's own pieces are placed around their own origin, with the axis along Y, and not
        /// around this point.
        /// </summary>
        public Vector3 spinnerAt;
        public Kit(Color team) { this.team = team; }
    }

    /// <summary>
    /// The catalogue by name. Names have to be unique, as byName is built from this table and
    /// ToDictionary throws on a duplicate. NoHat adds no pieces, so its Made has null meshes and
    /// Dress creates nothing for it.
    /// </summary>
    public static readonly (string name, Action<Kit> build)[] All =
    [
        ("NoHat", static _ => { }),
        ("Crown", Crown),
        ("TopHat", TopHat),
        ("Cap", Cap),
        ("HardHat", HardHat),
        ("DevilHorns", DevilHorns),
        ("PartyHat", PartyHat),
        ("Halo", Halo),
        ("ChefHat", ChefHat),
        ("VikingHelmet", VikingHelmet),
        ("Beanie", Beanie),
        ("CowboyHat", CowboyHat),
        ("WizardHat", WizardHat),
        ("PirateHat", PirateHat),
        ("SantaHat", SantaHat),
        ("Sombrero", Sombrero),
        ("BunnyEars", BunnyEars),
        ("CatEars", CatEars),
        ("PropellerCap", PropellerCap),
        ("Fez", Fez),
        ("Bowler", Bowler),
        ("GradCap", GradCap),
        ("FlowerCrown", FlowerCrown),
        ("BucketHat", BucketHat),
        ("Antlers", Antlers),
        ("UnicornHorn", UnicornHorn),
        ("Beret", Beret),
        ("Tiara", Tiara),
    ];

    // ---- the hats --------------------------------------------------------------------------------------

    private static void Crown(Kit k)
    {
        const float r = 0.2f;
        // Taken at the inner wall's radius, 0.188, where the sphere stands higher than at 0.2.
        // Resting the band at that height keeps its whole lower edge out of the seat.
        float y0 = SeatY(r - 0.012f);
        k.parts.Add(Shapes.Lathe("hat/crown/band", () => [new(r, y0), new(r + 0.012f, y0 + 0.01f), new(r + 0.012f, y0 + 0.11f), new(r - 0.012f, y0 + 0.11f), new(r - 0.012f, y0)], 36), Gold, Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            // Six points, 60 degrees apart. The cone's 0.165 is the band's top at 0.11 plus half
            // the cone's height of 0.11, so it stands on the band, and the ball caps its tip at
            // 0.22. Jewels alternate two colours, which an even count lets close without two alike
            // side by side.
            float a = i * MathF.PI / 3f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            k.parts.Add(Shapes.Cone(0.05f, 0.11f, 12), Gold, d * r + new Vector3(0f, y0 + 0.165f, 0f));
            k.parts.Add(Shapes.Ball(0.022f, 10), Gold, d * r + new Vector3(0f, y0 + 0.225f, 0f));
            k.parts.Add(Shapes.Ball(0.026f, 10), i % 2 == 0 ? Ruby : Sapphire, d * (r + 0.014f) + new Vector3(0f, y0 + 0.055f, 0f), default, new Vector3(1f, 1f, 0.6f));
        }
        // The velvet cushion inside, over the seat.
        k.parts.Add(Dome("crown/cushion", r - 0.015f, 0.04f), Ruby, Vector3.Zero);
        k.tilt = new Vector3(-6f, 0f, 8f);
    }

    private static void TopHat(Kit k)
    {
        var black = Color.FromHex("#262A3D");
        const float r = 0.19f;
        // The brim begins at the seat height of the rim, so the underside runs on flat to radius
        // 0.34. The outline then returns to 0.2 for the crown, which widens slightly to 0.21 and
        // stops there, leaving Solid to close the flat top.
        k.parts.Add(Solid("tophat", r, () =>
        {
            float y = SeatY(r);
            return [new(0.34f, y), new(0.345f, y + 0.02f), new(0.2f, y + 0.03f), new(0.21f, y + 0.33f), new(0.2f, y + 0.35f)];
        }), black, Vector3.Zero);
        // The band starts 0.005 above the joint of brim and crown (y + 0.03) and leans outwards as
        // it rises, because the crown's wall does too.
        float yb = SeatY(r) + 0.035f;
        k.parts.Add(Shapes.Lathe("hat/tophat/band", () => [new(0.202f, yb), new(0.214f, yb), new(0.218f, yb + 0.07f), new(0.206f, yb + 0.07f)], 36), Ruby, Vector3.Zero);
        k.tilt = new Vector3(-8f, 0f, -6f);
    }

    private static void Cap(Kit k)
    {
        const float rim = 0.28f;
        k.parts.Add(Dome("cap", rim, 0.03f), k.team, Vector3.Zero);
        float y = SeatY(rim);
        // The visor is drawn upright as a half ellipse, 0.26 to either side and 0.19 deep, then
        // pitched by 84 degrees so that its depth points forward. Stopping 6 degrees short of flat
        // raises the front edge a little. Its straight side sits at z = 0.28, the rim of the dome.
        k.parts.Add(Shapes.Extrude("hat/cap/visor", () =>
        {
            var p = new List<Vector2>();
            for (int i = 0; i <= 12; i++) { float a = MathF.PI * i / 12f; p.Add(new Vector2(MathF.Cos(a) * 0.26f, MathF.Sin(a) * 0.19f)); }
            return p;
        }, 0.02f), SkinKit.Shade(k.team, 0.35f), new Vector3(0f, y + 0.02f, 0.28f), new Vector3(90f - 6f, 0f, 0f));
        // A lift of 0.028 puts the button's centre just under the dome's outer surface at 0.03, so
        // it is sunk into the cap and does not hover.
        k.parts.Add(Shapes.Ball(0.03f, 10), White, OnSeat(0f, 0f, 0.028f));
        k.parts.Add(Shapes.Extrude("star/0.06", () => Shapes.Star(0.06f), 0.02f), White, OnSeat(38f, 0f, 0.03f), new Vector3(-38f, 0f, 0f));
    }

    private static void HardHat(Kit k)
    {
        var yellow = Color.FromHex("#FFC21A");
        const float rim = 0.28f;
        k.parts.Add(Dome("hardhat", rim, 0.045f), yellow, Vector3.Zero);
        float y = SeatY(rim);
        k.parts.Add(Shapes.Lathe("hat/hardhat/brim", () => [new(rim + 0.02f, y + 0.005f), new(0.37f, y - 0.01f), new(0.37f, y + 0.01f), new(rim + 0.02f, y + 0.035f)], 36), yellow, Vector3.Zero);
        k.parts.Add(Shapes.Tube("hardhat/ridge", () =>
        {
            var p = new List<Vector3>();
            // An arc from back to front over the top, 60 degrees either way, in the plane x = 0.
            // Its distance S + 0.055 is 0.01 beyond the shell's thickness of 0.045, so the ridge
            // is partly sunk in the shell.
            for (int i = 0; i <= 10; i++) { float a = (-60f + 120f * i / 10f) * Mathf.Deg2Rad; p.Add(Skull + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (S + 0.055f)); }
            return p;
        }, 0.03f), Color.FromHex("#F2A900"), Vector3.Zero);
        k.parts.Add(Shapes.Rounded(new Vector3(0.09f, 0.07f, 0.02f), 0.01f), White, OnSeat(50f, 0f, 0.06f), new Vector3(-50f, 0f, 0f));
    }

    private static void DevilHorns(Kit k)
    {
        var red = Color.FromHex("#E5243B");
        for (int s = -1; s <= 1; s += 2)
        {
            var at = OnSeat(36f, 62f * s, 0.0f);
            var n = Vector3.Normalize(at - Skull);
            // The horn is pushed out along the normal by 0.065, half its height of 0.13, which
            // puts its base on the seat. The second, thinner cone starts from the tip and uses a
            // steeper direction (15 degrees from the top instead of 36), so the horn seems to bend
            // upwards.
            k.parts.Add(Shapes.Cone(0.058f, 0.13f, 14), red, at + n * 0.065f, Normal(36f, 62f * s));
            k.parts.Add(Shapes.Cone(0.03f, 0.09f, 10), red, at + n * 0.13f + new Vector3(0.025f * s, 0.05f, 0f), Normal(15f, 90f * s));
        }
        // The thin band that holds them.
        k.parts.Add(Shapes.Tube("hat/band/over", () => Arc(0.008f, 28f, 58f), 0.012f), Ink, Vector3.Zero);
    }

    private static void PartyHat(Kit k)
    {
        const float r = 0.13f, h = 0.34f;
        float y = SeatY(r);
        k.parts.Add(Solid("party", r, () => [new(r + 0.005f, y), new(0f, y + h)], 28), Color.FromHex("#FF5AA5"), Vector3.Zero);
        foreach (var (t, c) in new[] { (0.2f, "#FFD23F"), (0.45f, "#3CCB5A"), (0.7f, "#3A7BFF") })
        {
            // The cone's radius at the fraction t of its height, plus 0.006 so the stripe stands
            // out. For t = 0.45 that is 0.135 * 0.55 + 0.006, about 0.080, at height y + 0.153.
            // Changing the cone's base means changing the 0.005 here too.
            float rr = (r + 0.005f) * (1f - t) + 0.006f;
            k.parts.Add(Shapes.Ring(rr, 0.012f, 24), Color.FromHex(c), new Vector3(0f, y + h * t, 0f));
        }
        k.parts.Add(Shapes.Ball(0.045f, 12), Color.FromHex("#FFD23F"), new Vector3(0f, y + h + 0.02f, 0f));
        k.tilt = new Vector3(0f, 0f, -18f);
    }

    private static void Halo(Kit k)
    {
        k.floats = true;
        // The halo's height is counted from the hat holder and not from the seat, as it rests on
        // nothing. Two rings share one centre line: the thicker goes to the glowing mesh, the
        // thinner gold one to the lit mesh. The tilt turns about the skull's centre far below, so
        // it also carries the halo backwards.
        k.glow.Add(Shapes.Ring(0.18f, 0.026f, 36), Color.FromHex("#FFE680"), new Vector3(0f, 0.16f, 0f));
        k.parts.Add(Shapes.Ring(0.18f, 0.012f, 36), Gold, new Vector3(0f, 0.16f, 0f));
        k.tilt = new Vector3(-10f, 0f, 0f);
    }

    private static void ChefHat(Kit k)
    {
        const float r = 0.22f;
        float y = SeatY(r);
        k.parts.Add(Solid("chef", r, () => [new(r + 0.012f, y), new(r + 0.012f, y + 0.12f), new(0f, y + 0.12f)]), White, Vector3.Zero);
        // One ball serves for the six puffs. The middle one is raised by a further 0.06, to y +
        // 0.28, so the top bulges instead of ending level.
        var puff = Shapes.Ball(0.13f, 16);
        foreach (var (x, z) in new[] { (0f, 0f), (0.12f, 0.05f), (-0.12f, 0.05f), (0.06f, -0.11f), (-0.07f, -0.1f), (0f, 0.12f) })
            k.parts.Add(puff, White, new Vector3(x, y + 0.22f + (x == 0f && z == 0f ? 0.06f : 0f), z));
        k.parts.Add(Shapes.Ring(r + 0.014f, 0.008f, 32), Color.FromHex("#E2E8F0"), new Vector3(0f, y + 0.03f, 0f));
    }

    private static void VikingHelmet(Kit k)
    {
        var steel = Color.FromHex("#AEB6C9"); var bone = Color.FromHex("#FFF4DA"); var bronze = Color.FromHex("#C98A4B");
        const float rim = 0.285f;
        k.parts.Add(Dome("viking", rim, 0.035f), steel, Vector3.Zero);
        float y = SeatY(rim);
        k.parts.Add(Shapes.Ring(rim + 0.03f, 0.026f, 36), bronze, new Vector3(0f, y + 0.015f, 0f));
        k.parts.Add(Shapes.Tube("viking/ridge", () =>
        {
            var p = new List<Vector3>();
            for (int i = 0; i <= 10; i++) { float a = (-58f + 116f * i / 10f) * Mathf.Deg2Rad; p.Add(Skull + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (S + 0.04f)); }
            return p;
        }, 0.022f), bronze, Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
        {
            var at = OnSeat(58f, 90f * s, 0.03f);
            // The horn is modelled for the +X side; the scale by s mirrors it for the other. The
            // scale must come before the translation, since the x of the anchor already carries
            // its sign from the heading: mirrored afterwards, the second horn would land on the
            // first one's side.
            k.parts.Add(Shapes.Tube("viking/horn", () =>
            {
                var p = new List<Vector3>();
                for (int i = 0; i <= 8; i++) { float t = i / 8f; p.Add(new Vector3(0.16f * t, 0.06f * t + 0.2f * t * t, 0.02f * t)); }
                return p;
            }, 0.04f), bone, Matrix4x4.CreateScale(s, 1f, 1f) * Matrix4x4.CreateTranslation(at));
            // Carries on from the curve's end, which at t = 1 is (0.16, 0.26, 0.02). The height
            // 0.3 is that 0.26 plus roughly half the cone's 0.09, and the roll by -18 * s leans
            // the tip outwards on both sides.
            k.parts.Add(Shapes.Cone(0.04f, 0.09f, 12), bone, at + new Vector3(0.17f * s, 0.3f, 0.02f), new Vector3(0f, 0f, -18f * s));
            k.parts.Add(Shapes.Ball(0.03f, 8), bronze, OnSeat(45f, 45f * s + (s < 0 ? 0f : 0f), 0.04f));
        }
    }

    private static void Beanie(Kit k)
    {
        var wool = Color.FromHex("#FF7A3D");
        const float rim = 0.28f;
        k.parts.Add(Dome("beanie", rim, 0.04f, 1.15f), wool, Vector3.Zero);
        float y = SeatY(rim);
        k.parts.Add(Shapes.Ring(rim + 0.035f, 0.038f, 36), SkinKit.Shade(wool, 0.2f), new Vector3(0f, y + 0.03f, 0f));
        // The team stripe is narrowed to 97 per cent in x and z, because the dome is already
        // curving inwards at this height, above the thick cuff.
        k.parts.Add(Shapes.Ring(rim + 0.03f, 0.015f, 36), k.team, new Vector3(0f, y + 0.1f, 0f), default, new Vector3(0.97f, 1f, 0.97f));
        k.parts.Add(Shapes.Ball(0.07f, 12), Color.FromHex("#FFF4DA"), new Vector3(0f, SeatY(0f) + 0.09f, 0f));
    }

    private static void CowboyHat(Kit k)
    {
        var tan = Color.FromHex("#B07A45");
        const float r = 0.2f;
        // The outline makes the brim's edge curl up (0.03 at radius 0.38, 0.07 at 0.45) and dents
        // the crown: from y + 0.2 at its edge the top falls to y + 0.14 on the axis. That lowest
        // point has to stay above the top of the underside.
        k.parts.Add(Solid("cowboy", r, () =>
        {
            float y = SeatY(r);
            return [new(0.44f, y + 0.04f), new(0.45f, y + 0.07f), new(0.38f, y + 0.03f), new(0.21f, y + 0.02f), new(0.2f, y + 0.2f), new(0.1f, y + 0.17f), new(0f, y + 0.14f)];
        }, 40), tan, Vector3.Zero);
        float yb = SeatY(r) + 0.025f;
        k.parts.Add(Shapes.Lathe("hat/cowboy/band", () => [new(0.205f, yb), new(0.215f, yb), new(0.214f, yb + 0.05f), new(0.204f, yb + 0.05f)], 36), Color.FromHex("#5A3A22"), Vector3.Zero);
        k.tilt = new Vector3(-10f, 0f, 6f);
    }

    private static void WizardHat(Kit k)
    {
        var purple = Color.FromHex("#5B3FC4");
        const float r = 0.2f;
        k.parts.Add(Solid("wizard", r, () =>
        {
            float y = SeatY(r);
            return [new(0.36f, y), new(0.37f, y + 0.02f), new(0.21f, y + 0.03f), new(0.12f, y + 0.25f), new(0.04f, y + 0.48f), new(0f, y + 0.52f)];
        }, 32), purple, Vector3.Zero);
        float y0 = SeatY(r);
        foreach (var (h, a, sz) in new[] { (0.1f, 20f, 0.045f), (0.22f, 140f, 0.035f), (0.34f, 260f, 0.03f), (0.15f, 250f, 0.03f) })
        {
            // Approximates the cone's wall with a straight taper, plus 0.012 to stand clear: h =
            // 0.1 gives 0.21 - 0.033 + 0.012 = 0.189. A different cone outline needs a different
            // taper. The same angle a sets the place and the yaw, so each star faces away from the
            // axis.
            float rr = 0.21f - h * 0.33f + 0.012f;
            var d = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0f, MathF.Cos(a * Mathf.Deg2Rad));
            k.parts.Add(Shapes.Extrude($"star/{sz}", () => Shapes.Star(sz), 0.015f), Gold, d * rr + new Vector3(0f, y0 + 0.03f + h, 0f), new Vector3(0f, a, 0f));
        }
        k.parts.Add(Shapes.Ring(0.208f, 0.016f, 32), Gold, new Vector3(0f, y0 + 0.04f, 0f));
        k.tilt = new Vector3(-14f, 0f, 4f);
    }

    private static void PirateHat(Kit k)
    {
        var black = Color.FromHex("#262A3D");
        const float depth = 0.14f;
        k.parts.Add(Shapes.Extrude("hat/pirate", () =>
        {
            var p = new List<Vector2>();
            // The lower edge follows the seat sphere across the head; the upper is a tall arc.
            // (The sphere is highest in the middle of the hat's depth: follow it there.)
            const float half = 0.42f;
            // The outline goes along the lower edge from -X to +X, then back along the upper edge,
            // so it forms one closed loop. Running both the same way would make it cross itself.
            for (int i = 0; i <= 16; i++)
            {
                float x = -half + 2f * half * i / 16f;
                float inside = S * S - x * x;
                float y = inside > 0f ? Skull.Y + MathF.Sqrt(inside) + 0.006f : Skull.Y + 0.2f;
                // Beyond the sphere's radius the root does not exist, so a fixed height stands in;
                // the Max then keeps the edge from dropping below a floor that rises outwards. At
                // x = 0.42 the floor is 0.005 and the upper edge about 0.035, so the tips keep
                // some height.
                p.Add(new Vector2(x, MathF.Max(y, -0.1f + MathF.Abs(x) * 0.25f)));
            }
            for (int i = 16; i >= 0; i--)
            {
                float x = -half + 2f * half * i / 16f;
                p.Add(new Vector2(x, 0.19f - 1.05f * x * x + 0.03f));
            }
            return p;
        }, depth), black, new Vector3(0f, 0f, 0f));
        k.parts.Add(Shapes.Tube("pirate/trim", () =>
        {
            var p = new List<Vector3>();
            // Repeats the formula and the steps of the upper edge above, so the trim lies on it
            // point for point. The two have to be changed together. The offset of depth / 2 brings
            // the trim to the front face.
            for (int i = 0; i <= 16; i++) { float x = -0.42f + 0.84f * i / 16f; p.Add(new Vector3(x, 0.19f - 1.05f * x * x + 0.03f, 0f)); }
            return p;
        }, 0.016f), Gold, new Vector3(0f, 0f, depth / 2f));
        // Skull and bones on the front.
        var front = new Vector3(0f, 0.15f, depth / 2f + 0.01f);
        k.parts.Add(Shapes.Ball(0.04f, 12), White, front, default, new Vector3(1f, 1f, 0.4f));
        k.parts.Add(Shapes.Capsule(0.012f, 0.11f, 6), White, front + new Vector3(0f, -0.025f, -0.005f), new Vector3(0f, 0f, 45f));
        k.parts.Add(Shapes.Capsule(0.012f, 0.11f, 6), White, front + new Vector3(0f, -0.025f, -0.005f), new Vector3(0f, 0f, -45f));
        k.parts.Add(Shapes.Ball(0.01f, 6), black, front + new Vector3(0.014f, 0.005f, 0.015f));
        k.parts.Add(Shapes.Ball(0.01f, 6), black, front + new Vector3(-0.014f, 0.005f, 0.015f));
        k.tilt = new Vector3(-4f, 0f, 0f);
    }

    private static void SantaHat(Kit k)
    {
        var red = Color.FromHex("#E5243B");
        const float rim = 0.28f;
        float y = SeatY(rim);
        k.parts.Add(Solid("santa", rim, () => [new(rim + 0.01f, y), new(0.2f, y + 0.15f), new(0.09f, y + 0.27f), new(0f, y + 0.3f)]), red, Vector3.Zero);
        // The tip folds over towards +X and slightly back: the roll of -62 degrees lays the cone
        // on its side, and the white ball hangs at x = 0.21, past the cone's middle at 0.1.
        k.parts.Add(Shapes.Cone(0.09f, 0.2f, 16), red, new Vector3(0.1f, y + 0.3f, -0.04f), new Vector3(20f, 0f, -62f));
        k.parts.Add(Shapes.Ball(0.055f, 12), White, new Vector3(0.21f, y + 0.25f, -0.08f));
        k.parts.Add(Shapes.Ring(rim + 0.03f, 0.045f, 36), White, new Vector3(0f, y + 0.035f, 0f));
    }

    private static void Sombrero(Kit k)
    {
        var straw = Color.FromHex("#E8C46A");
        const float r = 0.19f;
        k.parts.Add(Solid("sombrero", r, () =>
        {
            float y = SeatY(r);
            return [new(0.62f, y + 0.07f), new(0.63f, y + 0.1f), new(0.5f, y + 0.05f), new(0.25f, y + 0.02f), new(0.2f, y + 0.06f), new(0.17f, y + 0.3f), new(0.08f, y + 0.34f), new(0f, y + 0.35f)];
        }, 44), straw, Vector3.Zero);
        float yb = SeatY(r);
        k.parts.Add(Shapes.Ring(0.2f, 0.02f, 32), Color.FromHex("#E5243B"), new Vector3(0f, yb + 0.09f, 0f));
        k.parts.Add(Shapes.Ring(0.19f, 0.016f, 32), Color.FromHex("#3CCB5A"), new Vector3(0f, yb + 0.14f, 0f));
        for (int i = 0; i < 10; i++)
        {
            // Ten balls, 36 degrees apart, on the rising outer part of the brim (radius 0.52,
            // between 0.5 and 0.63). The count is even so that the two colours still alternate
            // where the circle closes.
            float a = i * MathF.Tau / 10f;
            k.parts.Add(Shapes.Ball(0.025f, 8), i % 2 == 0 ? Color.FromHex("#E5243B") : Color.FromHex("#3CCB5A"), new Vector3(MathF.Sin(a) * 0.52f, yb + 0.075f, MathF.Cos(a) * 0.52f));
        }
        k.tilt = new Vector3(-6f, 0f, 0f);
    }

    /// <summary>A headband over the top from ear to ear, on the seat sphere.</summary>
    private static List<Vector3> Arc(float lift, float fromTopMin, float fromTopMax)
    {
        var p = new List<Vector3>();
        for (int i = 0; i <= 20; i++)
        {
            // Runs from -fromTopMax through 0 to +fromTopMax. OnSeat gets the size of the angle,
            // and its sign picks the heading, so with 58 the line goes from 58 degrees down on the
            // -X side, over the top at i = 10, to 58 degrees down on the +X side. A further 0.01
            // is added to the lift, so 0.008 means 0.018 off the seat.
            float a = (-fromTopMax + 2f * fromTopMax * i / 20f);
            float side = a < 0 ? -1f : 1f;
            p.Add(OnSeat(MathF.Abs(a), 90f * side, lift + 0.01f));
        }
        return p;
    }

    private static void BunnyEars(Kit k)
    {
        var fur = Color.FromHex("#F4F4F7"); var pink = Color.FromHex("#FFB3C7");
        k.parts.Add(Shapes.Tube("hat/band/bunny", () => Arc(0.008f, 0f, 58f), 0.016f), Color.FromHex("#FF5AA5"), Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
        {
            var at = OnSeat(24f, 90f * s, 0.01f);
            k.parts.Add(Shapes.Capsule(0.06f, 0.36f, 14), fur, at + new Vector3(0.04f * s, 0.17f, 0f), new Vector3(0f, 0f, -14f * s), new Vector3(1f, 1f, 0.45f));
            // The pink inner ear shares the outer ear's lean but is smaller and moved forward by
            // 0.018, so it shows on the front of the fur.
            k.parts.Add(Shapes.Capsule(0.035f, 0.26f, 12), pink, at + new Vector3(0.04f * s, 0.19f, 0.018f), new Vector3(0f, 0f, -14f * s), new Vector3(1f, 1f, 0.3f));
        }
    }

    private static void CatEars(Kit k)
    {
        var fur = Color.FromHex("#3A3550"); var pink = Color.FromHex("#FFB3C7");
        k.parts.Add(Shapes.Tube("hat/band/cat", () => Arc(0.008f, 0f, 58f), 0.016f), fur, Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
        {
            var at = OnSeat(34f, 90f * s, 0.01f);
            var n = Normal(34f, 90f * s);
            // Each ear stands on the seat: its base touches it, its point away from it.
            var up = Vector3.Normalize(at - Skull);
            // Three segments make the cone a pyramid, and the squeeze in z makes it ear-shaped.
            // The offset of 0.09 along the normal is a little over half the height of 0.17, so the
            // base stands just off the anchor. The 30 degrees are added to the yaw of the normal's
            // angles to turn the pyramid's edges.
            k.parts.Add(Shapes.Cone(0.09f, 0.17f, 3), fur, at + up * 0.09f, n + new Vector3(0f, 30f, 0f), new Vector3(1f, 1f, 0.45f));
            k.parts.Add(Shapes.Cone(0.055f, 0.11f, 3), pink, at + up * 0.085f + new Vector3(0f, 0f, 0.022f), n + new Vector3(0f, 30f, 0f), new Vector3(1f, 1f, 0.3f));
        }
    }

    private static void PropellerCap(Kit k)
    {
        const float rim = 0.28f;
        // Four coloured quarters.
        var quarter = Dome("propeller", rim, 0.03f);
        k.parts.Add(quarter, Color.FromHex("#3A7BFF"), Vector3.Zero);
        foreach (var (a, c) in new[] { (0f, "#E5243B"), (90f, "#FFD23F"), (180f, "#3CCB5A"), (270f, "#E5243B") })
            k.parts.Add(Shapes.Tube("propeller/seam", () =>
            {
                var p = new List<Vector3>();
                for (int i = 0; i <= 8; i++) p.Add(OnSeat(i * 58f / 8f, 0f, 0.032f));
                return p;
            }, 0.012f), Color.FromHex(c), Matrix4x4.CreateRotationY(a * Mathf.Deg2Rad));
        float y = SeatY(rim);
        // The same key and outline as the visor in Cap, in another colour. Keep the two outlines
        // alike, or give this one its own key.
        k.parts.Add(Shapes.Extrude("hat/cap/visor", () =>
        {
            var p = new List<Vector2>();
            for (int i = 0; i <= 12; i++) { float a = MathF.PI * i / 12f; p.Add(new Vector2(MathF.Cos(a) * 0.26f, MathF.Sin(a) * 0.19f)); }
            return p;
        }, 0.02f), Color.FromHex("#FFD23F"), new Vector3(0f, y + 0.02f, 0.28f), new Vector3(90f - 6f, 0f, 0f));
        k.parts.Add(Shapes.Cylinder(0.012f, 0.08f, 8), Ink, new Vector3(0f, SeatY(0f) + 0.06f, 0f));
        // The top of the shaft: its middle is at 0.06 and half its length of 0.08 is 0.04, which
        // makes 0.1. The blades are placed around the origin so that they turn about this point,
        // and their opposite pitch of 18 degrees gives them a propeller's twist.
        k.spinnerAt = new Vector3(0f, SeatY(0f) + 0.1f, 0f);
        k.spinner.Add(Shapes.Ball(0.022f, 8), Color.FromHex("#E5243B"), Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
            k.spinner.Add(Shapes.Rounded(new Vector3(0.2f, 0.012f, 0.06f), 0.006f), s < 0 ? Color.FromHex("#3A7BFF") : Color.FromHex("#FFD23F"), new Vector3(0.11f * s, 0f, 0f), new Vector3(18f * s, 0f, 0f));
    }

    private static void Fez(Kit k)
    {
        var red = Color.FromHex("#C8102E");
        const float r = 0.17f;
        float y = SeatY(r);
        k.parts.Add(Solid("fez", r, () => [new(r + 0.01f, y), new(0.135f, y + 0.19f), new(0f, y + 0.19f)]), red, Vector3.Zero);
        // The tassel hangs down the outside.
        k.parts.Add(Shapes.Tube("fez/tassel", () => [new(0f, 0f, 0f), new(0.08f, 0.005f, 0f), new(0.17f, -0.03f, 0f), new(0.2f, -0.1f, 0f)], 0.01f), Ink, new Vector3(0f, y + 0.195f, 0f));
        k.parts.Add(Shapes.Capsule(0.02f, 0.07f, 8), Ink, new Vector3(0.2f, y + 0.075f, 0f));
        k.tilt = new Vector3(0f, 0f, 12f);
    }

    private static void Bowler(Kit k)
    {
        var black = Color.FromHex("#2A2D3E");
        const float r = 0.2f;
        k.parts.Add(Solid("bowler", r, () =>
        {
            float y = SeatY(r);
            var p = new List<Vector2> { new(0.3f, y + 0.03f), new(0.31f, y + 0.05f), new(0.21f, y + 0.015f) };
            // A quarter ellipse from the crown's side up to the axis, 0.212 wide and 0.2 high. It
            // follows the three brim points, which run out to 0.31 and back in to 0.21.
            for (int i = 0; i <= 8; i++) { float a = MathF.PI / 2f * i / 8f; p.Add(new Vector2(0.212f * MathF.Cos(a), y + 0.02f + 0.2f * MathF.Sin(a))); }
            return p;
        }), black, Vector3.Zero);
        float yb = SeatY(r) + 0.02f;
        k.parts.Add(Shapes.Lathe("hat/bowler/band", () => [new(0.212f, yb), new(0.222f, yb), new(0.22f, yb + 0.04f), new(0.21f, yb + 0.04f)], 36), Color.FromHex("#8A5A34"), Vector3.Zero);
        k.tilt = new Vector3(-4f, 0f, -6f);
    }

    private static void GradCap(Kit k)
    {
        var black = Color.FromHex("#262A3D");
        const float rim = 0.25f;
        k.parts.Add(Dome("grad", rim, 0.03f, 0.8f), black, Vector3.Zero);
        float top = SeatY(0f) + 0.045f;
        // Turned by 45 degrees so that a corner of the board points forward, as does the far
        // corner behind.
        k.parts.Add(Shapes.Box(new Vector3(0.52f, 0.03f, 0.52f)), black, new Vector3(0f, top, 0f), new Vector3(0f, 45f, 0f));
        k.parts.Add(Shapes.Ball(0.02f, 8), Gold, new Vector3(0f, top + 0.02f, 0f));
        k.parts.Add(Shapes.Tube("grad/tassel", () => [new(0f, 0f, 0f), new(0.24f, 0f, 0.1f), new(0.27f, -0.02f, 0.11f), new(0.28f, -0.14f, 0.12f)], 0.009f), Gold, new Vector3(0f, top + 0.02f, 0f));
        // The cord ends at top + 0.02 - 0.14 = top - 0.12; the tuft's middle lies half its length
        // of 0.08 below that, so it hangs from the cord's end.
        k.parts.Add(Shapes.Capsule(0.02f, 0.08f, 8), Gold, new Vector3(0.28f, top - 0.16f, 0.12f));
        k.tilt = new Vector3(-6f, 0f, 0f);
    }

    private static void FlowerCrown(Kit k)
    {
        var leaf = Color.FromHex("#3CB95A");
        string[] colours = ["#FF5AA5", "#FFD23F", "#FFFFFF", "#A66CFF", "#FF8A2A"];
        k.parts.Add(Shapes.Tube("flowers/vine", () =>
        {
            var p = new List<Vector3>();
            // The last step, 360 degrees, repeats the first place and so closes the vine into a
            // ring.
            for (int i = 0; i <= 36; i++) p.Add(OnSeat(56f, i * 10f, 0.012f));
            return p;
        }, 0.012f), leaf, Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            float h = i * 36f;
            var c = OnSeat(56f, h, 0.045f);
            var n = Vector3.Normalize(c - Skull);
            var col = Color.FromHex(colours[i % colours.Length]);
            for (int p = 0; p < 5; p++)
            {
                // The cross product gives a direction along the head's surface, and turning it
                // about the normal in steps of 72 degrees spreads five petals in that plane. The
                // test for zero covers a normal parallel to Y, where normalizing would give NaN;
                // at 56 degrees from the top it does not arise.
                var around = Vector3.Transform(Vector3.Cross(n, Vector3.UnitY) == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)), Quaternion.CreateFromAxisAngle(n, p * MathF.Tau / 5f));
                k.parts.Add(Shapes.Ball(0.026f, 8), col, c + around * 0.028f);
            }
            k.parts.Add(Shapes.Ball(0.02f, 8), Gold, c + n * 0.01f);
            // Half of the 36 degrees between flowers, so the leaf fills the gap to the next one.
            k.parts.Add(Shapes.Ball(0.024f, 8), leaf, OnSeat(58f, h + 18f, 0.03f), default, new Vector3(1.6f, 0.6f, 1f));
        }
    }

    private static void BucketHat(Kit k)
    {
        var canvas = Color.FromHex("#7FA36B");
        const float rim = 0.27f;
        k.parts.Add(Dome("bucket", rim, 0.035f, 0.9f), canvas, Vector3.Zero);
        float y = SeatY(rim);
        k.parts.Add(Shapes.Lathe("hat/bucket/brim", () => [new(rim + 0.02f, y + 0.03f), new(0.39f, y - 0.015f), new(0.39f, y + 0.005f), new(rim + 0.02f, y + 0.06f)], 36), SkinKit.Shade(canvas, 0.15f), Vector3.Zero);
        k.parts.Add(Shapes.Ring(rim + 0.03f, 0.014f, 36), k.team, new Vector3(0f, y + 0.07f, 0f));
        k.tilt = new Vector3(-4f, 0f, 0f);
    }

    private static void Antlers(Kit k)
    {
        var antler = Color.FromHex("#C9965A");
        k.parts.Add(Shapes.Tube("hat/band/antlers", () => Arc(0.008f, 0f, 58f), 0.014f), Color.FromHex("#8A5A34"), Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
        {
            var at = OnSeat(30f, 90f * s, 0.01f);
            // As with the Viking horns, mirror first, then move to the signed anchor. The three
            // tubes share this matrix, and the tines start close to points of the main beam
            // ((0.07, 0.13) beside (0.06, 0.12)), so they look grown from it.
            var m = Matrix4x4.CreateScale(s, 1f, 1f) * Matrix4x4.CreateTranslation(at);
            k.parts.Add(Shapes.Tube("antler/main", () => [new(0f, 0f, 0f), new(0.06f, 0.12f, 0f), new(0.16f, 0.24f, -0.02f), new(0.2f, 0.36f, -0.04f)], 0.026f), antler, m);
            k.parts.Add(Shapes.Tube("antler/tine1", () => [new(0.07f, 0.13f, 0f), new(0.02f, 0.24f, 0.03f), new(0.0f, 0.3f, 0.04f)], 0.018f), antler, m);
            k.parts.Add(Shapes.Tube("antler/tine2", () => [new(0.15f, 0.23f, -0.02f), new(0.25f, 0.28f, -0.02f), new(0.3f, 0.3f, -0.02f)], 0.016f), antler, m);
        }
    }

    private static void UnicornHorn(Kit k)
    {
        var horn = Color.FromHex("#FFF1B8");
        var at = OnSeat(32f, 0f, 0.0f);
        var n = Vector3.Normalize(at - Skull);
        var e = Normal(32f, 0f);
        k.parts.Add(Shapes.Cone(0.06f, 0.3f, 18), horn, at + n * 0.15f, e);
        k.parts.Add(Shapes.Tube("unicorn/spiral", () =>
        {
            var p = new List<Vector3>();
            for (int i = 0; i <= 30; i++)
            {
                float t = i / 30f;
                // Three full turns from base to tip. The points are in the horn's own space, where
                // the base is at y = -0.15, and the radius shrinks from 0.066 to 0.004 as the cone
                // narrows. The matrix below repeats the horn's rotation and place, so both must
                // change together.
                float a = t * MathF.PI * 6f;
                float rr = 0.062f * (1f - t) + 0.004f;
                p.Add(new Vector3(MathF.Cos(a) * rr, -0.15f + 0.28f * t, MathF.Sin(a) * rr));
            }
            return p;
        }, 0.008f), Gold, Matrix4x4.CreateFromQuaternion(Rotation.Euler(e)) * Matrix4x4.CreateTranslation(at + n * 0.15f));
        k.parts.Add(Shapes.Tube("hat/band/unicorn", () =>
        {
            var p = new List<Vector3>();
            for (int i = 0; i <= 36; i++) p.Add(OnSeat(40f, i * 10f, 0.015f));
            return p;
        }, 0.014f), Color.FromHex("#FF9AD5"), Vector3.Zero);
        foreach (var (h, c) in new[] { (150f, "#A66CFF"), (180f, "#6CC8FF"), (210f, "#FF9AD5") })
            k.parts.Add(Shapes.Ball(0.045f, 10), Color.FromHex(c), OnSeat(30f, h, 0.05f));
    }

    private static void Beret(Kit k)
    {
        var wine = Color.FromHex("#A3213A");
        const float rim = 0.26f;
        k.parts.Add(Solid("beret", rim, () =>
        {
            float y = SeatY(rim);
            // The last two heights are counted from SeatY(0), the sphere's highest point, instead
            // of the rim: near the axis the top must clear the underside there, whatever the
            // seat's radius.
            return [new(rim + 0.02f, y + 0.005f), new(0.33f, y + 0.04f), new(0.33f, y + 0.07f), new(0.25f, y + 0.12f), new(0.12f, SeatY(0f) + 0.06f), new(0f, SeatY(0f) + 0.065f)];
        }, 36), wine, Vector3.Zero);
        k.parts.Add(Shapes.Cylinder(0.012f, 0.05f, 8), wine, new Vector3(0f, SeatY(0f) + 0.085f, 0f));
        k.tilt = new Vector3(-4f, 0f, -14f);
    }

    private static void Tiara(Kit k)
    {
        k.parts.Add(Shapes.Tube("tiara/band", () =>
        {
            var p = new List<Vector3>();
            for (int i = 0; i <= 16; i++) p.Add(OnSeat(50f, -80f + 160f * i / 16f, 0.012f));
            return p;
        }, 0.014f), Gold, Vector3.Zero);
        for (int i = -3; i <= 3; i++)
        {
            float h = i * 18f;
            // Points grow towards the middle: i = 0 sits 38 degrees from the top with a cone 0.132
            // high, while i = 3 and i = -3 sit at 50 degrees, on the band's line, with cones 0.06
            // high.
            var at = OnSeat(50f - (3 - MathF.Abs(i)) * 4f, h, 0.03f);
            float size = 0.03f + (3 - MathF.Abs(i)) * 0.012f;
            k.parts.Add(Shapes.Cone(0.022f, size * 2f, 8), Gold, at + new Vector3(0f, size * 0.7f, 0f), new Vector3(-30f, h, 0f));
        }
        k.parts.Add(Shapes.Ball(0.035f, 12), Ruby, OnSeat(42f, 0f, 0.05f), default, new Vector3(1f, 1.2f, 0.6f));
        k.glow.Add(Shapes.Ball(0.012f, 6), White, OnSeat(41f, 8f, 0.08f));
        foreach (var h in new[] { -36f, 36f })
            k.parts.Add(Shapes.Ball(0.02f, 8), Sapphire, OnSeat(46f, h, 0.04f));
    }

    // ---- building --------------------------------------------------------------------------------------

    /// <summary>A finished hat: its meshes (already turned by its tilt), made once per team.</summary>
    public sealed class Made
    {
        /// <summary>
        /// Null where the hat has no such pieces, so check before drawing. The spinner's mesh is
        /// left untilted; spinnerAt holds its place after the tilt, and tilt is kept so that Dress
        /// can lean its axis. The instance comes from the cache and may serve several figures, so
        /// do not alter it.
        /// </summary>
        public Mesh? mesh, glow, spinner;
        public Vector3 spinnerAt;
        public Quaternion tilt = Quaternion.Identity;
        public bool floats;
    }

    /// <summary>Hats made lately or still worn by some figure.</summary>
    private static readonly ModelCache<(string, Color), Made> made = new(TimeSpan.FromSeconds(3), m => [m.mesh, m.glow, m.spinner]);
    /// <summary>
    /// Must stay below All: static fields are initialized in textual order, and this one reads the
    /// table. The comparison is ordinal, so names are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Action<Kit>> byName = All.ToDictionary(e => e.name, e => e.build, StringComparer.Ordinal);

    public static bool Has(string name) => byName.ContainsKey(name);

    /// <summary>
    /// An unknown name makes the lookup in byName throw, so test it with Has first. The lambda is
    /// static and takes what it needs from the key, which ensures that a cached hat depends on
    /// nothing but name and team colour.
    /// </summary>
    public static Made Make(string name, Color team) => made.Get((name, team), static key =>
    {
        var (name, team) = key;
        var k = new Kit(team);
        byName[name](k);
        // The tilt turns about the skull's centre.
        var q = Rotation.Euler(k.tilt);
        // Moves the skull's centre to the origin, turns, and moves it back; with these matrices
        // the leftmost factor acts first. Distances from Skull are unchanged, so a piece that
        // rested on the seat still does after the tilt.
        var about = Matrix4x4.CreateTranslation(-Skull) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(Skull);
        var m = new Made { floats = k.floats, tilt = q };
        if (!k.parts.isEmpty) m.mesh = new MeshParts().Add(k.parts, about).Build(name);
        if (!k.glow.isEmpty) m.glow = new MeshParts().Add(k.glow, about).Build(name + " glow");
        if (!k.spinner.isEmpty)
        {
            // Built without the tilt, because the blades must turn about their own origin. The
            // tilt reaches them through the moved pivot here and the pivot's rotation in Dress.
            m.spinner = k.spinner.Build(name + " spinner");
            m.spinnerAt = Vector3.Transform(k.spinnerAt, about);
        }
        return m;
    });

    /// <summary>The hat's builder for the character factory.</summary>
    public static HatBuilder Builder(string name) => (hat, team) => Dress(name, hat, team);

    private static void Dress(string name, Transform hat, Color team)
    {
        var m = Make(name, team);
        // The material is white because the colours were given to the pieces when they were added;
        // a coloured material would tint the whole hat.
        if (m.mesh != null) MeshRenderer.Create("Hat", m.mesh, ContentKit.Mat(Color.white, 0.45f), hat, Vector3.Zero);
        if (m.glow != null) MeshRenderer.Create("Glow", m.glow, ContentKit.Mat(Color.white, 0f, unlit: true), hat, Vector3.Zero).castShadows = false;
        if (m.spinner != null)
        {
            // RotateObject turns about its own Z: stand Z up along the hat's (tilted) vertical.
            var pivot = ContentKit.Node(hat, "Propeller", m.spinnerAt);
            // The right-hand factor acts first: -90 degrees about X brings Z up to the hat's
            // vertical, then the tilt leans it with the hat.
            pivot.localRotation = m.tilt * Rotation.Euler(-90f, 0f, 0f);
            pivot.gameObject.AddComponent<RotateObject>().speed = 9f;
            var blades = MeshRenderer.Create("Blades", m.spinner, ContentKit.Mat(Color.white, 0.45f), pivot, Vector3.Zero);
            // Undoes the pivot's -90 degrees, so the blades, modelled with their axis along Y, lie
            // across the shaft again while the pivot spins about Z.
            blades.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        }
    }
}
