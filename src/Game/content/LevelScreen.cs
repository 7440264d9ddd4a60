using System.Globalization;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// Builds the level screen on the 1080×1920 design canvas: the top bar, the pick bar (slid between
/// <see cref="Constant.PICK_BAR_HIDDEN_Y"/> off screen and <see cref="Constant.PICK_BAR_SHOWN_Y"/> on), the result panel, the coin burst, the chest window, the end-of-content
/// popup, the "Rate" holder with its rating popup, and the full-screen cover that fades at the start.
/// The result panel and each popup are focus scopes: while one is open the keyboard and gamepad focus
/// stays in it, starting on its first button.
/// </summary>
public static class LevelScreen
{
    public static UIManager Build()
    {
        var canvas = UIKit.Canvas("LevelScreen", 10);
        var root = UIKit.Safe(canvas);
        canvas.gameObject.SetActive(false);   // wire everything before anything wakes
        var ui = canvas.gameObject.AddComponent<UIManager>();
        var keys = canvas.gameObject.AddComponent<LevelKeys>();
        keys.ui = ui;

        var memory = canvas.gameObject.AddComponent<PickMemory>();
        ui.pickMemory = memory;
        BuildTopBar(root, ui, keys, memory);
        BuildPickBar(root, ui, memory);
        var backdrop = BuildBackdrop(root);
        BuildResultPanel(root, ui, memory);
        BuildChestWindow(root, ui);
        BuildThankPopup(root, ui);
        var rating = BuildRatingPopup(root);
        ui.ratingPopup = rating;
        backdrop.panels.AddRange([ui.endObject!, ui.claimGacha!, ui.thankPopup!, rating]);

        var fade = UIKit.Stretch(canvas.transform, "Fade").gameObject.AddComponent<Image>();
        fade.color = UIKit.Ink;
        fade.raycastTarget = false;
        ui.fadeImage = fade;

        canvas.gameObject.SetActive(true);
        return ui;
    }

    /// <summary>Where the cards sit: low on the screen, so that the part above them (the whole height of a
    /// landscape window beside them) stays free for the death view of the body. The result panel is placed
    /// further by <see cref="CardPlacement"/>.</summary>
    public const float ResultY = -270f, PopupY = -300f;

    /// <summary>The level's name between Back (to the menu) and Retry (this level again). Both are
    /// pressed by their keys (Esc, R; gamepad B, Y) rather than reached by the focus, so that a stray
    /// Enter while the pick bar is away never leaves the level.</summary>
    private static void BuildTopBar(Transform root, UIManager ui, LevelKeys keys, PickMemory memory)
    {
        var top = UIKit.Rect(root, "TopMenu", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(1000, 130));
        var pill = UIKit.Box(top, "LevelPill", UIKit.Center, Vector2.Zero, new Vector2(520, 116), UIKit.Pill, 58);
        ui.level = UIKit.Label(pill.transform, "LevelName", "LEVEL", FontFace.Headline, 60, Color.white, new Vector2(0, 2), new Vector2(480, 100));
        ui.topMenu = top.gameObject;

        var back = UIKit.IconButton(top, "Back", GameSprites.Home, new Vector2(0f, 0.5f), new Vector2(70, 0), UIKit.Violet, 116);
        back.navigable = false;
        UIKit.KeyHint(back.transform, "Esc", 52);
        keys.back = back.gameObject.AddComponent<BackMenuButton>();
        back.onClick.AddPersistent(keys.back, nameof(BackMenuButton.OnClick));
        var retry = UIKit.IconButton(top, "Retry", GameSprites.Retry, new Vector2(1f, 0.5f), new Vector2(-70, 0), UIKit.Orange, 116);
        retry.navigable = false;
        UIKit.KeyHint(retry.transform, "R", 52);
        keys.retry = retry.gameObject.AddComponent<RetryButton>();
        retry.onClick.AddPersistent(keys.retry, nameof(RetryButton.OnClick));

        // The pick, in the top left corner during the action.
        var badge = UIKit.Box(root, "PickBadge", new Vector2(0f, 1f), new Vector2(150, -240), new Vector2(230, 96), Palette.TeamBlue, 48);
        badge.raycastTarget = false;
        badge.outlineWidth = 6;
        badge.outlineColor = new Color(1, 1, 1, 0.9f);
        var face = UIKit.Icon(badge.transform, "Face", GameSprites.BlueFace, new Vector2(0f, 0.5f), new Vector2(50, 0), 76);
        UIKit.Label(badge.transform, "Your", "YOUR PICK", FontFace.Bold, 26, Color.white, new Vector2(40, 20), new Vector2(140, 34), outline: 3);
        var name = UIKit.Label(badge.transform, "Name", "BLUE", FontFace.Headline, 44, Color.white, new Vector2(40, -14), new Vector2(140, 50), outline: 4);
        memory.badge = badge;
        memory.badgeFace = face;
        memory.badgeName = name;
        badge.gameObject.SetActive(false);
    }

