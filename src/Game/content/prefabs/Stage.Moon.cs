using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

// The moon base: pale cratered regolith to the horizon under a deep navy, starry sky with the Earth;
// white habitat domes joined by tubes, a radio mast, solar panels, a lander, crates and rocks.
public static partial class Stage
{
    private static readonly Color Regolith = Hex("#A9ACBD");
    private static readonly Color RegolithDark = Hex("#8F92A6");
    private static readonly Color HullWhite = Hex("#F2F4FA");
    private static readonly Color HullGrey = Hex("#C9CEDD");
    private static readonly Color BaseOrange = Hex("#FF9F43");
    private static readonly Color PanelBlue = Hex("#3556A8");
    private static readonly Color WindowGlow = Hex("#9EE8FF");

    private static StageLook MoonLook => new()
    {
        skyTop = Hex("#121A44"), skyBottom = Hex("#53639A"), ambientSky = Hex("#939DCC"), ambientGround = Hex("#8E8FA2"),
        sunColor = Hex("#FFF5EA"), sunIntensity = 0.8f, sunEuler = new Vector3(44f, 36f, 0f), shadowStrength = 0.74f,
        floorColor = Hex("#A8ABBC"), rimColor = Hex("#BCCBFF"), rimStrength = 0.38f, fogDensity = 0.012f, fogStart = 22f,
    };

    private static (Color side, Color ground) MoonFloorColours => (Hex("#7E8197"), Hex("#9A9DAF"));

    /// <summary>Pale grey dust with soft crater rings and a few darker pebbles.</summary>
    private static Color MoonFloor(float u, float v)
    {
        var c = Color.Lerp(Hex("#AEB1C1"), Hex("#A1A4B6"), PropKit.Noise2(u, v, 4, 21) * 0.8f);
        // Two craters per tile: a darker floor inside a lit rim.
        foreach (var (cx, cy, r) in new[] { (0.28f, 0.3f, 0.16f), (0.74f, 0.7f, 0.11f) })
        {
            float du = MathF.Abs(u - cx), dv = MathF.Abs(v - cy);
            du = MathF.Min(du, 1f - du);
            dv = MathF.Min(dv, 1f - dv);
            float d = MathF.Sqrt(du * du + dv * dv);
            float inside = PropKit.Cover(d - r, 0.06f);
            float rim = PropKit.Cover(MathF.Abs(d - r) - 0.015f, 0.05f);
            c = Color.Lerp(c, Hex("#9295A9"), inside * 0.4f);
            c = Color.Lerp(c, Hex("#C3C6D4"), rim * 0.45f);
        }
        float pebble = PropKit.Cover(0.8f - PropKit.Noise2(u, v, 8, 23), 0.06f);
        return Color.Lerp(c, Hex("#8D90A3"), Mathf.Clamp01(pebble) * 0.6f);
    }

