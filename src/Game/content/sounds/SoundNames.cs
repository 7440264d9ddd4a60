namespace GrimGuess.Game;

/// <summary>The stable names of the game's sounds (<see cref="GameSounds"/>). Game code refers to sounds only through these.</summary>
public static class SoundNames
{
    // Weapons and hits
    public const string PistolShot = "pistol_shot";
    public const string RifleCrack = "rifle_crack";
    public const string BowTwang = "bow_twang";
    public const string ArrowWhoosh = "arrow_whoosh";
    public const string BulletImpact = "bullet_impact";
    public const string Ricochet = "ricochet";
    public const string Explosion = "explosion";
    public const string BladeSwish = "blade_swish";
    public const string SwordHit = "sword_hit";
    public const string BodyThud = "body_thud";
    public const string ReloadClick = "reload_click";

    // Traps and props
    public const string RopeSnap = "rope_snap";
    public const string StoneDrop = "stone_drop";
    public const string SeesawCreak = "seesaw_creak";
    public const string LaunchPadBoing = "launch_pad_boing";
    public const string FallingWhistle = "falling_whistle";

    // Voices
    public const string DeathCryOw = "death_cry_ow";
    public const string DeathCryAah = "death_cry_aah";
    public const string DeathCryOof = "death_cry_oof";
    public const string DeathCryEek = "death_cry_eek";

    // Verdict, money and menus
    public const string WinJingle = "win_jingle";
    public const string LoseJingle = "lose_jingle";
    public const string CoinTick = "coin_tick";
    public const string CoinTickLow = "coin_tick_low";
    public const string CoinTickHigh = "coin_tick_high";
    public const string UiClick = "ui_click";
    public const string ChestSparkle = "chest_sparkle";

    /// <summary>The death cries, to pick one per death so two deaths in a row rarely sound the same.</summary>
    public static readonly IReadOnlyList<string> DeathCries = [DeathCryOw, DeathCryAah, DeathCryOof, DeathCryEek];

    /// <summary>Coin ticks from low to high, for a count-up that climbs in pitch.</summary>
    public static readonly IReadOnlyList<string> CoinTicks = [CoinTickLow, CoinTick, CoinTickHigh];

    /// <summary>Every name, in the order the bank builds them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        PistolShot, RifleCrack, BowTwang, ArrowWhoosh, BulletImpact, Ricochet, Explosion, BladeSwish, SwordHit,
        BodyThud, ReloadClick, RopeSnap, StoneDrop, SeesawCreak, LaunchPadBoing, FallingWhistle,
        DeathCryOw, DeathCryAah, DeathCryOof, DeathCryEek,
        WinJingle, LoseJingle, CoinTick, CoinTickLow, CoinTickHigh, UiClick, ChestSparkle,
    ];
}