    private static PanelBackdrop BuildBackdrop(Transform root)
    {
        var dim = UIKit.Stretch(root, "Backdrop").gameObject.AddComponent<Image>();
        dim.color = UIKit.Ink.WithAlpha(0f);
        dim.raycastTarget = false;
        dim.enabled = false;
        var backdrop = dim.gameObject.AddComponent<PanelBackdrop>();
        backdrop.image = dim;
        return backdrop;
    }

    private static void BuildPickBar(Transform root, UIManager ui, PickMemory memory)
    {
        var bar = UIKit.Rect(root, "ButtonBar", UIKit.Center, new Vector2(0, Constant.PICK_BAR_HIDDEN_Y), new Vector2(1040, 560));
        // Everything stays within 240 units above the bar's centre, so that at −1200 nothing peeks in.
        var prompt = UIKit.Box(bar, "Prompt", UIKit.Center, new Vector2(0, 170), new Vector2(720, 110), UIKit.Pill, 55);
        UIKit.Label(prompt.transform, "Question", "WHO DIES FIRST?", FontFace.Headline, 64, Color.white, new Vector2(0, 2), new Vector2(680, 96));
        ui.blueButton = PickButton(bar, "BlueButton", "BLUE", "1", Palette.TeamBlue, GameSprites.BlueFace, -255, ui, 1);
        ui.redButton = PickButton(bar, "RedButton", "RED", "2", Palette.TeamRed, GameSprites.RedFace, 255, ui, 2);
        ui.buttonBar = bar.gameObject;
        memory.blueCard = ui.blueButton.GetComponent<Button>();
        memory.redCard = ui.redButton.GetComponent<Button>();
    }

    /// <summary>A pick button says the character's name and shows its face, so colour is never the only cue.</summary>
    private static GameObject PickButton(Transform bar, string name, string label, string key, Color team, Platform.Rendering.Sprite face, float x, UIManager ui, int pick)
    {
        var img = UIKit.Box(bar, name, UIKit.Center, new Vector2(x, -75), new Vector2(470, 330), team, 60);
        img.outlineWidth = 8;
        img.outlineColor = new Color(1, 1, 1, 0.9f);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddPersistent(ui, nameof(UIManager.OnPickDieFirst), pick);
        UIKit.Icon(img.transform, "Face", face, UIKit.Center, new Vector2(0, 50), 190);
        UIKit.Label(img.transform, "Name", label, FontFace.Headline, 84, Color.white, new Vector2(0, -105), new Vector2(420, 100), outline: 6);
        var hint = UIKit.Box(img.transform, "KeyHint", new Vector2(0f, 1f), new Vector2(52, -52), new Vector2(66, 66), UIKit.Ink.WithAlpha(0.55f), 33, shadow: false);
        UIKit.Label(hint.transform, "Key", key, FontFace.Bold, 40, Color.white, new Vector2(0, 2), new Vector2(60, 60));
        return img.gameObject;
    }

