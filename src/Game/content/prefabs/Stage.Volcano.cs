using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

// The volcano: basalt slabs with glowing seams, obsidian spires and basalt columns, a smoking cone with
// lava running down its flank, a glowing lava river across the plain, embers drifting up.
public static partial class Stage
{
    private static readonly Color BasaltDark = Hex("#4A3F5C");
    private static readonly Color Basalt = Hex("#62557A");
    private static readonly Color BasaltLight = Hex("#7B6D92");
    private static readonly Color Obsidian = Hex("#3A3350");
    private static readonly Color LavaHot = Hex("#FFB13B");
    private static readonly Color LavaCore = Hex("#FFE27A");
    private static readonly Color LavaDeep = Hex("#FF6A2A");

    private static StageLook VolcanoLook => new()
    {
        skyTop = Hex("#4B3470"), skyBottom = Hex("#FFA56B"), ambientSky = Hex("#A487B8"), ambientGround = Hex("#9A6458"),
        sunColor = Hex("#FFC890"), sunIntensity = 0.74f, sunEuler = new Vector3(46f, 34f, 0f), shadowStrength = 0.66f,
        floorColor = Hex("#6E6080"), rimColor = Hex("#FFB07A"), rimStrength = 0.4f, fogDensity = 0.011f, fogStart = 18f,
    };

    private static (Color side, Color ground) VolcanoFloorColours => (Hex("#4E4360"), Hex("#5A4C68"));

