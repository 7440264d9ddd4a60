using System.Collections;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// The player's progress for the whole run: level counter, money, streak, high score, bonus target,
/// worn items and item lists, moved to and from the settings store. Other screens change the public
/// fields directly and then call <see cref="SaveInfo"/>.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static GameManager? Instance;

    public int currentLevel;
    public int passedFiveLevel;
    public bool isMaxLevel;
    public int winStreak;
    public int hightScores;
    public int currentBonus;
    public int winStreakTmp;
    public int currentLevelTmp;
    public int currentBonusTmp;
    public ItemData? currentSkin_1, currentSkin_2;
    public ItemData? currentHat_1, currentHat_2;
    /// <summary>The pet floating beside Blue (1) and Red (2); the record with id 0 is "no pet".</summary>
    public ItemData? currentPet_1, currentPet_2;
    public ListItemData listHat = new(), listSkin = new(), listPet = new();
    public SpriteAtlas? hatsSpriteAtlas, SkinsSpriteAtlas, petsSpriteAtlas;
    /// <summary>The shop screen, built by the start sequence and opened by the menu's shop button.</summary>
    public ItemShopManager? itemShopManager;
    public int currentMoney;

    /// <summary>Scene opened at the end of the start sequence.</summary>
    [NonSerialized] public string sceneAfterStart = "MainMenu";
    /// <summary>When above 0, the level counter names this level once progress is read (see <see cref="ServiceOptions.levelAfterStart"/>).</summary>
    [NonSerialized] public int levelAfterStart;
    /// <summary>Run the start sequence when the object starts (tests build the services without it).</summary>
    [NonSerialized] public bool startSequenceOnStart = true;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this || !startSequenceOnStart) return;
        StartCoroutine(StartSequence());
    }

    /// <summary>Start-up: catalogue and progress, ads, analytics, shop, sound setting, the end-of-levels
    /// marker of an earlier version, then the menu. One 0.1 s wait reused for every pause.</summary>
    private IEnumerator StartSequence()
    {
        var wait = new WaitForSeconds(0.1f);
        Application.targetFrameRate = 300;
        // The player's display and sound settings take over from the defaults at once.
        GameSettings.Apply();
        ItemDataManager.Instance?.LoadData();
        if (levelAfterStart > 0) currentLevel = levelAfterStart;
        // The item icons, drawn from the items' own models into one atlas per type (named
        // placeholders when nothing draws frames); the shop's tiles take them in step 4. Set up in the
        // next frame, inside the first pause, so that the pause is not put off by it.
        IconStudio? icons = null;
        bool iconsSetUp = false;
        StartCoroutine(NextFrame(() => { icons = ItemIcons.Build(this); iconsSetUp = true; }));
        yield return wait;

        AddLoading(0.1f);
        AdManager.Instance?.RequestAdsAtStartGame();
        yield return wait;

        AddLoading(0.1f);
        FireBaseManager.Instance?.InitFireBase();
        yield return wait;

        AddLoading(0.1f);
        itemShopManager?.LoadItem();
        yield return wait;

        // The icons are drawn over the pauses; the studio goes with this scene, so the last of them first.
        while (!iconsSetUp || icons is { done: false }) yield return null;
        AddLoading(0.2f);
        AudioListener.volume = Prefs.GetInt("Mute", 0) > 0 ? 0f : 1f;
        EndOfLevelsStep();
        LoadScenenAsync();
    }

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    /// <summary>An end-of-levels marker written by an earlier version, when the game had fewer levels: the
    /// marker goes, and the player carries on at the first level added since (the marker's value + 1, at
    /// least level 1). The counter is saved with the next progress save. A marker of this version (the last
    /// level, or more) stays as it is.</summary>
    public void EndOfLevelsStep()
    {
        if (!Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL)) return;
        var stored = Stored(Constant.KEY_SAVE_MAX_LEVEL);
        int marker = Prefs.GetInt(Constant.KEY_SAVE_MAX_LEVEL, 0);
        if (marker > Constant.MAX_LEVEL)
            Log.Warning($"The end-of-levels marker \"{Constant.KEY_SAVE_MAX_LEVEL}\" = {stored} is above the {Constant.MAX_LEVEL} levels there are; kept: every level counts as played.");
        if (marker >= Constant.MAX_LEVEL) return;
        Prefs.DeleteKey(Constant.KEY_SAVE_MAX_LEVEL);
        Prefs.Save();
        currentLevel = Math.Max(1, marker + 1);
        Log.Info($"The end-of-levels marker \"{Constant.KEY_SAVE_MAX_LEVEL}\" = {stored} is below the {Constant.MAX_LEVEL} levels there are now (an earlier version, or damage): removed it; the level counter is {currentLevel}.");
    }

    private static void AddLoading(float amount)
    {
        var s = SplashScreen.Instance;
        if (s != null && s.sliderLoading != null) s.sliderLoading.value += amount;
    }

    /// <summary>Opens the menu (at once, despite the name).</summary>
    public void LoadScenenAsync() => SceneManager.LoadScene(sceneAfterStart);

    /// <summary>Opens the shop over the menu (the menu's shop button).</summary>
    public void ShowSkinScene() => itemShopManager?.Show();

    // ---- progress -----------------------------------------------------------------------------------

    /// <summary>Reads the progress (each key with its default, in this order), then the item lists and worn items.</summary>
    public void LoadData()
    {
        currentMoney = Prefs.GetInt(Constant.KEY_MONEY, 0);
        currentLevel = Prefs.GetInt(Constant.KEY_LEVEL, 1);
        winStreak = Prefs.GetInt(Constant.KEY_WIN_STREAK, 0);
        hightScores = Prefs.GetInt(Constant.KEY_HIGHT_SCORE, 0);
        passedFiveLevel = Prefs.GetInt(Constant.KEY_PASS_FIVE_LEVEL, 0);
        currentBonus = Prefs.GetInt(Constant.KEY_BONUS, Constant.BONUS_TARGET);
        ReportOddProgress();

        listSkin = ReadList(Constant.KEY_SAVE_SKIN);
        listHat = ReadList(Constant.KEY_SAVE_HAT);
        listPet = ReadList(Constant.KEY_SAVE_PET);
        LoadDataFromMainData();
        currentSkin_1 = WornOrDefault(GetSkinData(Prefs.GetInt(Constant.KEY_SKIN_1, 0)), listSkin, Constant.KEY_SKIN_1);
        currentSkin_2 = WornOrDefault(GetSkinData(Prefs.GetInt(Constant.KEY_SKIN_2, 0)), listSkin, Constant.KEY_SKIN_2);
        currentHat_1 = WornOrDefault(GetHatData(Prefs.GetInt(Constant.KEY_HAT_1, 0)), listHat, Constant.KEY_HAT_1);
        currentHat_2 = WornOrDefault(GetHatData(Prefs.GetInt(Constant.KEY_HAT_2, 0)), listHat, Constant.KEY_HAT_2);
        currentPet_1 = WornOrDefault(GetPetData(Prefs.GetInt(Constant.KEY_PET_1, 0)), listPet, Constant.KEY_PET_1);
        currentPet_2 = WornOrDefault(GetPetData(Prefs.GetInt(Constant.KEY_PET_2, 0)), listPet, Constant.KEY_PET_2);
        SaveHats();
        SaveSkins();
        SavePets();
    }

    /// <summary>Stored values are used as they are (the player's progress is never changed behind their back),
    /// but values no play can produce are worth a line in the log: a damaged or hand-edited file.</summary>
    private void ReportOddProgress()
    {
        var odd = new List<string>();
        void Check(string key, int value, int min, int max, string range)
        {
            if (Prefs.HasKey(key) && Prefs.GetInt(key, int.MinValue) == int.MinValue && Prefs.GetInt(key, 0) == 0)
                odd.Add($"\"{key}\" holds the text {Stored(key)}, not a number (read as {value})");
            else if (value < min || value > max) odd.Add($"\"{key}\" = {value} ({range})");
        }
        Check(Constant.KEY_LEVEL, currentLevel, 1, Constant.MAX_LEVEL + 1, $"levels run from 1 to {Constant.MAX_LEVEL}");
        Check(Constant.KEY_MONEY, currentMoney, 0, int.MaxValue, "never negative in play");
        Check(Constant.KEY_WIN_STREAK, winStreak, 0, int.MaxValue, "never negative in play");
        Check(Constant.KEY_HIGHT_SCORE, hightScores, 0, int.MaxValue, "never negative in play");
        Check(Constant.KEY_BONUS, currentBonus, 1, int.MaxValue, "no chest opens below 1");
        if (odd.Count > 0) Log.Warning($"Saved progress out of its usual range, kept as it is: {string.Join("; ", odd)}.");
    }

    /// <summary>A stored value as the log shows it: a number, or a text in quotes.</summary>
    private static string Stored(string key) =>
        Prefs.GetInt(key, int.MinValue) is var n && n != int.MinValue ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"\"{Prefs.GetString(key)}\"";

    /// <summary>A saved list, or an empty one. A list that cannot be read is kept aside under
    /// "&lt;key&gt;.unreadable" (never silently lost) and the player's list starts from the catalogue.</summary>
    private static ListItemData ReadList(string key)
    {
        if (!Prefs.HasKey(key)) return new ListItemData();
        var text = Prefs.GetString(key);
        if (JsonRecords.TryFromJson<ListItemData>(text, out var list, out var error) && list != null)
        {
            list.data ??= new List<ItemData>();
            list.data.RemoveAll(static d => d == null);
            return list;
        }
        Log.Error($"Saved item list '{key}' cannot be read ({error}); it is kept as '{key}.unreadable' and the list starts from the catalogue.");
        Prefs.SetString(key + ".unreadable", text);
        return new ListItemData();
    }

    /// <summary>A worn id that no record carries would leave the slot empty and break every save;
    /// the record with id 0 (or the first record) stands in, and the log says so.</summary>
    private static ItemData? WornOrDefault(ItemData? found, ListItemData list, string key)
    {
        if (found != null) return found;
        if (list.data.Count == 0) return null;
        ItemData? fallback = null;
        foreach (var d in list.data) if (d.id == 0) { fallback = d; break; }
        fallback ??= list.data.Count > 0 ? list.data[0] : null;
        Log.Warning($"The item saved under '{key}' ({Prefs.GetInt(key, 0)}) is not in the catalogue; wearing '{fallback?.name}' instead.");
        return fallback;
    }

    /// <summary>Merges each player's list with its catalogue by position: new catalogue entries are
    /// appended, existing records take the catalogue's price and ad count and keep the rest.</summary>
    private void LoadDataFromMainData()
    {
        var catalogue = ItemDataManager.Instance;
        Merge(catalogue?.listHat, listHat, Constant.KEY_SAVE_HAT);
        Merge(catalogue?.listSkin, listSkin, Constant.KEY_SAVE_SKIN);
        Merge(catalogue?.listPet, listPet, Constant.KEY_SAVE_PET);
    }

    private static void Merge(ListItemData? c, ListItemData p, string key)
    {
        if (c == null) return;
        ReportUnknownIds(c, p, key);
        for (int i = 0; i < c.data.Count; i++)
        {
            if (i == p.data.Count) p.data.Add(c.data[i]);
            else if (i < p.data.Count)
            {
                p.data[i].price = c.data[i].price;
                p.data[i].numAds = c.data[i].numAds;
            }
        }
    }

    /// <summary>Saved records whose id the catalogue does not carry (a damaged list, or an item taken out of the
    /// game) stay where they are, since the lists match by position; the log names them.</summary>
    private static void ReportUnknownIds(ListItemData catalogue, ListItemData saved, string key)
    {
        if (catalogue.data.Count == 0) return;   // an unreadable catalogue is reported by itself
        var known = new HashSet<int>();
        foreach (var d in catalogue.data) known.Add(d.id);
        var unknown = new List<int>();
        foreach (var d in saved.data) if (!known.Contains(d.id) && !unknown.Contains(d.id)) unknown.Add(d.id);
        if (unknown.Count > 0)
            Log.Warning($"Saved item list '{key}' holds ids the catalogue does not know ({string.Join(", ", unknown)}); they are kept as saved.");
    }

    /// <summary>Writes every saved progress field in a fixed order, then flushes the store.</summary>
    public void SaveInfo()
    {
        Prefs.SetInt(Constant.KEY_MONEY, currentMoney);
        Prefs.SetInt(Constant.KEY_LEVEL, currentLevel);
        Prefs.SetInt(Constant.KEY_WIN_STREAK, winStreak);
        Prefs.SetInt(Constant.KEY_PASS_FIVE_LEVEL, passedFiveLevel);
        Prefs.SetInt(Constant.KEY_BONUS, currentBonus);
        Prefs.SetInt(Constant.KEY_HIGHT_SCORE, hightScores);
        Prefs.SetInt(Constant.KEY_SKIN_1, currentSkin_1?.id ?? 0);
        Prefs.SetInt(Constant.KEY_SKIN_2, currentSkin_2?.id ?? 0);
        Prefs.SetInt(Constant.KEY_HAT_1, currentHat_1?.id ?? 0);
        Prefs.SetInt(Constant.KEY_HAT_2, currentHat_2?.id ?? 0);
        Prefs.SetInt(Constant.KEY_PET_1, currentPet_1?.id ?? 0);
        Prefs.SetInt(Constant.KEY_PET_2, currentPet_2?.id ?? 0);
        Prefs.Save();
    }

    /// <summary>Adds money (saturating at the largest balance instead of wrapping) and saves.</summary>
    public void GetMoney(int _money)
    {
        currentMoney = Money.Add(currentMoney, _money);
        SaveInfo();
    }

    /// <summary>Opens the prize chest when the streak is a positive multiple of the bonus target
    /// (the target is raised by <see cref="Constant.BONUS_TARGET_STEP"/> first); saves in every case.</summary>
    public void GetProcessBonus()
    {
        if (winStreak >= 1 && currentBonus != 0 && winStreak % currentBonus == 0)
        {
            currentBonus += Constant.BONUS_TARGET_STEP;
            GetBonus();
        }
        SaveInfo();
    }

    public void GetBonus() => UIManager.Instance?.OnFullBonus();

    // ---- items ----------------------------------------------------------------------------------------

    public ItemData? GetSkinData(int _id) => FirstWithId(listSkin, _id);
    public ItemData? GetHatData(int _id) => FirstWithId(listHat, _id);
    public ItemData? GetPetData(int _id) => FirstWithId(listPet, _id);

    /// <summary>The worn skin, hat or pet of a character (1 Blue, any other value Red).</summary>
    public ItemData? Worn(TypeItem type, int player) => type switch
    {
        TypeItem.Skin => player == 1 ? currentSkin_1 : currentSkin_2,
        TypeItem.Hat => player == 1 ? currentHat_1 : currentHat_2,
        _ => player == 1 ? currentPet_1 : currentPet_2,
    };

    private static ItemData? FirstWithId(ListItemData list, int id)
    {
        foreach (var d in list.data) if (d.id == id) return d;
        return null;
    }

    public void SaveSkins() => SaveList(Constant.KEY_SAVE_SKIN, listSkin);
    public void SaveHats() => SaveList(Constant.KEY_SAVE_HAT, listHat);
    public void SavePets() => SaveList(Constant.KEY_SAVE_PET, listPet);

    private static void SaveList(string key, ListItemData list)
    {
        Prefs.SetString(key, JsonRecords.ToJson(list));
        Prefs.Save();
    }

    /// <summary>The prize chest's draw: one locked item that is not an ad item, skins first then hats,
    /// each equally likely; unlocked and both lists saved. None when nothing is left to draw.</summary>
    public ItemData? GetRandomBonusReward()
    {
        var candidates = new List<ItemData>();
        foreach (var d in listSkin.data) if (!d.unlocked && d.numAds <= 0) candidates.Add(d);
        foreach (var d in listHat.data) if (!d.unlocked && d.numAds <= 0) candidates.Add(d);
        if (candidates.Count == 0) return null;
        var pick = candidates[Rand.Range(0, candidates.Count)];
        pick.unlocked = true;
        SaveSkins();
        SaveHats();
        return pick;
    }

    /// <summary>The icon of a record, found by identity in the skin, hat and pet lists.</summary>
    public Sprite? GetSprite(ItemData _item)
    {
        if (listSkin.data.Exists(d => ReferenceEquals(d, _item))) return SkinsSpriteAtlas?.GetSprite(_item.name);
        if (listHat.data.Exists(d => ReferenceEquals(d, _item))) return hatsSpriteAtlas?.GetSprite(_item.name);
        if (listPet.data.Exists(d => ReferenceEquals(d, _item))) return petsSpriteAtlas?.GetSprite(_item.name);
        return null;
    }

    public Sprite? GetSprite(string _name, TypeItem _type) => _type switch
    {
        TypeItem.Skin => SkinsSpriteAtlas?.GetSprite(_name),
        TypeItem.Hat => hatsSpriteAtlas?.GetSprite(_name),
        TypeItem.Pet => petsSpriteAtlas?.GetSprite(_name),
        _ => null,
    };
}
