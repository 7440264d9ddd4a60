using System.Numerics;

namespace GrimGuess.Platform.Rendering;

public enum LightType { Directional }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A directional light (the sun of a diorama): it shines along its transform's forward axis. The first
/// enabled directional light is the scene's key light; it may cast shadows from a shadow map fitted to what
/// the main camera sees.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    /// <summary>Warm sunlight by default.</summary>
    public Color color = Color.FromBytes(255, 244, 226);
    /// <summary>With the default ambient light, about 0.7 brings a surface facing the light to its own colour.</summary>
    public float intensity = 0.7f;
    public LightShadows shadows = LightShadows.Soft;
    /// <summary>How dark shadows get: 0 none, 1 only the ambient light remains.</summary>
    public float shadowStrength = 0.8f;
    /// <summary>Surfaces are pushed this many shadow-map texels along their normal before the depth test,
    /// which keeps flat faces from shadowing themselves.</summary>
    public float shadowNormalBias = 1.5f;
    /// <summary>Nothing beyond this distance from the camera casts or receives shadows.</summary>
    public float shadowDistance = 40f;
    /// <summary>Side of the shadow map in texels.</summary>
    public int shadowResolution = DefaultShadowResolution;
    public const int DefaultShadowResolution = 2048;

    [NonSerialized] internal int registrySlot = -1;

    /// <summary>The direction the light travels (world).</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.Unregister(this);
}

/// <summary>
/// Scene-wide look: hemisphere ambient light (a sky colour from above, a ground colour from below, so no
/// side of anything goes black), fog toward a colour, and the rim light that gives the toy look. Values are
/// per game run and go back to their defaults when a scene is unloaded, so each level sets its own.
/// </summary>
public static class RenderSettings
{
    private static EnvironmentSettings S => RenderSystem.Current.settings;

    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    /// <summary>Sets both ambient colours at once (flat ambient); reads the sky colour.</summary>
    public static Color ambientLight
    {
        get => S.ambientSkyColor;
        set { S.ambientSkyColor = value; S.ambientGroundColor = value; }
    }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    /// <summary>Colour distant things fade to when <see cref="fogFromSky"/> is off.</summary>
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    /// <summary>Fade distant things into the camera's sky (or background) behind them, so a floor reaching the
    /// horizon melts into the sky without a seam. On by default.</summary>
    public static bool fogFromSky { get => S.fogFromSky; set => S.fogFromSky = value; }
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    /// <summary>Fog starts this far from the camera (the diorama itself stays clear).</summary>
    public static float fogStartDistance { get => S.fogStart; set => S.fogStart = value; }
    public static Color rimColor { get => S.rimColor; set => S.rimColor = value; }
    /// <summary>Strength of the soft light along silhouettes (0 = off).</summary>
    public static float rimStrength { get => S.rimStrength; set => S.rimStrength = value; }
    /// <summary>The key light; when unset, the first enabled directional light.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }
    /// <summary>Darkening towards the corners of the picture, 0 (none) to 1 (strong). Drawn over the scene,
    /// under the screens.</summary>
    public static float vignette { get => S.vignette; set => S.vignette = Mathf.Clamp01(value); }
    /// <summary>A warmer grade of the picture (reds and golds up, blues down), 0 (none) to 1 (strong).</summary>
    public static float warmth { get => S.warmth; set => S.warmth = Mathf.Clamp01(value); }

    /// <summary>Back to the defaults (done automatically when a scene is unloaded).</summary>
    public static void Reset() => S.Reset();
}

/// <summary>The values behind <see cref="RenderSettings"/>.</summary>
public sealed class EnvironmentSettings
{
    public Color ambientSkyColor, ambientGroundColor, fogColor, rimColor;
    public float ambientIntensity, fogDensity, fogStart, rimStrength, vignette, warmth;
    public bool fog, fogFromSky;
    public Light? sun;

    public EnvironmentSettings() => Reset();

    public void Reset()
    {
        ambientSkyColor = Color.FromBytes(122, 136, 164);
        ambientGroundColor = Color.FromBytes(124, 108, 96);
        ambientIntensity = 1f;
        fog = true;
        fogFromSky = true;
        fogColor = Color.FromBytes(200, 236, 250);
        fogDensity = 0.02f;
        fogStart = 12f;
        rimColor = Color.FromBytes(255, 255, 255);
        rimStrength = 0.25f;
        vignette = 0f;
        warmth = 0f;
        sun = null;
    }
}