    /// <summary>Basalt slabs in a few shades of cool purple-grey, parted by soft seams that glow orange in places.</summary>
    private static Color VolcanoFloor(float u, float v)
    {
        var (edge, cell) = Cells(u, v, 3, 11);
        float tone = PropKit.Hash(cell.x, cell.y, 3, 5);
        var slab = Color.Lerp(Hex("#7A6C90"), Hex("#6C5F82"), tone);
        slab = Color.Lerp(slab, Hex("#736688"), PropKit.Noise2(u, v, 4, 9) * 0.5f);
        float seam = PropKit.Cover(edge - 0.02f, 0.04f);
        // Dark joints; a faint warm glow in one corner of the tile only, so the real lava stays the
        // brightest thing on the floor.
        float glow = 0.45f * Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.68f, 0.85f, PropKit.Noise2(u, v, 2, 13)));
        var joint = Color.Lerp(Hex("#54486A"), Hex("#E0784A"), glow);
        return Color.Lerp(slab, joint, seam * 0.9f);
    }

    /// <summary>Tileable cells of a jittered grid: the distance to the nearest boundary between cells and
    /// the nearest cell (for its shade). <paramref name="n"/> cells across the tile.</summary>
    private static (float edge, (int x, int y) cell) Cells(float u, float v, int n, int seed)
    {
        float x = u * n, y = v * n;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        (int, int) bestCell = (0, 0);
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                var p = new Vector2(gx + 0.15f + 0.7f * PropKit.Hash(gx, gy, n, seed), gy + 0.15f + 0.7f * PropKit.Hash(gx, gy, n, seed + 1));
                float d = Vector2.Distance(new Vector2(x, y), p);
                if (d < best) { second = best; best = d; bestCell = (((gx % n) + n) % n, ((gy % n) + n) % n); }
                else if (d < second) second = d;
            }
        }
        return ((second - best) * 0.5f / n, bestCell);
    }

    private static void Volcano(Transform rt, MeshBatch near, MeshBatch far, Random rng)
    {
        // ---- far: the smoking cone, smaller cones, ridges, a lava river across the plain ----------------
        var cone = ContentKit.Cached("volcano cone", () => MeshFactory.Lathe(
            [new(0f, -0.02f), new(1f, 0f), new(0.62f, 0.42f), new(0.3f, 0.86f), new(0.2f, 1f), new(0.13f, 0.94f), new(0f, 0.94f)], 28, 50f));
        var main = new Vector3(3f, -1f, 52f);
        Far(far, cone, main, new Vector3(24f, 9.5f, 24f), Hex("#5E4870"));
        // The glowing crater.
        far.Add(USphere, PropKit.Trs(main + new Vector3(0f, 8.9f, 0f), Vector3.Zero, new Vector3(5.8f, 0.6f, 5.8f)), LavaHot, 0f, shadows: false, unlit: true);
        // A glowing rim round the crater.
        far.Add(ContentKit.Cached("crater rim glow", () => MeshFactory.Torus(1f, 0.08f, 36, 6)), PropKit.Trs(main + new Vector3(0f, 8.0f, 0f), Vector3.Zero, new Vector3(3.2f, 2f, 3.2f)), LavaDeep, 0f, shadows: false, unlit: true);
        // Smoke over the crater: big soft puffs, lit a little from below by the glow.
        for (int i = 0; i < 9; i++)
        {
            float up = 10f + i * 1.8f, s = 3.5f + i * 0.9f;
            var p = main + new Vector3(R(rng, -2f, 2f) + i * 1.6f, up, R(rng, -1f, 1f));
            far.Add(USphere, PropKit.Trs(p, Vector3.Zero, new Vector3(s, s * 0.7f, s * 0.8f)), Color.Lerp(Hex("#8E7A9E"), Hex("#B29AB4"), i / 8f), 0.1f,
                shadows: false, emission: new Color(0.16f, 0.1f, 0.12f, 1f));
        }
        var small = new[] { new Vector3(26f, -1f, 58f), new Vector3(-34f, -1f, 50f), new Vector3(12f, -1f, 74f) };
        foreach (var p in small)
        {
            float s = R(rng, 11f, 15f);
            Far(far, cone, p, new Vector3(s, s * 0.75f, s), Hex("#684F78"));
            far.Add(USphere, PropKit.Trs(p + new Vector3(0f, s * 0.71f, 0f), Vector3.Zero, new Vector3(s * 0.22f, s * 0.04f, s * 0.22f)), LavaHot, 0f, shadows: false, unlit: true);
        }
        for (int i = 0; i < 9; i++)
        {
            float s = R(rng, 16f, 26f);
            Far(far, UBall, new Vector3(-44f + i * 11f + R(rng, -3f, 3f), -1.6f, R(rng, 30f, 44f)), new Vector3(s, s * R(rng, 0.22f, 0.36f), s * 0.8f),
                Color.Lerp(Hex("#5A4A6C"), Hex("#75608A"), (float)rng.NextDouble()));
        }
        // The lava river: a glowing band winding across the plain, with a brighter core.
        for (int i = 0; i < 12; i++)
        {
            float x = -66f + i * 12f, z = 22f + MathF.Sin(i * 0.9f) * 3f;
            float nz = 22f + MathF.Sin((i + 1) * 0.9f) * 3f;
            float yaw = -MathF.Atan2(nz - z, 12f) * Mathf.Rad2Deg;
            far.Add(UCube, PropKit.Trs(new Vector3(x + 6f, -0.5f, (z + nz) * 0.5f), new Vector3(0f, yaw, 0f), new Vector3(12.6f, 0.05f, 3.2f)), LavaDeep, 0f, shadows: false, unlit: true);
            far.Add(UCube, PropKit.Trs(new Vector3(x + 6f, -0.47f, (z + nz) * 0.5f), new Vector3(0f, yaw, 0f), new Vector3(12.6f, 0.05f, 1.1f)), LavaHot, 0f, shadows: false, unlit: true);
        }
        for (int i = 0; i < 18; i++)
        {
            var p = new Vector3(R(rng, -30f, 30f), -0.5f, R(rng, 12f, 20f));
            float s = R(rng, 1.4f, 3.2f);
            Far(far, URock, p, new Vector3(s, s * 0.7f, s), Color.Lerp(BasaltDark, Basalt, (float)rng.NextDouble()), rng.Next(360));
        }
        for (int i = 0; i < 8; i++) Spire(far, new Vector3(R(rng, -26f, 26f), -0.5f, R(rng, 14f, 26f)), R(rng, 3f, 6f), rng, shadows: false);

        // ---- near: basalt columns and spires behind and at the sides, vents, glowing cracks ---------------
        Columns(near, new Vector3(-6.4f, 0f, 4.6f), 7, 2.8f, rng);
        Columns(near, new Vector3(6.2f, 0f, 5.2f), 6, 3.3f, rng);
        Columns(near, new Vector3(0.8f, 0f, 7.6f), 5, 2.2f, rng);
        Columns(near, new Vector3(-8.2f, 0f, 0.6f), 4, 1.6f, rng);
        foreach (var p in new[] { new Vector3(-3.4f, 0f, 6.2f), new Vector3(3.6f, 0f, 6.8f), new Vector3(8.3f, 0f, 2.2f), new Vector3(-2f, 0f, 8.4f) })
            Spire(near, p, R(rng, 1.8f, 3.2f), rng, shadows: true);
        foreach (var p in Sides(rng, 3, -3.5f, 4f))
            Put(near, URock, p + new Vector3(0f, 0.25f, 0f), new Vector3(R(rng, 0.7f, 1.3f), R(rng, 0.5f, 0.9f), R(rng, 0.7f, 1.1f)),
                Color.Lerp(Basalt, BasaltLight, (float)rng.NextDouble() * 0.6f), rng.Next(360), 0.1f);
        for (int i = 0; i < 10; i++)
        {
            var p = new Vector3(R(rng, -8.5f, 8.5f), 0f, R(rng, 3.4f, 5f));
            Put(near, URock, p + new Vector3(0f, 0.15f, 0f), new Vector3(R(rng, 0.4f, 0.8f), R(rng, 0.3f, 0.5f), R(rng, 0.4f, 0.7f)),
                Color.Lerp(BasaltDark, Basalt, (float)rng.NextDouble()), rng.Next(360), 0.1f);
        }
        // A glowing fissure across the back of the slab and a steaming vent on each side.
        Fissure(near, new Vector3(-7.5f, 0f, 3.6f), new Vector3(-4.8f, 0f, 3.1f), rng);
        Fissure(near, new Vector3(5.1f, 0f, 3.3f), new Vector3(8.2f, 0f, 4.1f), rng);
        foreach (var p in new[] { new Vector3(-5.6f, 0f, 2.4f), new Vector3(5.5f, 0f, -1.2f) })
        {
            Put(near, UCone, p + new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.6f, 1.3f), Basalt, 0f, 0.1f);
            near.Add(UCyl, PropKit.Trs(p + new Vector3(0f, 0.57f, 0f), Vector3.Zero, new Vector3(0.42f, 0.04f, 0.42f)), LavaHot, 0f, shadows: false, unlit: true);
        }
        // Front corners: low rocks and embers lying in the ash.
        foreach (var p in FrontCorners(rng, 3))
            Put(near, URock, p + new Vector3(0f, 0.1f, 0f), new Vector3(R(rng, 0.3f, 0.5f), 0.26f, R(rng, 0.3f, 0.45f)), Color.Lerp(Basalt, BasaltLight, 0.5f), rng.Next(360), 0.1f);
        foreach (var p in FrontCorners(rng, 4))
            near.Add(USmall, PropKit.Trs(p + new Vector3(0f, 0.04f, 0f), Vector3.Zero, new Vector3(R(rng, 0.1f, 0.18f), 0.08f, R(rng, 0.1f, 0.18f))), LavaHot, 0f, shadows: false, unlit: true);

        Embers(rt);
        VentSteam(rt, new Vector3(-5.6f, 0.6f, 2.4f));
        VentSteam(rt, new Vector3(5.5f, 0.6f, -1.2f));
    }

    /// <summary>A cluster of hexagonal basalt columns of falling heights around <paramref name="at"/>.</summary>
    private static void Columns(MeshBatch b, Vector3 at, int count, float tallest, Random rng)
    {
        var hex = ContentKit.Cached("basalt column", () => MeshFactory.Cylinder(0.5f, 1f, 6));
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.4f, r = 0.25f + 0.32f * MathF.Sqrt(i);
            var p = at + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float h = tallest * (1f - 0.11f * i) * R(rng, 0.85f, 1f), w = R(rng, 0.5f, 0.62f);
            var c = Color.Lerp(Basalt, BasaltLight, (float)rng.NextDouble() * 0.7f);
            Put(b, hex, p + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, w), c, rng.Next(60), 0.15f);
            Put(b, hex, p + new Vector3(0f, h + 0.02f, 0f), new Vector3(w * 0.96f, 0.04f, w * 0.96f), Color.Lerp(c, Color.white, 0.15f), rng.Next(60), 0.15f);
        }
    }

    /// <summary>A jagged obsidian spire: a tall shiny cone with a shorter one leaning on it.</summary>
    private static void Spire(MeshBatch b, Vector3 at, float h, Random rng, bool shadows)
    {
        b.Add(UCone, PropKit.Trs(at + new Vector3(0f, h * 0.5f, 0f), new Vector3(R(rng, -6f, 6f), rng.Next(360), R(rng, -6f, 6f)), new Vector3(h * 0.36f, h, h * 0.36f)), Obsidian, 0.7f, shadows);
        b.Add(UCone, PropKit.Trs(at + new Vector3(h * 0.16f, h * 0.28f, 0.05f), new Vector3(0f, 0f, -18f), new Vector3(h * 0.22f, h * 0.56f, h * 0.22f)), Color.Lerp(Obsidian, Basalt, 0.5f), 0.7f, shadows);
    }

    /// <summary>A crack in the floor glowing with lava, zig-zagging from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Fissure(MeshBatch batch, Vector3 a, Vector3 b, Random rng)
    {
        const int n = 5;
        var prev = a;
        for (int i = 1; i <= n; i++)
        {
            var next = Vector3.Lerp(a, b, i / (float)n) + (i < n ? new Vector3(0f, 0f, R(rng, -0.3f, 0.3f)) : Vector3.Zero);
            var d = next - prev;
            float yaw = -MathF.Atan2(d.Z, d.X) * Mathf.Rad2Deg;
            var mid = (prev + next) * 0.5f;
            batch.Add(UCube, PropKit.Trs(mid + new Vector3(0f, 0.01f, 0f), new Vector3(0f, yaw, 0f), new Vector3(d.Length() + 0.1f, 0.02f, 0.22f)), LavaDeep, 0f, shadows: false, unlit: true);
            batch.Add(UCube, PropKit.Trs(mid + new Vector3(0f, 0.02f, 0f), new Vector3(0f, yaw, 0f), new Vector3(d.Length(), 0.02f, 0.08f)), LavaCore, 0f, shadows: false, unlit: true);
            prev = next;
        }
    }

    /// <summary>Sparks drifting up across the whole stage: a slow steady trickle, already in flow at the start.</summary>
    private static ParticleSystem Embers(Transform rt)
    {
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 2f;
            ps.rateOverTime = 9f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = 9f;
            ps.spreadAngle = 18f;
            ps.startSpeed = new FloatRange(0.35f, 0.8f);
            ps.startLifetime = new FloatRange(4f, 6f);
            ps.startSize = new FloatRange(0.035f, 0.07f);
            ps.gravityModifier = -0.01f;
            ps.drag = 0.1f;
            ps.startColor = LavaCore;
            ps.endColor = LavaDeep.WithAlpha(0f);
            ps.blend = BlendMode.Additive;
            ps.maxParticles = 80;
            ps.randomSeed = 31;
        }).Add(rt, "Embers", new Vector3(0f, 0.2f, 3f), new Vector3(-90f, 0f, 0f));
        ps.gameObject.AddComponent<ParticlePrewarm>().seconds = 6f;
        return ps;
    }

    /// <summary>A soft column of steam rising from a vent.</summary>
    private static void VentSteam(Transform rt, Vector3 at)
    {
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 1f;
            ps.rateOverTime = 5f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = 0.12f;
            ps.spreadAngle = 10f;
            ps.startSpeed = new FloatRange(0.5f, 0.9f);
            ps.startLifetime = new FloatRange(2f, 2.8f);
            ps.startSize = new FloatRange(0.25f, 0.4f);
            ps.sizeOverLife = new Vector2(0.7f, 2.6f);
            ps.drag = 0.3f;
            ps.startColor = new Color(0.92f, 0.86f, 0.9f, 0.38f);
            ps.endColor = new Color(0.85f, 0.78f, 0.88f, 0f);
            ps.maxParticles = 24;
            ps.randomSeed = 37;
        }).Add(rt, "Vent Steam", at, new Vector3(-90f, 0f, 0f));
        ps.gameObject.AddComponent<ParticlePrewarm>().seconds = 3f;
    }
}