    private static void MoonBase(Transform rt, MeshBatch near, MeshBatch far, Random rng)
    {
        // ---- far: the Earth, stars, crater rims and mountains -----------------------------------------
        var earth = new Vector3(13f, 7.8f, 75f);
        far.Add(UBall, PropKit.At(earth, 5.6f), Hex("#3F8FE8"), 0.2f, shadows: false, unlit: true);
        foreach (var (o, s) in new[] { (new Vector3(-1.2f, 1.1f, -3.1f), new Vector3(2.6f, 1.6f, 1f)), (new Vector3(1.4f, -0.9f, -3.2f), new Vector3(1.8f, 2.2f, 1f)), (new Vector3(-0.2f, -2.2f, -2.6f), new Vector3(2f, 0.9f, 1f)) })
            far.Add(USphere, PropKit.Trs(earth + o, Vector3.Zero, s), Hex("#5FCB7A"), 0f, shadows: false, unlit: true);
        foreach (var (o, s) in new[] { (new Vector3(0.6f, 2.4f, -2.4f), new Vector3(3.2f, 0.5f, 1f)), (new Vector3(-1.9f, -0.6f, -3f), new Vector3(1.6f, 0.4f, 1f)), (new Vector3(1.9f, 0.8f, -2.8f), new Vector3(1.4f, 0.35f, 1f)) })
            far.Add(USphere, PropKit.Trs(earth + o, Vector3.Zero, s), Hex("#F4F8FF"), 0f, shadows: false, unlit: true);
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector3(R(rng, -60f, 60f), R(rng, 8f, 40f), R(rng, 58f, 72f));
            far.Add(USmall, PropKit.At(p, R(rng, 0.12f, 0.34f)), i % 7 == 0 ? Hex("#FFE9B8") : Hex("#F2F5FF"), 0f, shadows: false, unlit: true);
        }
        var rim = ContentKit.Cached("crater rim", () => MeshFactory.Torus(1f, 0.22f, 32, 8));
        for (int i = 0; i < 9; i++)
        {
            float s = R(rng, 5f, 11f);
            var p = new Vector3(R(rng, -40f, 40f), -0.55f, R(rng, 16f, 42f));
            Far(far, rim, p, new Vector3(s, s * 0.8f, s * 0.7f), Color.Lerp(Regolith, RegolithDark, (float)rng.NextDouble()));
        }
        for (int i = 0; i < 8; i++)
        {
            float x = -56f + i * 15f + R(rng, -3f, 3f), h = R(rng, 3.5f, 6.5f), w = h * R(rng, 3.2f, 4.4f);
            Far(far, UCone, new Vector3(x, h * 0.5f - 1.2f, R(rng, 62f, 70f)), new Vector3(w, h, w * 0.5f), Color.Lerp(Hex("#767B99"), Hex("#8A8FAB"), (float)rng.NextDouble()));
        }
        for (int i = 0; i < 10; i++)
        {
            float s = R(rng, 14f, 24f);
            Far(far, UBall, new Vector3(R(rng, -40f, 40f), -1.4f, R(rng, 24f, 36f)), new Vector3(s, s * 0.18f, s * 0.6f), Color.Lerp(Regolith, Hex("#B6B9C9"), (float)rng.NextDouble()));
        }

