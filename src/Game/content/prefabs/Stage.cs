using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>The look of a level's diorama.</summary>
public enum StageTheme { Meadow, Desert, Castle, Harbour, NightCarnival, Snow, Volcano, MoonBase, Jungle, Graveyard }

/// <summary>
/// Sky, light and ambient of a stage, for the level's camera, key light and <see cref="RenderSettings"/>
/// (<see cref="Apply"/> sets them all). RenderSettings go back to their defaults when a scene unloads, so
/// a level applies its look each time it is built.
/// </summary>
public sealed class StageLook
{
    public Color skyTop, skyBottom;
    public Color ambientSky, ambientGround;
    public float ambientIntensity = 1f;
    public Color sunColor;
    public float sunIntensity = 0.7f;
    /// <summary>Key light rotation (Euler degrees): from the upper left and in front of the stage.</summary>
    public Vector3 sunEuler = new(48f, 35f, 0f);
    public float shadowStrength = 0.72f;
    public float fogDensity = 0.018f, fogStart = 16f;
    public Color rimColor = Color.white;
    public float rimStrength = 0.25f;
    /// <summary>Main floor colour: tint dust puffs with it.</summary>
    public Color floorColor;

    /// <summary>Sets the camera's sky, the light's colour, strength and direction, and the scene's ambient,
    /// fog (melting into the sky) and rim light. Either of camera and light may be null.</summary>
    public void Apply(Camera? camera, Light? sun)
    {
        if (camera != null)
        {
            camera.clearFlags = CameraClearFlags.Sky;
            camera.skyTopColor = skyTop;
            camera.skyBottomColor = skyBottom;
            camera.backgroundColor = skyBottom;
        }
        if (sun != null)
        {
            sun.color = sunColor;
            sun.intensity = sunIntensity;
            sun.shadowStrength = shadowStrength;
            sun.transform.rotation = Rotation.Euler(sunEuler);
        }
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientGroundColor = ambientGround;
        RenderSettings.ambientIntensity = ambientIntensity;
        RenderSettings.fog = fogDensity > 0f;
        RenderSettings.fogFromSky = true;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.rimColor = rimColor;
        RenderSettings.rimStrength = rimStrength;
    }
}

/// <summary>What <see cref="Stage.Build"/> made.</summary>
public sealed class StageSet
{
    public required GameObject root;
    public required StageLook look;
    public required StageTheme theme;
    /// <summary>The floor slab's collider (top at y = 0): what bodies land on.</summary>
    public required BoxCollider floor;
    /// <summary>Snowfall and the like, when the theme has it.</summary>
    public ParticleSystem? weather;
}

/// <summary>
/// The diorama around a level: a rounded floor slab (top at y = 0, x −9…9, z −6…7) with a tiled
/// texture, a ground or sea beyond it, a backdrop, and side dressing in the theme's palette. The action
/// area x −4…4, z 0…2 is kept clear, and nothing taller than 0.5 m stands in front of it (z &lt; 0);
/// the dressing stands behind (z &gt; 2.5) and at the sides (|x| &gt; 4.5). Static dressing is merged into a
/// few meshes (one draw per finish), far scenery casts no shadows.
/// </summary>
public static partial class Stage
{
    public const float FloorHalfWidth = 9f, FloorFront = -6f, FloorBack = 7f;

    /// <summary>A portrait camera pose that frames characters standing at x = ±3, z = 1 with room above
    /// for a hanging stone: position and the point to look at, with a 50° vertical field of view.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 4.6f, -11.5f), CameraTarget = new(0f, 1.5f, 1f);
    public const float CameraFieldOfView = 50f;

