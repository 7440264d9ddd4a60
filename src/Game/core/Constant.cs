namespace GrimGuess.Game;

/// <summary>The game-wide table of fixed values and the names of every progress key in the settings store.</summary>
public static class Constant
{
    public const int MAX_LEVEL = 39;
    public const int LEVEL_BONUS_MONEY = 200;
    public const string ANIM_JUMP = "Jump";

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

    // The ad account's identifiers are build configuration: read from the settings file shipped with
    // the game (config/ads.json next to the executable) the first time one is needed.
    public static string AD_SDK_KEY => AdConfig.Current.sdkKey;
    public static string AD_UNIT_BANNER => AdConfig.Current.bannerUnit;
    public static string AD_UNIT_INTERSTITIAL => AdConfig.Current.interstitialUnit;
    public static string AD_UNIT_REWARD => AdConfig.Current.rewardUnit;
}