        // ---- near: the base behind the action (laid out one way or its mirror image, by level) -----------
        float m = rng.Next(2) == 0 ? 1f : -1f;
        Dome(near, new Vector3(-5.6f * m, 0f, 6.6f), 2.4f);
        Dome(near, new Vector3(4.8f * m, 0f, 7.4f), 1.9f);
        // A tube joining the domes behind the stage, on low feet.
        Put(near, UCyl, new Vector3(-0.4f * m, 0.9f, 7.2f), new Vector3(0.9f, 8.2f, 0.9f), HullGrey, 0f, 0.4f, new Vector3(0f, 0f, 90f));
        for (float x = -3f; x <= 2.4f; x += 1.8f)
        {
            Put(near, UCyl, new Vector3(x * m, 0.9f, 7.2f), new Vector3(1.02f, 0.14f, 1.02f), BaseOrange, 0f, 0.4f, new Vector3(0f, 0f, 90f));
            Put(near, UBox, new Vector3(x * m, 0.22f, 7.2f), new Vector3(0.3f, 0.44f, 0.5f), HullGrey, 0f, 0.3f);
        }
        for (float x = -2.1f; x <= 1.6f; x += 1.8f)
            near.Add(USmall, PropKit.Trs(new Vector3(x * m, 0.95f, 6.74f), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.05f)), WindowGlow, 0f, shadows: false, unlit: true);

        // The radio mast with a dish, right behind.
        var mast = new Vector3(7.4f * m, 0f, 4.2f);
        Put(near, UCyl, mast + new Vector3(0f, 2.2f, 0f), new Vector3(0.14f, 4.4f, 0.14f), HullGrey, 0f, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var foot = mast + new Vector3(MathF.Cos(a) * 0.7f, 0f, MathF.Sin(a) * 0.7f);
            var mid = (foot + mast + new Vector3(0f, 2f, 0f)) * 0.5f;
            var dir = Vector3.Normalize(mast + new Vector3(0f, 2f, 0f) - foot);
            near.Add(UCyl, PropKit.Trs(mid, Rotation.FromTo(Vector3.UnitY, dir), new Vector3(0.06f, Vector3.Distance(foot, mast + new Vector3(0f, 2f, 0f)), 0.06f)), HullGrey, 0.5f);
        }
        var dish = ContentKit.Cached("radio dish", () => MeshFactory.Lathe([new(0f, 0f), new(0.5f, 0.08f), new(0.95f, 0.32f), new(0.9f, 0.36f), new(0f, 0.06f)], 24));
        Put(near, dish, mast + new Vector3(-0.2f * m, 4.3f, -0.2f), Vector3.One, HullWhite, 0f, 0.4f, new Vector3(-35f, 0f, 30f * m));
        Put(near, UCyl, mast + new Vector3(-0.34f * m, 4.6f, -0.36f), new Vector3(0.04f, 0.6f, 0.04f), HullGrey, 0f, 0.5f, new Vector3(-35f, 0f, 30f * m));
        near.Add(USmall, PropKit.At(mast + new Vector3(0f, 4.5f, 0f), 0.16f), Hex("#FF5C5C"), 0f, shadows: false, unlit: true);

        // Solar panels, left behind and right side.
        foreach (var p in new[] { new Vector3(-2.6f * m, 0f, 4.6f), new Vector3(-0.9f * m, 0f, 4.8f), new Vector3(8.2f * m, 0f, 0.8f) })
            SolarPanel(near, p);

        // A lander on the left side.
        var lander = new Vector3(-7.6f * m, 0f, 1.6f);
        Put(near, UBox, lander + new Vector3(0f, 1.3f, 0f), new Vector3(1.3f, 0.9f, 1.3f), Palette.Gold, 45f, 0.6f);
        Put(near, UCyl, lander + new Vector3(0f, 2.05f, 0f), new Vector3(0.9f, 0.6f, 0.9f), HullWhite, 0f, 0.4f);
        Put(near, UCone, lander + new Vector3(0f, 0.72f, 0f), new Vector3(0.6f, 0.3f, 0.6f), HullGrey, 0f, 0.5f, new Vector3(180f, 0f, 0f));
        near.Add(USmall, PropKit.Trs(lander + new Vector3(0f, 2.1f, -0.46f), Vector3.Zero, new Vector3(0.3f, 0.24f, 0.05f)), WindowGlow, 0f, shadows: false, unlit: true);
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 2f;
            var foot = lander + new Vector3(MathF.Cos(a) * 1.1f, 0.05f, MathF.Sin(a) * 1.1f);
            var top = lander + new Vector3(MathF.Cos(a) * 0.55f, 1.05f, MathF.Sin(a) * 0.55f);
            near.Add(UCyl, PropKit.Trs((foot + top) * 0.5f, Rotation.FromTo(Vector3.UnitY, Vector3.Normalize(top - foot)), new Vector3(0.07f, Vector3.Distance(foot, top), 0.07f)), HullGrey, 0.5f);
            Put(near, UCyl, foot, new Vector3(0.3f, 0.05f, 0.3f), HullGrey, 0f, 0.5f);
        }

        // Supply crates and a flag at the sides; rocks and small craters around.
        foreach (var (p, yaw) in new[] { (new Vector3(6.2f * m, 0f, 2.8f), 10f), (new Vector3(6.9f * m, 0f, 3.3f), -14f), (new Vector3(-6.6f * m, 0f, -1.8f), 25f) })
        {
            Put(near, UBox, p + new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.7f, 0.7f), HullWhite, yaw, 0.35f);
            Put(near, UBox, p + new Vector3(0f, 0.35f, 0f), new Vector3(0.72f, 0.16f, 0.72f), BaseOrange, yaw, 0.35f);
        }
        Put(near, UCyl, new Vector3(-4.9f * m, 1.2f, 3.6f), new Vector3(0.05f, 2.4f, 0.05f), HullGrey, 0f, 0.5f);
        Put(near, UBox, new Vector3(-4.45f * m, 2.15f, 3.6f), new Vector3(0.85f, 0.5f, 0.03f), Hex("#FFD23F"), 0f, 0.3f);
        Put(near, USmall, new Vector3(-4.45f * m, 2.15f, 3.57f), new Vector3(0.24f, 0.24f, 0.03f), Hex("#FF7A45"), 0f, 0.3f);
        foreach (var p in Sides(rng, 3, -3.5f, 3.5f, 5.4f, 8.4f))
            Put(near, URock, p + new Vector3(0f, 0.2f, 0f), new Vector3(R(rng, 0.5f, 1f), R(rng, 0.35f, 0.6f), R(rng, 0.5f, 0.9f)), Color.Lerp(Regolith, RegolithDark, (float)rng.NextDouble()), rng.Next(360), 0.1f);
        for (int i = 0; i < 8; i++)
        {
            float s = R(rng, 0.5f, 1f);
            var p = new Vector3(R(rng, -8.4f, 8.4f), 0.02f, R(rng, 3.2f, 5.6f));
            Put(near, rim, p, new Vector3(s, s * 0.4f, s * 0.8f), Color.Lerp(Regolith, RegolithDark, 0.3f), 0f, 0.1f);
        }
        foreach (var p in FrontCorners(rng, 3))
            Put(near, rim, p + new Vector3(0f, 0.01f, 0f), new Vector3(R(rng, 0.28f, 0.45f), 0.22f, R(rng, 0.22f, 0.32f)), Color.Lerp(Regolith, RegolithDark, 0.3f), 0f, 0.1f);
        foreach (var p in FrontCorners(rng, 3))
            Put(near, URock, p + new Vector3(0f, 0.1f, 0f), new Vector3(R(rng, 0.25f, 0.45f), 0.22f, R(rng, 0.25f, 0.4f)), RegolithDark, rng.Next(360), 0.1f);
    }

    /// <summary>A habitat dome: a white shell on an orange ring, with a glowing round window and a door.</summary>
    private static void Dome(MeshBatch b, Vector3 at, float r)
    {
        var shell = ContentKit.Cached("habitat dome", () => MeshFactory.Lathe([new(0f, 1f), new(0.38f, 0.93f), new(0.7f, 0.72f), new(0.92f, 0.4f), new(1f, 0f), new(0f, 0f)], 28));
        Put(b, shell, at, new Vector3(r, r * 0.9f, r), HullWhite, 0f, 0.45f);
        Put(b, UCyl, at + new Vector3(0f, 0.12f, 0f), new Vector3(r * 2.06f, 0.24f, r * 2.06f), BaseOrange, 0f, 0.4f);
        // Ribs over the shell.
        for (int i = 0; i < 4; i++)
            Put(b, ContentKit.Cached("dome rib", () => MeshFactory.Torus(1f, 0.025f, 32, 5)), at, new Vector3(r * 1.005f, 1f, r * 0.905f), HullGrey, 0f, 0.4f, new Vector3(90f, i * 45f, 0f));
        b.Add(USmall, PropKit.Trs(at + new Vector3(-r * 0.35f, r * 0.55f, -r * 0.72f), new Vector3(-30f, 0f, 0f), new Vector3(r * 0.36f, r * 0.36f, 0.06f)), WindowGlow, 0f, shadows: false, unlit: true);
        Put(b, UBox, at + new Vector3(r * 0.3f, r * 0.28f, -r * 0.92f), new Vector3(r * 0.36f, r * 0.56f, 0.3f), HullGrey, 0f, 0.4f);
        Put(b, UBox, at + new Vector3(r * 0.3f, r * 0.28f, -r * 0.98f), new Vector3(r * 0.24f, r * 0.44f, 0.2f), BaseOrange, 0f, 0.4f);
    }

    /// <summary>A solar panel on a post, tilted toward the sun.</summary>
    private static void SolarPanel(MeshBatch b, Vector3 at)
    {
        Put(b, UCyl, at + new Vector3(0f, 0.55f, 0f), new Vector3(0.08f, 1.1f, 0.08f), HullGrey, 0f, 0.5f);
        Put(b, UBox, at + new Vector3(0f, 1.15f, 0f), new Vector3(1.5f, 0.06f, 0.9f), PanelBlue, 0f, 0.85f, new Vector3(-28f, 0f, 0f));
        for (int i = -1; i <= 1; i++)
            Put(b, UCube, at + new Vector3(i * 0.5f, 1.19f, -0.02f), new Vector3(0.02f, 0.02f, 0.92f), HullGrey, 0f, 0.5f, new Vector3(-28f, 0f, 0f));
    }
}
