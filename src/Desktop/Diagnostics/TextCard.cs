using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop.Diagnostics;

/// <summary>
/// A card of outlined labels for the UI renderer, registered as "TextCard": thin, medium and thick outlines,
/// a shadow under an outlined headline, wrapped lines aligned left and right, a turned label and a faded one,
/// on a flat background. Nothing on it moves, so two runs can be compared pixel by pixel (the desktop tests
/// compare the baked outlines against the text drawn around itself).
/// </summary>
public static class TextCard
{
    public const string Name = "TextCard";
    public static readonly Color Background = Color.FromBytes(236, 170, 120);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;

        var safe = UIKit.Safe(UIKit.Canvas("TextCard", 0));
        var title = UIKit.Label(safe, "Headline", "GRIM GUESS", FontFace.Headline, 150, Color.white, new Vector2(0, 700), new Vector2(1000, 200), outline: 10);
        title.shadowColor = new Color(0, 0, 0, 0.35f);
        title.shadowOffset = new Vector2(0, -12);
        UIKit.Label(safe, "Medium", "WHO DIES FIRST?", FontFace.Bold, 72, Palette.Gold, new Vector2(0, 480), new Vector2(1000, 110), outline: 5);
        UIKit.Label(safe, "Thin", "Level 12 · 2400 coins", FontFace.Body, 48, Color.white, new Vector2(0, 340), new Vector2(1000, 80), outline: 2);
        var left = UIKit.Label(safe, "Left", "Two lines wrapped inside a narrow box on the left", FontFace.Bold, 56, Color.white,
            new Vector2(-220, 110), new Vector2(560, 220), outline: 4, align: TextAnchor.MiddleLeft);
        left.bestFit = false;
        var right = UIKit.Label(safe, "Right", "Right side, short\nand longer below", FontFace.Bold, 52, Color.FromHex("#00D7FF"),
            new Vector2(260, -150), new Vector2(520, 200), outline: 6, align: TextAnchor.MiddleRight);
        right.bestFit = false;
        var turned = UIKit.Label(safe, "Turned", "NEW BEST!", FontFace.Headline, 96, Color.FromHex("#F4564F"), new Vector2(-160, -420), new Vector2(600, 140), outline: 8);
        turned.transform.localRotation = Rotation.Euler(0f, 0f, 12f);
        var faded = UIKit.Label(safe, "Faded", "CLICK TO PLAY", FontFace.Headline, 64, new Color(1, 1, 1, 0.5f), new Vector2(0, -650), new Vector2(800, 90), outline: 6);
        faded.shadowColor = new Color(0, 0, 0, 0.25f);
    }
}