    private static void BuildResultPanel(Transform root, UIManager ui, PickMemory memory)
    {
        var panel = UIKit.Box(root, "EndObject", UIKit.Center, new Vector2(0, ResultY), new Vector2(940, 1260), UIKit.Panel, 60);
        var p = panel.transform;
        ui.endObject = panel.gameObject;
        // Smaller on the bottom edge in portrait, at the right edge in landscape: the body keeps the rest.
        var place = panel.gameObject.AddComponent<CardPlacement>();
        place.reachUp = 640f + 115f;   // the trophy's top
        place.landscapeY = ResultY;
        panel.gameObject.AddComponent<FocusScope>();   // the shown group's top button comes first

        ui.winObject = UIKit.Icon(p, "WinObject", GameSprites.Trophy, UIKit.Center, new Vector2(0, 640), 230).gameObject;
        var heart = UIKit.Icon(p, "LoseObject", UISprites.heart, UIKit.Center, new Vector2(0, 640), 210, Palette.TeamRed);
        UIKit.Icon(heart.transform, "Crack", GameSprites.Crack, UIKit.Center, new Vector2(0, -6), 210);
        ui.loseObject = heart.gameObject;
        ui.winObject.SetActive(false);
        ui.loseObject.SetActive(false);

        ui.title = UIKit.Label(p, "Title", "YOU RIGHT", FontFace.Headline, 150, Palette.Gold, new Vector2(0, 455), new Vector2(880, 180), outline: 8);
        ui.title.shadowColor = new Color(0, 0, 0, 0.35f);
        ui.title.shadowOffset = new Vector2(0, -8);
        ui.dieFirst = UIKit.Label(p, "DieFirst", "Blue Dies First", FontFace.Bold, 70, Palette.TeamBlue, new Vector2(0, 330), new Vector2(880, 100), outline: 6);

        // The pick beside the answer: "YOUR PICK", a chip with the face and name, a tick or a cross.
        var pickRow = UIKit.Rect(p, "YourPick", UIKit.Center, new Vector2(0, 232), new Vector2(700, 90));
        UIKit.Label(pickRow, "Label", "YOUR PICK", FontFace.Bold, 44, UIKit.Grey, new Vector2(-190, 0), new Vector2(300, 70), align: TextAnchor.MiddleRight);
        var chip = UIKit.Box(pickRow, "Chip", UIKit.Center, new Vector2(85, 0), new Vector2(220, 84), Palette.TeamBlue, 42, shadow: false);
        chip.raycastTarget = false;
        chip.outlineWidth = 5;
        chip.outlineColor = new Color(1, 1, 1, 0.85f);
        var chipFace = UIKit.Icon(chip.transform, "Face", GameSprites.BlueFace, new Vector2(0f, 0.5f), new Vector2(44, 0), 66);
        var chipName = UIKit.Label(chip.transform, "Name", "BLUE", FontFace.Headline, 48, Color.white, new Vector2(34, 2), new Vector2(130, 70), outline: 4);
        var mark = UIKit.Icon(pickRow, "Mark", UISprites.check, UIKit.Center, new Vector2(255, 0), 74);
        memory.verdictChip = chip;
        memory.verdictFace = chipFace;
        memory.verdictName = chipName;
        memory.verdictMark = mark;

        // Streak: a star, the word, the number that counts up.
        var streak = UIKit.Rect(p, "Streak", UIKit.Center, new Vector2(0, 110), new Vector2(620, 120));
        UIKit.Icon(streak, "Star", UISprites.star, new Vector2(0, 0.5f), new Vector2(60, 0), 100, Palette.Star);
        UIKit.Label(streak, "StreakWord", "STREAK", FontFace.Headline, 70, Color.white, new Vector2(-10, 0), new Vector2(300, 110));
        ui.numStreak = UIKit.Label(streak, "NumStreak", "0", FontFace.Headline, 96, Palette.Gold, new Vector2(220, 4), new Vector2(160, 120), outline: 6);

        // Bonus bar: the fill, its percentage, and the target with a chest.
        var track = UIKit.Box(p, "BonusBar", UIKit.Center, new Vector2(-50, -20), new Vector2(700, 80), new Color(0.05f, 0.06f, 0.14f, 0.85f), 40, shadow: false);
        track.raycastTarget = false;
        track.outlineWidth = 4;
        track.outlineColor = new Color(1, 1, 1, 0.12f);
        var fillArea = UIKit.Stretch(track.transform, "FillArea");
        fillArea.offsetMin = new Vector2(8, 8);
        fillArea.offsetMax = new Vector2(-8, -8);
        var fill = UIKit.Stretch(fillArea, "Fill");
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = Color.FromHex("#6BE06B");
        fillImg.cornerRadius = 32;
        fillImg.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.value = 0f;
        ui.processBonus = slider;
        ui.imageProcess = fillImg;
        ui.percentText = UIKit.Label(track.transform, "Percent", "00%", FontFace.Bold, 46, Color.white, new Vector2(0, 2), new Vector2(300, 70), outline: 4);
        var chest = UIKit.Icon(p, "Chest", GameSprites.Chest, UIKit.Center, new Vector2(370, -12), 130);
        var badge = UIKit.Box(chest.transform, "TargetBadge", UIKit.Center, new Vector2(40, -40), new Vector2(70, 70), Palette.TeamRed, 35, shadow: false);
        ui.numToBonus = UIKit.Label(badge.transform, "NumToBonus", Constant.BONUS_TARGET.ToString(CultureInfo.InvariantCulture), FontFace.Bold, 42, Color.white, new Vector2(0, 2), new Vector2(64, 64));

        // Money counter.
        var money = UIKit.Box(p, "Money", UIKit.Center, new Vector2(0, -145), new Vector2(420, 110), UIKit.Pill, 55, shadow: false);
        var coin = UIKit.Icon(money.transform, "Coin", GameSprites.Coin, new Vector2(0, 0.5f), new Vector2(58, 0), 90);
        var moneyText = UIKit.Label(money.transform, "Amount", "0", FontFace.Headline, 64, Palette.Gold, new Vector2(40, 2), new Vector2(280, 100));
        var bar = money.gameObject.AddComponent<MoneyBar>();
        bar.currentMoney = moneyText;
        bar.isAutoUpdate = false;
        ui.moneyBar = bar;

        // Buttons: after a right pick, Continue and the money video; after a wrong one, Restart and Retry.
        var right = UIKit.Rect(p, "RightButtons", UIKit.Center, new Vector2(0, -400), new Vector2(900, 380)).gameObject;
        var cont = UIKit.Button(right.transform, "Continue", "CONTINUE", new Vector2(0, 85), new Vector2(640, 150), UIKit.Green, null, 72);
        cont.onClick.AddPersistent(ui, nameof(UIManager.OnClickContinue));
        var video = UIKit.Button(right.transform, "MoneyVideo", "+" + Constant.VIDEO_BONUS_MONEY.ToString(CultureInfo.InvariantCulture), new Vector2(0, -90), new Vector2(640, 150), UIKit.Orange, UISprites.video, 72);
        video.onClick.AddPersistent(ui, nameof(UIManager.OnClickVideoReward));
        var wrong = UIKit.Rect(p, "WrongButtons", UIKit.Center, new Vector2(0, -400), new Vector2(900, 380)).gameObject;
        var restart = UIKit.Button(wrong.transform, "Restart", "NEXT LEVEL", new Vector2(0, 85), new Vector2(640, 150), UIKit.Violet, UISprites.arrowRight, 64);
        restart.onClick.AddPersistent(ui, nameof(UIManager.OnClickRestart));
        var retry = UIKit.Button(wrong.transform, "Retry", "RETRY", new Vector2(0, -90), new Vector2(640, 150), UIKit.Orange, UISprites.video, 72);
        retry.onClick.AddPersistent(ui, nameof(UIManager.OnClickRetry));
        ui.rightButtons = right;
        ui.wrongButtons = wrong;

        // The bonus coins burst from the Continue button into the counter's coin.
        ui.effectDiamond = UIKit.CoinBurst(p, new Vector2(0, -315), new Vector2(-160, -145), Constant.BONUS_COINS);
        _ = coin;

        panel.gameObject.SetActive(false);
    }