    public static StageSet Build(StageTheme theme, Transform? parent = null, int seed = 1, bool weather = true)
    {
        var root = new GameObject($"Stage {theme}");
        if (parent != null) root.transform.SetParent(parent, false);
        var rt = root.transform;
        var look = Look(theme);
        var rng = new Random(seed * 7919 + (int)theme);
        var near = new MeshBatch();
        var far = new MeshBatch();

        var floor = BuildFloor(rt, theme);
        ParticleSystem? fx = null;
        switch (theme)
        {
            case StageTheme.Meadow: Meadow(near, far, rng); break;
            case StageTheme.Desert: Desert(near, far, rng); break;
            case StageTheme.Castle: Castle(near, far, rng); break;
            case StageTheme.Harbour: Harbour(near, far, rng); break;
            case StageTheme.NightCarnival: Carnival(near, far, rng); break;
            case StageTheme.Snow:
                Snow(near, far, rng);
                if (weather) fx = Snowfall(rt);
                break;
            case StageTheme.Volcano: Volcano(rt, near, far, rng); break;
            case StageTheme.MoonBase: MoonBase(rt, near, far, rng); break;
            case StageTheme.Jungle: Jungle(near, far, rng); break;
            case StageTheme.Graveyard:
                Graveyard(near, far, rng);
                if (weather) fx = GraveMist(rt);
                break;
        }
        near.Build(rt, "Dressing");
        foreach (var r in far.Build(rt, "Backdrop")) r.receiveShadows = false;
        return new StageSet { root = root, look = look, theme = theme, floor = floor, weather = fx };
    }

    /// <summary>The theme's sky, light and ambient.</summary>
    public static StageLook Look(StageTheme theme) => theme switch
    {
        StageTheme.Desert => new StageLook
        {
            skyTop = Hex("#4FA3E6"), skyBottom = Hex("#FFE3B3"), ambientSky = Hex("#8FA3C8"), ambientGround = Hex("#B48C68"),
            sunColor = Hex("#FFE2B8"), sunIntensity = 0.76f, floorColor = Hex("#F0CF98"), rimColor = Hex("#FFF1D6"), rimStrength = 0.28f,
        },
        StageTheme.Castle => new StageLook
        {
            skyTop = Hex("#7288DE"), skyBottom = Hex("#FFD2B8"), ambientSky = Hex("#8A8CC4"), ambientGround = Hex("#8F7A88"),
            sunColor = Hex("#FFD9B0"), sunIntensity = 0.72f, sunEuler = new Vector3(42f, 38f, 0f), floorColor = Hex("#DCCFBA"),
            rimColor = Hex("#FFD9EC"), rimStrength = 0.3f,
        },
        StageTheme.Harbour => new StageLook
        {
            skyTop = Hex("#4DB0F0"), skyBottom = Hex("#DDF4FF"), ambientSky = Hex("#84A4CC"), ambientGround = Hex("#8A7C70"),
            sunColor = Hex("#FFF0D8"), sunIntensity = 0.72f, floorColor = Hex("#D9A066"), fogDensity = 0.014f, fogStart = 20f,
        },
        StageTheme.NightCarnival => new StageLook
        {
            skyTop = Hex("#2C3785"), skyBottom = Hex("#D47BB6"), ambientSky = Hex("#7F78CC"), ambientGround = Hex("#8E6A92"),
            sunColor = Hex("#FFD6A8"), sunIntensity = 0.62f, sunEuler = new Vector3(50f, 32f, 0f), shadowStrength = 0.65f,
            floorColor = Hex("#E9DCC4"), rimColor = Hex("#FFB3E6"), rimStrength = 0.42f, fogDensity = 0.016f,
        },
        StageTheme.Snow => new StageLook
        {
            skyTop = Hex("#86C0F0"), skyBottom = Hex("#F1F8FF"), ambientSky = Hex("#9DB6DC"), ambientGround = Hex("#A6A8C0"),
            sunColor = Hex("#FFF3E2"), sunIntensity = 0.62f, shadowStrength = 0.6f, floorColor = Hex("#EEF4FF"),
            rimColor = Hex("#E3F1FF"), rimStrength = 0.3f,
        },
        StageTheme.Volcano => VolcanoLook,
        StageTheme.MoonBase => MoonLook,
        StageTheme.Jungle => JungleLook(),
        StageTheme.Graveyard => GraveyardLook(),
        _ => new StageLook
        {
            skyTop = Hex("#58B4F4"), skyBottom = Hex("#D8F2FF"), ambientSky = Hex("#7E9CC8"), ambientGround = Hex("#87906A"),
            sunColor = Hex("#FFF0D6"), sunIntensity = 0.7f, floorColor = Hex("#8ED37A"),
        },
    };

    // ---- the floor ---------------------------------------------------------------------------------------

