using System.Globalization;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// The main menu: Blue and Red on a small lit stage in front of the carnival, each holding a weapon in
/// its idle pose (<see cref="PlayerMenu"/>), and over them the title screen on the 1080×1920 design:
/// streak and best at the top left, sound and settings at the top right, the title, then at the bottom
/// a blinking call to play, Play, the level picker and the shop. The settings, "Quit?" and end-of-content
/// popups sit over it, each holding the keyboard and gamepad focus while it is open; on the menu itself
/// the focus starts on Play and Esc / B asks "Quit?".
/// </summary>
public static class MenuScreen
{
    /// <summary>Where the two stand and how the camera keeps them in view in any window.</summary>
    public static readonly CameraSetup Framing = new()
    {
        focus = new Vector3(0f, 1.2f, 0.6f),
        halfWidth = 2.0f,
        halfHeight = 3.3f,
        pitch = 9f,
        screenY = 0.53f,
        fieldOfView = 36f,
    };

    public const StageTheme Theme = StageTheme.NightCarnival;
    public static readonly Vector3 BlueAt = new(-0.78f, PodiumHeight, 0.6f), RedAt = new(0.78f, PodiumHeight, 0.6f);
    public const float PodiumHeight = 0.32f;

    public static void Build()
    {
        Time.timeScale = 1f;   // the menu runs at normal time, whatever the level before it left
        BuildStage();
        BuildScreen();
    }

    // ---- the stage ----------------------------------------------------------------------------------

    private static void BuildStage()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = Framing.fieldOfView;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 120f;
        var framing = camGo.AddComponent<CameraFraming>();
        framing.setup = Framing;
        framing.Frame();
        camGo.AddComponent<AudioListener>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        var root = new GameObject("Menu Stage").transform;
        var stage = Stage.Build(Theme, root, seed: 3, weather: false);
        stage.look.Apply(cam, sun);
        sun.transform.rotation = Rotation.Euler(40f, 24f, 0f);
        sun.intensity = 0.8f;

