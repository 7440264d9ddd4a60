namespace GrimGuess.Game;

/// <summary>The game-wide table of fixed values and the names of every progress key in the settings store.</summary>
public static class Constant
{
    public const int MAX_LEVEL = 39;
    public const int LEVEL_BONUS_MONEY = 200;
    public const string ANIM_JUMP = "Jump";

    // The streak's bonus chest: the first target, and how far each opened chest moves it on.
    public const int BONUS_TARGET = 3;
    public const int BONUS_TARGET_STEP = 3;
    /// <summary>What the money video on the result panel pays on top of the level's bonus.</summary>
    public const int VIDEO_BONUS_MONEY = 4 * LEVEL_BONUS_MONEY;
    /// <summary>Coins that fly to the counter when a bonus is paid, each with an equal share.</summary>
    public const int BONUS_COINS = 6;

    // The pick bar's local height on screen and off it, and how long it slides between them.
    public const float PICK_BAR_SHOWN_Y = -517f;
    public const float PICK_BAR_HIDDEN_Y = -1200f;
    public const float PICK_BAR_SLIDE_TIME = 0.5f;

    // The level's clock, in scaled seconds. Two characters: Blue's intro, Red's, then the pick bar,
    // counted from the level's start; an animated rig without a delay of its own shows the bar at
    // RIG_BUTTONS_AT.
    public const float INTRO_BLUE_AT = 3f;
    public const float INTRO_RED_AT = 5f;
    public const float INTRO_BUTTONS_AT = 7f;
    public const float RIG_BUTTONS_AT = 5f;
    // The pick: the button's punch, then (counted from the punch's end) the bar slides out and the action starts.
    public const float PICK_PUNCH_TIME = 0.2f;
    public const float PICK_BAR_OUT_AFTER = 0.5f;
    public const float ACTION_AFTER_PICK = 2f;
    /// <summary>The time scale of slow motion.</summary>
    public const float SLOW_MOTION_SCALE = 0.5f;
    /// <summary>The verdict comes this long after the end of the action…</summary>
    public const float VERDICT_AFTER_END = 3f;
    /// <summary>…or this long after the action starts when the level has no timed end.</summary>
    public const float VERDICT_WITHOUT_END = 5f;
    /// <summary>The verdict reads alone this long before the bonus bar starts to fill (and a full bar's
    /// chest comes 0.3 s after that).</summary>
    public const float VERDICT_READ_TIME = 1.3f;
    /// <summary>From the result panel's last step to the next scene.</summary>
    public const float LEAVE_DELAY = 0.5f;

    public const string KEY_MONEY = "Money";
    public const string KEY_LEVEL = "Level";
    public const string KEY_WIN_STREAK = "WinStreak";
    public const string KEY_HIGHT_SCORE = "HightScore";
    public const string KEY_PASS_FIVE_LEVEL = "PassFive";
    public const string KEY_BONUS = "Bonus";
    public const string KEY_SKIN_1 = "Skin_1";
    public const string KEY_SKIN_2 = "Skin_2";
    public const string KEY_HAT_1 = "Hat_1";
    public const string KEY_HAT_2 = "Hat_2";
    public const string KEY_PET_1 = "Pet_1";
    public const string KEY_PET_2 = "Pet_2";
    public const string KEY_SAVE_SKIN = "ListSkins";
    public const string KEY_SAVE_HAT = "ListHats";
    public const string KEY_SAVE_PET = "ListPets";
    public const string KEY_SAVE_MAX_LEVEL = "MaxLevel";
    /// <summary>The screen shake of hits: 1 on (the default when absent), 0 off.</summary>
    public const string KEY_SCREEN_SHAKE = "ScreenShake";

    // The settings screen's own keys (the sound on/off switch shares "Mute" with the menu's toggle).
    /// <summary>Loudness 0 to 100 (absent: 100).</summary>
    public const string KEY_SOUND_VOLUME = "SoundVolume";
    /// <summary>1: the window fills the screen (absent: 0).</summary>
    public const string KEY_FULLSCREEN = "Fullscreen";
    /// <summary>Frames per second the game is held to: 0 follows the display (vsync), else 60, 144 or 300 (absent: 0).</summary>
    public const string KEY_FRAME_RATE_CAP = "FrameRateCap";
    /// <summary>Percent of ad loads that succeed, 0 to 100 (absent: 100): the desktop's house ads fail the
    /// rest, as an ad network without an ad to give does.</summary>
    public const string KEY_AD_FILL_RATE = "AdFillRate";

    // The ad account's identifiers are build configuration: read from the settings file shipped with
    // the game (config/ads.json next to the executable) the first time one is needed.
    public static string AD_SDK_KEY => AdConfig.Current.sdkKey;
    public static string AD_UNIT_BANNER => AdConfig.Current.bannerUnit;
    public static string AD_UNIT_INTERSTITIAL => AdConfig.Current.interstitialUnit;
    public static string AD_UNIT_REWARD => AdConfig.Current.rewardUnit;
}