    private static BoxCollider BuildFloor(Transform rt, StageTheme theme)
    {
        const float thick = 0.5f;
        float w = FloorHalfWidth * 2f, d = FloorBack - FloorFront, cz = (FloorBack + FloorFront) * 0.5f;
        var (side, ground) = theme switch
        {
            StageTheme.Desert => (Hex("#D9A66B"), Hex("#EBC58C")),
            StageTheme.Castle => (Hex("#AE9C86"), Hex("#8FB77E")),
            StageTheme.Harbour => (Hex("#8F5A2C"), Hex("#3FB0D6")),
            StageTheme.NightCarnival => (Hex("#7C5A9E"), Hex("#5C6FB0")),
            StageTheme.Snow => (Hex("#BFD8F2"), Hex("#E4EEFA")),
            StageTheme.Volcano => VolcanoFloorColours,
            StageTheme.MoonBase => MoonFloorColours,
            StageTheme.Jungle => JungleFloorColours(),
            StageTheme.Graveyard => GraveyardFloorColours(),
            _ => (Hex("#A9774A"), Hex("#7CC26C")),
        };
        var slab = ContentKit.Part(rt, "Floor Slab", ContentKit.Cached("stage slab", () => MeshFactory.RoundedBox(new Vector3(w, thick, d), 0.14f, 4)),
            ContentKit.Mat(side, 0.15f), new Vector3(0f, -thick * 0.5f, cz));
        slab.castShadows = false;
        var floor = slab.gameObject.AddComponent<BoxCollider>();
        floor.size = new Vector3(w, thick, d);

        const float tile = 2f;
        var top = ContentKit.Part(rt, "Floor", ContentKit.Cached("stage floor top", () => MeshFactory.Plane(w - 0.3f, d - 0.3f, 1, 1)),
            new Material($"Floor {theme}") { mainTexture = FloorTexture(theme), smoothness = theme == StageTheme.Snow ? 0.3f : 0.12f, mainTextureScale = new Vector2((w - 0.3f) / tile, (d - 0.3f) / tile) },
            new Vector3(0f, 0.004f, cz));
        top.castShadows = false;

        if (theme == StageTheme.Harbour)
        {
            // The sea: a scrolling ripple texture on a wide plane below the pier.
            var sea = ContentKit.Part(rt, "Sea", ContentKit.Cached("stage ground", () => MeshFactory.Plane(220f, 220f, 1, 1)),
                new Material("Sea") { mainTexture = WaterTexture, smoothness = 0.7f, color = ground, mainTextureScale = new Vector2(44f, 44f) },
                new Vector3(0f, -0.42f, 60f));
            sea.castShadows = false;
            var scroll = sea.gameObject.AddComponent<ScrollUV>();
            scroll.mRender = sea;
            scroll.speed = new Vector2(0.25f, 0.4f);
        }
        else
        {
            var g = ContentKit.Part(rt, "Ground", ContentKit.Cached("stage ground", () => MeshFactory.Plane(220f, 220f, 1, 1)),
                ContentKit.Mat(ground, 0.05f), new Vector3(0f, -thick - 0.02f, 60f));
            g.castShadows = false;
        }
        return floor;
    }

    private static readonly Dictionary<StageTheme, Texture2D> floorTextures = new();

