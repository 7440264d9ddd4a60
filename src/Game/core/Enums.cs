namespace GrimGuess.Game;

/// <summary>A character's weapon; also the index into its weapon list and the animator's "TypeWeapon".</summary>
public enum TypeWeapon { Pistol = 0, Rifle = 1, Bow = 2, Sword = 3, Bomb = 4 }

/// <summary>The action-animation variant of a character.</summary>
public enum TypeAction { Type_1 = 0, Type_2 = 1, Type_3 = 2, Type_4 = 3 }

/// <summary>How a character opens the level when it does not walk in.</summary>
public enum TypeActionWhenBegin { None = 0, Idle = 1, Intro = 2, PoseAction = 3 }

public enum TypeItem { Skin = 0, Hat = 1, Pet = 2 }

public enum RarityItem { Legendary = 0, Unique = 1, Funny = 2 }

/// <summary>What a rewarded ad pays; every caller passes Money.</summary>
public enum TypeReward { None = 0, Money = 1, Item = 2, ItemBonus = 3, Weapon = 4, Treasure = 5, TreasureKey = 6, Retry = 7 }

/// <summary>Ad formats as the analytics log names them.</summary>
public enum TypeAds { Interstitial = 0, Reward = 1, Banner = 2 }