        BuildPodium(root);
        Figure(1, BlueAt, 160f, root);
        Figure(2, RedAt, 200f, root);
    }

    /// <summary>A round wooden stage with a gold rim and a row of bulbs around its edge.</summary>
    private static void BuildPodium(Transform root)
    {
        var podium = ContentKit.Node(root, "Podium", new Vector3(0f, 0f, 0.6f));
        ContentKit.Part(podium, "Base", ContentKit.Cached("menu/podiumBase", () => MeshFactory.Cylinder(2.25f, PodiumHeight - 0.06f, 48)),
            ContentKit.Mat(Color.FromHex("#7A3B8F"), 0.3f), new Vector3(0f, (PodiumHeight - 0.06f) / 2f, 0f));
        ContentKit.Part(podium, "Top", ContentKit.Cached("menu/podiumTop", () => MeshFactory.Cylinder(2.1f, 0.06f, 48)),
            ContentKit.Mat(Color.FromHex("#E9B872"), 0.45f), new Vector3(0f, PodiumHeight - 0.03f, 0f));
        ContentKit.Part(podium, "Rim", ContentKit.Cached("menu/podiumRim", () => MeshFactory.Torus(2.2f, 0.07f, 64, 10)),
            ContentKit.Mat(Palette.Gold, 0.7f), new Vector3(0f, PodiumHeight - 0.04f, 0f));
        var bulb = ContentKit.Cached("menu/bulb", () => MeshFactory.Sphere(0.06f, 10, 8));
        var lit = ContentKit.Mat(Color.FromHex("#FFF2B3"), 0f, unlit: true);
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.PI * 2f / 28f;
            ContentKit.Part(podium, "Bulb" + i.ToString(CultureInfo.InvariantCulture), bulb, lit,
                new Vector3(MathF.Cos(a) * 2.25f, PodiumHeight * 0.5f, MathF.Sin(a) * 2.25f));
        }
    }

    /// <summary>One of the two, dressed and armed by its <see cref="PlayerMenu"/>.</summary>
    private static PlayerMenu Figure(int player, Vector3 at, float yaw, Transform parent)
    {
        var m = CharacterFactory.CreateModel(player, parent);
        m.root.transform.position = at;
        m.root.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var menu = m.root.AddComponent<PlayerMenu>();
        menu.id = player;
        menu.mAnimator = m.animator;
        menu.listWeapon = m.weapons;
        menu.listFace = Wardrobe.Children(m.skins);
        menu.listHat = Wardrobe.Children(m.hats);
        menu.currentFace = Wardrobe.Shown(m.skins);
        menu.currentHat = Wardrobe.Shown(m.hats);
        menu.listPet = Wardrobe.Children(m.pets);
        menu.currentPet = Wardrobe.Shown(m.pets);
        m.root.SetActive(true);
        return menu;
    }

    // ---- the screen ---------------------------------------------------------------------------------

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    private static void BuildScreen()
    {
        var canvas = UIKit.Canvas("MenuScreen", 10);
        canvas.gameObject.SetActive(false);   // wire everything before anything wakes
        var safe = UIKit.Safe(canvas);
        var scope = canvas.gameObject.AddComponent<FocusScope>();

        // Anywhere on the stage plays, as the blinking line says (the controls lie above it).
        var tapArea = UIKit.Stretch(safe, "StageTap").gameObject;
        tapArea.AddComponent<Image>().color = Color.clear;
        var tap = tapArea.AddComponent<Button>();
        tap.navigable = false;
        tap.scaleFeedback = false;

        BuildStats(safe);
        BuildCorner(safe, out var settingsButton);
        BuildTitle(safe);
        var playButton = BuildBottom(safe);
        var play = playButton.GetComponent<PlayButton>()!;
        tap.onClick.AddPersistent(play, nameof(PlayButton.OnClick));

        var settings = BuildSettings(canvas.transform);
        settingsButton.onClick.AddPersistent(settings, nameof(SettingsPopup.Open));
        var quit = BuildQuit(canvas.transform);
        play.endOfContent = BuildEndOfContent(canvas.transform);

        scope.firstSelected = playButton;
        scope.onCancel.AddPersistent(quit, nameof(QuitPopup.Open));
        canvas.gameObject.SetActive(true);
    }

    /// <summary>Streak and best streak, two pills at the top left (<see cref="LblHightScore"/>).</summary>
    private static void BuildStats(RectTransform safe)
    {
        var labels = safe.gameObject.AddComponent<LblHightScore>();
        labels.lblWinstreak = StatPill(safe, "Streak", "STREAK", UISprites.star, Palette.Star, new Vector2(190, -90));
        labels.lblHightScore = StatPill(safe, "Best", "BEST", GameSprites.Trophy, Color.white, new Vector2(190, -215));
    }

    private static Text StatPill(RectTransform parent, string name, string word, Sprite icon, Color tint, Vector2 pos)
    {
        var pill = UIKit.Box(parent, name, TopLeft, pos, new Vector2(320, 104), UIKit.Pill, 52, shadow: false);
        pill.raycastTarget = false;
        UIKit.Icon(pill.transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(54, 2), 72, tint);
        UIKit.Label(pill.transform, "Word", word, FontFace.Bold, 34, Color.white.WithAlpha(0.75f), new Vector2(-4, 0), new Vector2(120, 60), align: TextAnchor.MiddleLeft);
        return UIKit.Label(pill.transform, "Value", "0", FontFace.Headline, 62, Palette.Gold, new Vector2(96, 2), new Vector2(100, 90), outline: 5, align: TextAnchor.MiddleRight);
    }

    /// <summary>The sound pair and the settings gear at the top right.</summary>
    private static void BuildCorner(RectTransform safe, out Button settings)
    {
        SoundPair(safe, "Sound", TopRight, new Vector2(-330, -90));
        settings = UIKit.IconButton(safe, "Settings", GameSprites.Gear, TopRight, new Vector2(-90, -90), UIKit.Violet);
    }

    /// <summary>Two toggles in a group, sound on and sound off, driving "Mute" through <see cref="ToogleSound"/>.</summary>
    private static Toggle SoundPair(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var frame = UIKit.Box(parent, name, anchor, pos, new Vector2(250, 120), UIKit.Pill, 60, shadow: false);
        frame.raycastTarget = false;
        var group = frame.gameObject.AddComponent<ToggleGroup>();
        var sound = frame.gameObject.AddComponent<ToogleSound>();
        var on = SoundToggle(frame.transform, "SoundOn", UISprites.speakerOn, new Vector2(-62, 0), group);
        var off = SoundToggle(frame.transform, "SoundOff", UISprites.speakerOff, new Vector2(62, 0), group);
        on.isOn = true;
        sound.toggleOn = on;
        sound.toggleOff = off;
        on.onValueChanged.AddPersistentDynamic(sound, nameof(ToogleSound.OnToogleChange));
        return on;
    }

    private static Toggle SoundToggle(Transform parent, string name, Sprite icon, Vector2 pos, ToggleGroup group)
    {
        var t = UIKit.ToggleBox(parent, name, pos, new Vector2(104, 104), Color.clear, Palette.Gold, 52, group);
        UIKit.Icon(t.transform, "Icon", icon, UIKit.Center, Vector2.Zero, 66, Color.white);
        return t;
    }

    private static void BuildTitle(RectTransform safe)
    {
        var title = UIKit.Label(safe, "Title", "GRIM GUESS", FontFace.Headline, 196, Color.white, Vector2.Zero, new Vector2(1040, 230), outline: 11);
        Place(title.rectTransform, Top, new Vector2(0, -390));
        title.shadowColor = new Color(0, 0, 0, 0.35f);
        title.shadowOffset = new Vector2(0, -12);
        var tag = UIKit.Box(safe, "Tagline", Top, new Vector2(0, -545), new Vector2(560, 92), UIKit.Pill, 46, shadow: false);
        tag.raycastTarget = false;
        UIKit.Label(tag.transform, "Text", "WHO DIES FIRST?", FontFace.Headline, 56, Palette.Gold, new Vector2(0, 2), new Vector2(520, 80));
    }

    /// <summary>The blinking line, Play, then the picker and the shop side by side, the version below.</summary>
    private static Button BuildBottom(RectTransform safe)
    {
        var blink = UIKit.Label(safe, "TapToPlay", "CLICK TO PLAY", FontFace.Headline, 64, Color.white, Vector2.Zero, new Vector2(800, 90), outline: 6);
        Place(blink.rectTransform, Bottom, new Vector2(0, 745));
        safe.gameObject.AddComponent<BlinkText>().mText = blink;

        var button = UIKit.Button(safe, "PlayButton", "PLAY", Vector2.Zero, new Vector2(600, 190), UIKit.Green, UISprites.play, 100);
        Place(button.rectTransform, Bottom, new Vector2(0, 600));
        var face = button.GetComponent<Image>()!;
        face.outlineWidth = 8;
        face.outlineColor = new Color(1, 1, 1, 0.9f);
        var play = button.gameObject.AddComponent<PlayButton>();
        button.onClick.AddPersistent(play, nameof(PlayButton.OnClick));

        BuildPicker(safe, new Vector2(-165, 400));

        var shop = UIKit.Button(safe, "ShopButton", "SHOP", Vector2.Zero, new Vector2(290, 130), UIKit.Orange, GameSprites.Shirt, 60);
        Place(shop.rectTransform, Bottom, new Vector2(225, 400));
        var skin = shop.gameObject.AddComponent<SkinButton>();
        shop.onClick.AddPersistent(skin, nameof(SkinButton.OnClick));
        var note = UIKit.Box(safe, "ComingSoon", Bottom, new Vector2(0, 940), new Vector2(700, 110), UIKit.Ink.WithAlpha(0.92f), 55);
        note.raycastTarget = false;
        UIKit.Label(note.transform, "Text", "THE SHOP IS COMING SOON!", FontFace.Headline, 52, Palette.Gold, new Vector2(0, 2), new Vector2(660, 90));
        note.gameObject.SetActive(false);
        skin.comingSoon = note.gameObject;

        var version = UIKit.Label(safe, "Version", "v" + GameInfo.Version, FontFace.Bold, 32, Color.white.WithAlpha(0.7f), Vector2.Zero, new Vector2(300, 50), outline: 3);
        Place(version.rectTransform, new Vector2(1f, 0f), new Vector2(-120, 170));
        return button;
    }

    /// <summary>The level picker (<see cref="DropDownLevel"/>): its caption shows the level Play opens.</summary>
    private static void BuildPicker(RectTransform safe, Vector2 pos)
    {
        var box = UIKit.Box(safe, "LevelPicker", Bottom, pos, new Vector2(390, 130), UIKit.PanelLight, 65);
        box.outlineWidth = 5;
        box.outlineColor = new Color(1, 1, 1, 0.55f);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.notifyOnReselect = true;
        dropdown.maxListHeight = 900f;
        dropdown.itemHeight = 100f;
        dropdown.listFont = FontFace.Headline;
        dropdown.listFontSize = 50f;
        dropdown.captionText = UIKit.Label(box.transform, "Caption", "Level 1", FontFace.Headline, 58, Color.white, new Vector2(-30, 2), new Vector2(280, 100));
        UIKit.Icon(box.transform, "Arrow", UISprites.arrowRight, new Vector2(1f, 0.5f), new Vector2(-52, 0), 44, Color.white.WithAlpha(0.8f))
            .transform.localRotation = Rotation.Euler(0f, 0f, -90f);
        var picker = box.gameObject.AddComponent<DropDownLevel>();
        picker.mDropdown = dropdown;
        dropdown.onValueChanged.AddPersistentDynamic(picker, nameof(DropDownLevel.OnClickOp));
    }

    private static void Place(RectTransform r, Vector2 anchor, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = anchor;
        r.anchoredPosition = pos;
    }

    // ---- popups -------------------------------------------------------------------------------------

    /// <summary>A popup over the whole window: a dim layer that takes every click, and a card.</summary>
    private static (GameObject root, Image card, FocusScope scope) Popup(Transform canvasRoot, string name, Vector2 size)
    {
        var root = UIKit.Stretch(canvasRoot, name).gameObject;
        var dim = root.AddComponent<Image>();
        dim.color = UIKit.Ink.WithAlpha(0.72f);
        var card = UIKit.Box(root.transform, "Card", UIKit.Center, Vector2.Zero, size, UIKit.Panel, 60);
        card.outlineWidth = 5;
        card.outlineColor = new Color(1, 1, 1, 0.18f);
        root.AddComponent<PopIn>().card = card.transform;
        var scope = root.AddComponent<FocusScope>();
        root.SetActive(false);
        return (root, card, scope);
    }

    private static SettingsPopup BuildSettings(Transform canvasRoot)
    {
        var (root, card, scope) = Popup(canvasRoot, "SettingsPopup", new Vector2(920, 1240));
        var c = card.transform;
        var popup = root.AddComponent<SettingsPopup>();
        popup.root = root;
        UIKit.Label(c, "Title", "SETTINGS", FontFace.Headline, 104, Palette.Gold, new Vector2(0, 505), new Vector2(800, 140), outline: 7);
        var close = UIKit.IconButton(c, "Close", UISprites.close, UIKit.Center, new Vector2(390, 550), Palette.TeamRed, 104);
        close.onClick.AddPersistent(popup, nameof(SettingsPopup.OnClickClose));

        // Sound on / off: the same pair as the menu's corner.
        RowLabel(c, "SoundLabel", "SOUND", 380);
        SoundPair(c, "SoundPair", UIKit.Center, new Vector2(200, 380));
        popup.sound = c.Find("SoundPair")!.GetComponent<ToogleSound>();

        // Loudness.
        RowLabel(c, "VolumeLabel", "VOLUME", 240);
        popup.volume = VolumeSlider(c, new Vector2(95, 240), popup, out popup.volumeText);

        // Fullscreen.
        RowLabel(c, "FullscreenLabel", "FULLSCREEN", 100);
        popup.fullScreen = Switch(c, "Fullscreen", new Vector2(260, 100));
        popup.fullScreen.onValueChanged.AddPersistentDynamic(popup, nameof(SettingsPopup.OnFullScreenChanged));

        // The camera's shake on hits.
        RowLabel(c, "ShakeLabel", "SCREEN SHAKE", -40);
        popup.screenShake = Switch(c, "ScreenShake", new Vector2(260, -40));
        popup.screenShake.onValueChanged.AddPersistentDynamic(popup, nameof(SettingsPopup.OnScreenShakeChanged));

        // Frame-rate cap: four choices in a group.
        RowLabel(c, "FrameRateLabel", "FRAME RATE", -180);
        var group = UIKit.Rect(c, "FrameRates", UIKit.Center, new Vector2(0, -270), new Vector2(820, 110)).gameObject.AddComponent<ToggleGroup>();
        var caps = GameSettings.FrameRateCaps;
        popup.frameRates = new Toggle[caps.Length];
        for (int i = 0; i < caps.Length; i++)
        {
            var t = Choice(c, "Cap" + GameSettings.CapName(caps[i]), GameSettings.CapName(caps[i]), new Vector2(-300 + i * 200, -270), group);
            t.onValueChanged.AddPersistentDynamic(popup, nameof(SettingsPopup.OnFrameRateChanged));
            popup.frameRates[i] = t;
        }
        popup.frameRates[0].SetIsOnWithoutNotify(true);

        // Rating, and the way out.
        var rate = UIKit.Button(c, "Rate", "RATE US", new Vector2(-205, -455), new Vector2(380, 130), UIKit.Orange, UISprites.star, 58);
        var rateButton = rate.gameObject.AddComponent<RateButton>();
        rate.onClick.AddPersistent(rateButton, nameof(RateButton.OnClick));
        var done = UIKit.Button(c, "Done", "DONE", new Vector2(205, -455), new Vector2(380, 130), UIKit.Green, UISprites.check, 58);
        done.onClick.AddPersistent(popup, nameof(SettingsPopup.OnClickClose));

        scope.firstSelected = done;
        scope.cancelButton = close;
        return popup;
    }

    private static void RowLabel(Transform card, string name, string text, float y) =>
        UIKit.Label(card, name, text, FontFace.Headline, 58, Color.white, new Vector2(-200, y), new Vector2(400, 90), align: TextAnchor.MiddleLeft);

    private static Slider VolumeSlider(Transform card, Vector2 pos, SettingsPopup popup, out Text? valueText)
    {
        var (track, fill) = UIKit.Bar(card, "Volume", pos, new Vector2(400, 56), new Color(0.05f, 0.06f, 0.14f, 0.85f), Palette.Gold, 6);
        track.raycastTarget = true;   // the track takes the presses and drags
        var handleArea = UIKit.Stretch(track.transform, "HandleArea");
        var handle = UIKit.Box(handleArea, "Handle", UIKit.Center, Vector2.Zero, new Vector2(76, 76), Color.white, 38);
        handle.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = track;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.keyStep = 0.1f;
        slider.SetValueWithoutNotify(100);
        slider.onValueChanged.AddPersistentDynamic(popup, nameof(SettingsPopup.OnVolumeChanged));
        valueText = UIKit.Label(card, "VolumeValue", "100%", FontFace.Bold, 44, Color.white, pos + new Vector2(270, 0), new Vector2(130, 70), align: TextAnchor.MiddleRight);
        return slider;
    }

    /// <summary>An on/off switch: a dark pill saying OFF with its knob on the left, or a green one saying
    /// ON with its knob on the right.</summary>
    private static Toggle Switch(Transform card, string name, Vector2 pos)
    {
        var t = UIKit.ToggleBox(card, name, pos, new Vector2(190, 96), new Color(0.05f, 0.06f, 0.14f, 0.85f), UIKit.Green, 48);
        var bg = t.transform;
        var yes = UIKit.Rect(bg, "Yes", UIKit.Center, Vector2.Zero, new Vector2(190, 96)).gameObject;
        UIKit.Label(yes.transform, "Text", "ON", FontFace.Headline, 44, Color.white, new Vector2(-40, 2), new Vector2(90, 70));
        UIKit.Box(yes.transform, "Knob", UIKit.Center, new Vector2(47, 0), new Vector2(76, 76), Color.white, 38, shadow: false).raycastTarget = false;
        var no = UIKit.Rect(bg, "No", UIKit.Center, Vector2.Zero, new Vector2(190, 96)).gameObject;
        UIKit.Label(no.transform, "Text", "OFF", FontFace.Headline, 40, Color.white.WithAlpha(0.6f), new Vector2(36, 2), new Vector2(90, 70));
        UIKit.Box(no.transform, "Knob", UIKit.Center, new Vector2(-47, 0), new Vector2(76, 76), Color.white.WithAlpha(0.85f), 38, shadow: false).raycastTarget = false;
        var look = bg.gameObject.AddComponent<SwitchLook>();
        look.toggle = t;
        look.whenOn = yes;
        look.whenOff = no;
        return t;
    }

    private static Toggle Choice(Transform card, string name, string text, Vector2 pos, ToggleGroup group)
    {
        var t = UIKit.ToggleBox(card, name, pos, new Vector2(184, 100), UIKit.PanelLight, Palette.Gold, 30, group);
        UIKit.Label(t.transform, "Text", text, FontFace.Headline, text.Length > 3 ? 40 : 50, Color.white, new Vector2(0, 2), new Vector2(170, 80), outline: 4);
        return t;
    }

    private static QuitPopup BuildQuit(Transform canvasRoot)
    {
        var (root, card, scope) = Popup(canvasRoot, "QuitPopup", new Vector2(860, 620));
        var c = card.transform;
        var quit = root.AddComponent<QuitPopup>();
        quit.root = root;
        UIKit.Label(c, "Title", "Quit?", FontFace.Headline, 130, Palette.Gold, new Vector2(0, 170), new Vector2(760, 170), outline: 8);
        UIKit.Label(c, "Text", "Your progress is saved.", FontFace.Bold, 50, Color.white.WithAlpha(0.85f), new Vector2(0, 40), new Vector2(760, 80));
        var stay = UIKit.Button(c, "Stay", "STAY", new Vector2(-195, -170), new Vector2(340, 140), UIKit.Green, null, 64);
        stay.onClick.AddPersistent(quit, nameof(QuitPopup.OnClickStay));
        var leave = UIKit.Button(c, "Quit", "QUIT", new Vector2(195, -170), new Vector2(340, 140), Palette.TeamRed, null, 64);
        leave.onClick.AddPersistent(quit, nameof(QuitPopup.OnClickQuit));
        scope.firstSelected = stay;
        scope.cancelButton = stay;
        return quit;
    }

    /// <summary>Every level of this build has been played: the same words as at the end of a level.</summary>
    private static GameObject BuildEndOfContent(Transform canvasRoot)
    {
        var (root, card, scope) = Popup(canvasRoot, "ThankPopup", new Vector2(900, 800));
        var c = card.transform;
        var thank = root.AddComponent<ThankPopup>();
        UIKit.Label(c, "Title", "THAT'S ALL!", FontFace.Headline, 120, Palette.Gold, new Vector2(0, 240), new Vector2(840, 160), outline: 7);
        UIKit.Label(c, "Text", "You have played every level.\nMore are on the way!", FontFace.Bold, 56, Color.white, new Vector2(0, 40), new Vector2(800, 200));
        var b = UIKit.Button(c, "Menu", "OK", new Vector2(0, -220), new Vector2(520, 150), UIKit.Green, UISprites.check, 72);
        b.onClick.AddPersistent(thank, nameof(ThankPopup.OnClick));
        scope.firstSelected = b;
        scope.cancelButton = b;
        return root;
    }
}
