using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Desktop.Diagnostics;

/// <summary>
/// A test card for the renderer, registered as "TestCard": flat unlit shapes on a grey background whose
/// places on screen the game's own camera maths predicts, so a screenshot shows at a glance (and the desktop
/// tests check pixel by pixel) that +X is on the right, +Y on top, textures are the right way up, and a
/// render texture shown in the scene is the right way up too.
/// </summary>
public static class TestCard
{
    public const string Name = "TestCard";
    public const int HiddenLayer = 3;

    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public const float FieldOfView = 40f;
    public static readonly Color Background = Color.FromBytes(128, 128, 128);

    /// <summary>Cube centres: red at +X, blue at -X, green at +Y.</summary>
    public static readonly Vector3 RedCube = new(1.3f, 0.6f, 0f), BlueCube = new(-1.3f, 0.6f, 0f), GreenCube = new(0f, 2.2f, 0f);
    public const float CubeSize = 0.8f;

    /// <summary>A 1.6-unit quad with a 2 × 2 texture: top row yellow | cyan, bottom row magenta | white.</summary>
    public static readonly Vector3 TexturedQuad = new(-0.9f, -1.7f, 0f);
    public const float QuadSize = 1.6f;
    public static readonly Color TopLeft = Color.FromBytes(255, 255, 0), TopRight = Color.FromBytes(0, 255, 255),
        BottomLeft = Color.FromBytes(255, 0, 255), BottomRight = Color.FromBytes(255, 255, 255);

    /// <summary>Where one big orange billboard particle glows (an additive soft dot), between the cubes: its
    /// centre adds orange to the grey, (128, 128, 128) + (255, 140, 0) = (255, 255, 128) once clamped.</summary>
    public static readonly Vector3 ParticleSpot = new(0f, 0.6f, -1f);
    public static readonly Color ParticleColor = Color.FromBytes(255, 140, 0);

    /// <summary>A quad showing what a second camera sees: a green cube above a blue one.</summary>
    public static readonly Vector3 PreviewQuad = new(1.0f, -1.7f, 0f);
    private static readonly Vector3 PreviewStage = new(100f, 0f, 0f);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        RenderSettings.fog = false;
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = CameraPosition;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = FieldOfView;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        cam.cullingMask = ~(1 << HiddenLayer);

        var cube = MeshFactory.Box(new Vector3(CubeSize));
        MeshRenderer.Create("Red +X", cube, Flat(Color.FromBytes(255, 0, 0)), null, RedCube);
        MeshRenderer.Create("Blue -X", cube, Flat(Color.FromBytes(0, 0, 255)), null, BlueCube);
        MeshRenderer.Create("Green +Y", cube, Flat(Color.FromBytes(0, 255, 0)), null, GreenCube);

        var tex = new Texture2D(2, 2, "Quadrants") { filterMode = FilterMode.Point, wrapMode = WrapMode.Clamp };
        tex.SetPixel(0, 0, TopLeft); tex.SetPixel(1, 0, TopRight);
        tex.SetPixel(0, 1, BottomLeft); tex.SetPixel(1, 1, BottomRight);
        tex.Apply();
        var quadMat = Flat(Color.white);
        quadMat.mainTexture = tex;
        MeshRenderer.Create("Textured", MeshFactory.Quad(QuadSize, QuadSize), quadMat, null, TexturedQuad);

        var fxGo = new GameObject("Particle");
        fxGo.transform.position = ParticleSpot;
        var fx = fxGo.AddComponent<ParticleSystem>();
        fx.burstCount = 1;
        fx.startSpeed = 0f;
        fx.startSize = 0.9f;
        fx.startLifetime = 1000f;
        fx.startColor = ParticleColor;
        fx.endColor = ParticleColor;
        fx.randomRotation = false;
        fx.blend = BlendMode.Additive;

        // The preview: its own camera looking at a stage far to the side, on a layer the main camera skips.
        var rt = new RenderTexture(128, 128, "Preview");
        var pcGo = new GameObject("Preview Camera");
        pcGo.transform.position = PreviewStage + new Vector3(0f, 0f, -6f);
        var pc = pcGo.AddComponent<Camera>();
        pc.targetTexture = rt;
        pc.clearFlags = CameraClearFlags.SolidColor;
        pc.backgroundColor = Color.FromBytes(40, 40, 40);
        pc.cullingMask = 1 << HiddenLayer;
        var small = MeshFactory.Box(new Vector3(1.4f));
        MeshRenderer.Create("Preview Top", small, Flat(Color.FromBytes(0, 255, 0)), null, PreviewStage + new Vector3(0f, 0.9f, 0f)).gameObject.layer = HiddenLayer;
        MeshRenderer.Create("Preview Bottom", small, Flat(Color.FromBytes(0, 0, 255)), null, PreviewStage + new Vector3(0f, -0.9f, 0f)).gameObject.layer = HiddenLayer;
        var previewMat = Flat(Color.white);
        previewMat.renderTexture = rt;
        MeshRenderer.Create("Preview", MeshFactory.Quad(QuadSize, QuadSize), previewMat, null, PreviewQuad);
    }

    private static Material Flat(Color c) => new(c) { unlit = true };
}