    /// <summary>Where the chest's own little studio stands (drawn only while the window shows).</summary>
    public static readonly Vector3 ChestStudioAt = new(0f, -3000f, 0f);

    private static void BuildChestWindow(Transform root, UIManager ui)
    {
        var win = UIKit.Box(root, "ClaimGacha", UIKit.Center, new Vector2(0, PopupY), new Vector2(900, 1000), UIKit.Panel, 60);
        var w = win.transform;
        var gacha = win.gameObject.AddComponent<GachaWindow>();
        UIKit.Label(w, "Title", "BONUS CHEST!", FontFace.Headline, 110, Palette.Gold, new Vector2(0, 380), new Vector2(840, 150), outline: 7);

        // The chest model, drawn by a camera of its own into the window.
        var studio = new GameObject("Chest Studio");
        studio.transform.position = ChestStudioAt;
        var (chest, animator) = ChestFactory.Build(studio.transform);
        chest.transform.localRotation = Rotation.Euler(0f, 200f, 0f);
        chest.SetActive(true);
        var texture = new RenderTexture(720, 560, "Chest");
        var cam = ContentKit.Node(studio.transform, "Chest Camera", new Vector3(0f, 1.5f, -3.6f), new Vector3(13f, 0f, 0f)).gameObject.AddComponent<Camera>();
        cam.targetTexture = texture;
        cam.fieldOfView = 34f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.clear;
        cam.cullingMask = 1 << Layers.Chest;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 20f;
        Layers.Put(studio, Layers.Chest);
        studio.SetActive(false);
        win.gameObject.AddComponent<ActiveWith>().objects.Add(studio);
        gacha.treasureAnimator = animator;

        var picture = UIKit.Rect(w, "ChestPicture", UIKit.Center, new Vector2(0, 60), new Vector2(720, 560)).gameObject.AddComponent<Image>();
        picture.sprite = new Sprite(texture, "Chest");
        picture.raycastTarget = false;
        var icon = UIKit.Icon(w, "Prize", GameSprites.Gem, UIKit.Center, new Vector2(0, 170), ItemIcons.LargestDrawn);
        icon.gameObject.SetActive(false);
        gacha.icon = icon;
        var name = UIKit.Label(w, "PrizeName", "", FontFace.Headline, 72, Color.white, new Vector2(0, -190), new Vector2(800, 100), outline: 6);
        name.gameObject.SetActive(false);
        gacha.itemName = name;
        var empty = UIKit.Label(w, "NothingLeft", "You own every prize!", FontFace.Bold, 56, Color.white, new Vector2(0, -190), new Vector2(800, 100), outline: 4);
        empty.gameObject.SetActive(false);
        gacha.emptyText = empty.gameObject;
        var group = UIKit.Rect(w, "Buttons", UIKit.Center, new Vector2(0, -330), new Vector2(860, 200)).gameObject;
        var open = UIKit.Button(group.transform, "Open", "OPEN", new Vector2(0, 0), new Vector2(560, 150), UIKit.Orange, UISprites.video, 72);
        open.onClick.AddPersistent(gacha, nameof(GachaWindow.OnClickReward));
        gacha.groupButton = group;
        var close = UIKit.Button(w, "Close", "", new Vector2(380, 430), new Vector2(110, 110), Palette.TeamRed, UISprites.close, 10);
        close.onClick.AddPersistent(gacha, nameof(GachaWindow.OnClickClose));
        var scope = win.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = open;
        scope.cancelButton = close;
        ui.claimGacha = win.gameObject;
        win.gameObject.SetActive(false);
    }