    /// <summary>One 2 m tile of the theme's floor, drawn once per process.</summary>
    private static Texture2D FloorTexture(StageTheme theme)
    {
        lock (floorTextures)
        {
            if (floorTextures.TryGetValue(theme, out var t)) return t;
            t = theme switch
            {
                StageTheme.Desert => PropKit.Paint(64, 64, "Sand", (u, v) =>
                {
                    float warp = PropKit.Noise2(u, v, 3, 3) * 0.6f;
                    float ripple = 0.5f + 0.5f * MathF.Sin((v * 3f + warp) * MathF.Tau);
                    float patch = PropKit.Noise2(u, v, 4, 5);
                    return Color.Lerp(Hex("#F3D49E"), Hex("#E8C188"), ripple * 0.45f + patch * 0.3f);
                }),
                StageTheme.Castle => PropKit.Paint(64, 64, "Flagstones", (u, v) => Flagstone(u, v)),
                StageTheme.Harbour => PropKit.Paint(64, 64, "Planks", (u, v) => Plank(u, v)),
                StageTheme.NightCarnival => PropKit.Paint(64, 64, "Tiles", (u, v) =>
                {
                    int cx = (int)(u * 2f), cy = (int)(v * 2f);
                    float gu = MathF.Abs((u * 2f) % 1f - 0.5f), gv = MathF.Abs((v * 2f) % 1f - 0.5f);
                    float tileCover = PropKit.Cover(MathF.Max(gu, gv) - 0.47f, 0.04f);
                    var c = (cx + cy) % 2 == 0 ? Hex("#F6E9D2") : Hex("#F0877E");
                    return Color.Lerp(Hex("#C9A3C4"), c, tileCover);
                }),
                StageTheme.Jungle => PropKit.Paint(64, 64, "Jungle Earth", JungleFloor),
                StageTheme.Graveyard => PropKit.Paint(64, 64, "Graveyard Turf", GraveyardFloor),
                StageTheme.Snow => PropKit.Paint(64, 64, "Snow", (u, v) =>
                {
                    float n = PropKit.Noise2(u, v, 3, 2) * 0.65f + PropKit.Noise2(u, v, 6, 4) * 0.35f;
                    return Color.Lerp(Hex("#F7FAFF"), Hex("#DFE9F8"), n);
                }),
                StageTheme.Volcano => PropKit.Paint(64, 64, "Basalt", VolcanoFloor),
                StageTheme.MoonBase => PropKit.Paint(64, 64, "Regolith", MoonFloor),
                _ => PropKit.Paint(64, 64, "Lawn", (u, v) =>
                {
                    // Mown stripes, soft-edged, with gentle patches: details no finer than a texel or two,
                    // since textures here have no mip levels and fine noise shimmers in the distance.
                    float stripe = PropKit.Cover(MathF.Abs((u * 2f) % 1f - 0.5f) - 0.25f, 0.12f);
                    float n = PropKit.Noise2(u, v, 4, 1);
                    return Color.Lerp(Color.Lerp(Hex("#8AD176"), Hex("#98D982"), stripe), Hex("#7DC76D"), n * 0.5f);
                }),
            };
            floorTextures[theme] = t;
            return t;
        }
    }

    /// <summary>Four slabs of slightly different warm tones per tile, with soft grout between them.</summary>
    private static Color Flagstone(float u, float v)
    {
        int cx = (int)(u * 2f), cy = (int)(v * 2f);
        float lu = (u * 2f) % 1f, lv = (v * 2f) % 1f;
        float edge = MathF.Min(MathF.Min(lu, 1f - lu), MathF.Min(lv, 1f - lv));
        float grout = PropKit.Cover(edge - 0.03f, 0.05f);
        float tone = PropKit.Hash(cx, cy, 2, 4);
        var stone = Color.Lerp(Hex("#E2D5C0"), Hex("#D2C3AE"), tone);
        stone = Color.Lerp(stone, Hex("#D8CAB6"), PropKit.Noise2(u, v, 4, 6) * 0.6f);
        return Color.Lerp(stone, Hex("#B8A893"), grout);
    }

    /// <summary>Four boards along u per tile, each its own shade, with soft dark gaps and staggered joints.</summary>
    private static Color Plank(float u, float v)
    {
        int row = (int)(v * 4f);
        float lv = (v * 4f) % 1f;
        float shift = PropKit.Hash(row, 0, 4, 8);
        float lu = (u + shift) % 1f;
        float gap = PropKit.Cover(MathF.Min(lv, 1f - lv) - 0.04f, 0.08f);
        float joint = PropKit.Cover(MathF.Abs(lu - 0.5f) - 0.006f, 0.02f);
        var wood = Color.Lerp(Hex("#E0AC6E"), Hex("#CC965C"), PropKit.Hash(row, (int)((u + shift) * 2f), 4, 3));
        return Color.Lerp(wood, Hex("#8A5A33"), MathF.Max(gap, joint * 0.8f));
    }

    private static Texture2D? waterTexture;

    private static Texture2D WaterTexture => waterTexture ??= PropKit.Paint(64, 64, "Ripples", (u, v) =>
    {
        float n = PropKit.Noise2(u, v, 4, 12);
        float lines = PropKit.Cover(MathF.Abs(((v + n * 0.6f) * 3f) % 1f - 0.5f) - 0.44f, 0.05f);
        return Color.Lerp(new Color(0.92f, 0.96f, 1f), Color.white, lines);
    });

    internal static Color Hex(string h) => Color.FromHex(h);
}
