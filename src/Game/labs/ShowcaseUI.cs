using System.Globalization;

namespace GrimGuess.Game;

/// <summary>
/// The showcase's UI: a panel with a button that counts its clicks (with a click sound), a toggle pair in
/// a group, a slider, a dropdown and a snapping scroll view of three pages. Kept for tests and demos.
/// </summary>
public class ShowcaseUI : Behaviour
{
    public Text? buttonLabel;
    public Image? buttonFace;
    public Text? pageLabel;
    public ScrollSnap? pages;
    public AudioSource? click;
    public int clicks;

    /// <summary>The button's handler: counts, turns the button green, plays the click.</summary>
    public void OnClickButton()
    {
        clicks++;
        if (buttonLabel != null) buttonLabel.text = "CLICKED " + clicks.ToString(CultureInfo.InvariantCulture);
        if (buttonFace != null) buttonFace.color = UIKit.Green;
        click?.Play();
        Log.Info($"Showcase button clicked ({clicks})");
    }

    public void OnPageChanged(int page)
    {
        if (pageLabel != null) pageLabel.text = "PAGE " + (page + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static ShowcaseUI Build()
    {
        var canvas = UIKit.Canvas("ShowcaseUI", 5);
        canvas.gameObject.SetActive(false);
        var ui = canvas.gameObject.AddComponent<ShowcaseUI>();
        var src = canvas.gameObject.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.ignoreTimeScale = true;
        src.clip = GameSounds.Bank.Get(SoundNames.UiClick);
        ui.click = src;

        var panel = UIKit.Box(UIKit.Safe(canvas), "Panel", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(1000, 600), UIKit.Panel, 50);
        var p = panel.transform;
        var b = UIKit.Button(p, "Button", "CLICK ME", new Vector2(-230, 185), new Vector2(460, 140), UIKit.Orange, null, 60);
        b.onClick.AddPersistent(ui, nameof(OnClickButton));
        ui.buttonFace = b.GetComponent<Image>();
        ui.buttonLabel = b.transform.Find("Label")!.GetComponent<Text>();

        // Two toggles in a group: at most one on.
        var group = UIKit.Rect(p, "Toggles", UIKit.Center, new Vector2(250, 185), new Vector2(400, 140)).gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            var bg = UIKit.Box(p, "Toggle" + i, UIKit.Center, new Vector2(170 + i * 170, 185), new Vector2(130, 130), UIKit.Pill, 65, shadow: false);
            var t = bg.gameObject.AddComponent<Toggle>();
            var on = UIKit.Box(bg.transform, "On", UIKit.Center, Vector2.Zero, new Vector2(130, 130), Palette.Gold, 65, shadow: false);
            on.raycastTarget = false;
            UIKit.Icon(bg.transform, "Icon", i == 0 ? UISprites.speakerOn : UISprites.speakerOff, UIKit.Center, Vector2.Zero, 84);
            t.graphic = on;
            t.group = group;
            t.SetIsOnWithoutNotify(i == 0);
        }

        // A slider.
        var track = UIKit.Box(p, "Slider", UIKit.Center, new Vector2(-230, 40), new Vector2(460, 44), UIKit.Ink.WithAlpha(0.7f), 22, shadow: false);
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UIKit.Stretch(track.transform, "Fill");
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = UIKit.Orange; fillImg.cornerRadius = 22; fillImg.raycastTarget = false;
        var handle = UIKit.Rect(track.transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(78, 78));
        var hImg = handle.gameObject.AddComponent<Image>();
        hImg.sprite = UISprites.circle;
        slider.fillRect = fill; slider.handleRect = handle; slider.value = 0.6f;

        // A dropdown of the levels.
        var dd = UIKit.Box(p, "Dropdown", UIKit.Center, new Vector2(250, 40), new Vector2(400, 100), UIKit.PanelLight, 30, shadow: false);
        var dropdown = dd.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = UIKit.Label(dd.transform, "Caption", "", FontFace.Bold, 48, Color.white, new Vector2(-20, 2), new Vector2(320, 90));
        var names = new List<string>();
        for (int i = 1; i <= Constant.MAX_LEVEL; i++) names.Add("Level " + i.ToString(CultureInfo.InvariantCulture));
        dropdown.AddOptions(names);

        // A snapping scroll view of three pages of tiles.
        var view = UIKit.Box(p, "Pages", UIKit.Center, new Vector2(0, -150), new Vector2(920, 200), UIKit.Ink.WithAlpha(0.5f), 24, shadow: false);
        view.gameObject.AddComponent<RectMask2D>();
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        var content = UIKit.Stretch(view.transform, "Content");
        snap.viewport = view.rectTransform;
        snap.content = content;
        var colors = new[] { Palette.Gold, UIKit.Violet, UIKit.Green };   // not the team colours: those mean Blue and Red
        for (int page = 0; page < 3; page++)
        {
            var pg = UIKit.Stretch(content, "Page" + page);
            for (int i = 0; i < 4; i++)
                UIKit.Box(pg, "Tile", UIKit.Center, new Vector2(-330 + i * 220, 0), new Vector2(160, 160), colors[page], 30, shadow: false).raycastTarget = false;
        }
        snap.onPageChanged.AddPersistentDynamic(ui, nameof(OnPageChanged));
        ui.pages = snap;
        ui.pageLabel = UIKit.Label(p, "PageLabel", "PAGE 1", FontFace.Bold, 40, Color.white, new Vector2(0, -272), new Vector2(400, 50));

        canvas.gameObject.SetActive(true);
        return ui;
    }
}