    private static void BuildThankPopup(Transform root, UIManager ui)
    {
        var pop = UIKit.Box(root, "ThankPopup", UIKit.Center, new Vector2(0, PopupY), new Vector2(900, 800), UIKit.Panel, 60);
        var t = pop.gameObject.AddComponent<ThankPopup>();
        UIKit.Label(pop.transform, "Title", "THAT'S ALL!", FontFace.Headline, 120, Palette.Gold, new Vector2(0, 240), new Vector2(840, 160), outline: 7);
        UIKit.Label(pop.transform, "Text", "You have played every level.\nMore are on the way!", FontFace.Bold, 56, Color.white, new Vector2(0, 40), new Vector2(800, 200));
        var b = UIKit.Button(pop.transform, "Menu", "MENU", new Vector2(0, -220), new Vector2(520, 150), UIKit.Green, UISprites.play, 72);
        b.onClick.AddPersistent(t, nameof(ThankPopup.OnClick));
        var scope = pop.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = b;
        scope.cancelButton = b;   // its only way on
        ui.thankPopup = pop.gameObject;
        pop.gameObject.SetActive(false);
    }

    /// <summary>The object named "Rate" stays active; its first child is the popup.</summary>
    private static GameObject BuildRatingPopup(Transform root)
    {
        var holder = UIKit.Stretch(root, "Rate");
        var pop = UIKit.Box(holder, "RatingPopup", UIKit.Center, new Vector2(0, PopupY), new Vector2(900, 760), UIKit.Panel, 60);
        var rating = pop.gameObject.AddComponent<RatingPopup>();
        rating.root = pop.gameObject;
        // It can come in the verdict's place: placed like the result card, so the body stays in view.
        var place = pop.gameObject.AddComponent<CardPlacement>();
        place.reachUp = 380f;
        place.landscapeY = PopupY;
        var ask = UIKit.Label(pop.transform, "RateMe", "ENJOYING IT?\nRATE THE GAME!", FontFace.Headline, 80, Color.white, new Vector2(0, 200), new Vector2(840, 240), outline: 5);
        var thanks = UIKit.Label(pop.transform, "Thanks", "THANK YOU!", FontFace.Headline, 100, Palette.Gold, new Vector2(0, 200), new Vector2(840, 200), outline: 6);
        thanks.gameObject.SetActive(false);
        rating.imageRateMe = ask.gameObject;
        rating.imageThank = thanks.gameObject;
        // The focus starts on the middle star, so that a stray Enter neither rates low nor opens the
        // store; Esc closes the popup without a rating.
        var scope = pop.gameObject.AddComponent<FocusScope>();
        scope.onCancel.AddPersistent(rating, nameof(RatingPopup.HidePopup));
        var lit = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var star = UIKit.Box(pop.transform, "Star" + (i + 1), UIKit.Center, new Vector2(-320 + i * 160, -60), new Vector2(140, 140), new Color(1, 1, 1, 0.01f), 70, shadow: false);
            var b = star.gameObject.AddComponent<Button>();
            b.onClick.AddPersistent(rating, nameof(RatingPopup.OnClickStar), i + 1);
            if (i == 2) scope.firstSelected = b;
            UIKit.Icon(star.transform, "Empty", UISprites.star, UIKit.Center, Vector2.Zero, 130, new Color(1, 1, 1, 0.25f));
            var on = UIKit.Icon(star.transform, "Lit", UISprites.star, UIKit.Center, Vector2.Zero, 130, Palette.Star);
            on.gameObject.SetActive(false);
            lit[i] = on.gameObject;
        }
        rating.stars = lit;
        UIKit.Label(pop.transform, "Hint", "Click a star", FontFace.Bold, 46, UIKit.Grey, new Vector2(0, -230), new Vector2(600, 80));
        pop.gameObject.SetActive(false);
        return pop.gameObject;
    }
}
