using System.Globalization;
using System.Text.Json;

namespace GrimGuess.Game;

/// <summary>One item as the model keeps it: what the player owns and has watched for it.</summary>
public sealed record ModelItem(int id, string name, bool unlocked, int numAds, int numAdsWatched);

/// <summary>
/// What the autoplay expects the player to have earned and spent, kept by its own rules, apart from the
/// game's code: the progress the game holds in memory (<see cref="mem"/>), and what must be in the save
/// file (<see cref="disk"/>), which follows memory only where the game saves. Each operation is one thing a
/// player does or sees (a verdict, a payout, a purchase); the driver calls them as it plays, and
/// <see cref="Compare"/> holds the file read back from the disk against <see cref="disk"/>.
/// Two draws are the game's own luck (the chest's prize, the random unlock's): the model knows the items
/// that may come out, and takes the one the file shows if it is exactly one of them.
/// </summary>
public sealed class AutoplayModel
{
    // The rules' numbers.
    public const int LastLevel = 39, LevelBonus = 200, VideoBonus = 800, ShopAdMoney = 300, FirstBonusTarget = 3, BonusStep = 3;
    public static readonly string[] ListKeys = ["ListSkins", "ListHats", "ListPets"];
    public static readonly string[] WornKeys = ["Skin_1", "Skin_2", "Hat_1", "Hat_2", "Pet_1", "Pet_2"];

    /// <summary>The progress fields of one side (memory or disk).</summary>
    public sealed class Progress
    {
        public int money, level, streak, high, bonus, passFive;
        public readonly Dictionary<string, int> worn = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<ModelItem>> lists = new(StringComparer.Ordinal);

        public Progress Clone()
        {
            var c = new Progress { money = money, level = level, streak = streak, high = high, bonus = bonus, passFive = passFive };
            foreach (var (k, v) in worn) c.worn[k] = v;
            foreach (var (k, v) in lists) c.lists[k] = new List<ModelItem>(v);
            return c;
        }
    }

    public Progress mem = new();
    public Progress disk = new();
    /// <summary>The end-of-levels marker ("MaxLevel"), null when absent; written as it is set.</summary>
    public int? marker;
    public bool rated;
    /// <summary>The settings screen's values (null: the key is absent).</summary>
    public int? mute, volume, frameRateCap, fullscreen, screenShake;
    /// <summary>What a wrong verdict keeps for a bought retry: streak, level counter, bonus target.</summary>
    public (int streak, int level, int bonus)? buyBack;
    /// <summary>The levels this build has, with their answers (1 Blue, 2 Red).</summary>
    public readonly IReadOnlyDictionary<int, int> answers;

    /// <summary>A draw whose prize the file will show: the items (list key, index) that may have come out.</summary>
    private List<(string list, int index)>? pendingDraw;
    private string pendingDrawWhat = "";

    public AutoplayModel(IReadOnlyDictionary<int, int> answers) { this.answers = answers; }

    // ---- levels ------------------------------------------------------------------------------------------

    public bool IsBuilt(int level) => level is >= 1 and <= LastLevel && answers.ContainsKey(level);

    /// <summary>The level a counter opens: its own when built, else the next built one; none past the last.</summary>
    public int? PlayTarget(int counter)
    {
        if (counter > LastLevel) return null;
        for (int n = Math.Max(1, counter); n <= LastLevel; n++) if (IsBuilt(n)) return n;
        return null;
    }

    /// <summary>A level is opened from the menu (Play or the picker) or by moving on: the counter names it, unsaved.</summary>
    public void Open(int level) => mem.level = level;

    /// <summary>The verdict. Returns whether the pick was right and whether the rating popup comes first.</summary>
    public (bool right, bool rating) Verdict(int level, int pick)
    {
        bool right = answers.TryGetValue(level, out var answer) && pick == answer;
        if (right)
        {
            if (marker != null) return (true, false);   // every level played: a win changes nothing
            mem.streak++;
            if (mem.high < mem.streak) mem.high = mem.streak;
            LevelAdvance();
            bool rating = !rated && mem.streak % 5 == 0;
            mem.money = AddMoney(mem.money, LevelBonus);
            SaveInfo();
            return (true, rating);
        }
        buyBack = (mem.streak, mem.level, mem.bonus);
        mem.streak = 0;
        mem.bonus = FirstBonusTarget;
        LevelAdvance();
        return (false, false);
    }

    private void LevelAdvance()
    {
        mem.level++;
        if (mem.level > LastLevel) marker = LastLevel;
        SaveInfo();
    }

    /// <summary>The bonus bar has filled (after a right verdict): true when the chest opens.</summary>
    public bool BonusBarFilled()
    {
        bool chest = mem.streak >= 1 && mem.bonus != 0 && mem.streak % mem.bonus == 0;
        if (chest) mem.bonus += BonusStep;
        SaveInfo();
        return chest;
    }

    /// <summary>The money video paid out on the result panel.</summary>
    public void VideoPaid()
    {
        if (marker != null) return;
        mem.money = AddMoney(mem.money, VideoBonus);
        SaveInfo();
    }

    /// <summary>Leaving the result panel for the next level: the level that loads, or null when the
    /// end-of-content popup comes instead.</summary>
    public int? MoveOn()
    {
        if (mem.level > LastLevel)
        {
            mem.level = LastLevel;
            SaveInfo();
            return null;
        }
        if (marker != null) return null;
        return LoadLevel(mem.level);
    }

    /// <summary>A level by its counter: one not built is passed over to the next built one (the counter follows, unsaved).</summary>
    private int? LoadLevel(int level)
    {
        var target = PlayTarget(level);
        if (target is int n) mem.level = n;
        return target;
    }

    /// <summary>The bought retry paid out: the lost streak, level and target come back; that level loads.</summary>
    public int? RetryPaid()
    {
        if (buyBack is not { } b) throw new AutoplayFailure("a retry was paid without a wrong verdict before it");
        mem.streak = b.streak;
        mem.level = b.level;
        mem.bonus = b.bonus;
        SaveInfo();
        return LoadLevel(mem.level);
    }

    /// <summary>The loss accepted: the next level, or null for the end-of-content popup.</summary>
    public int? Restart()
    {
        mem.streak = 0;
        mem.bonus = FirstBonusTarget;
        SaveInfo();
        if (mem.level > LastLevel || marker != null) return MoveOn();
        return LoadLevel(mem.level);
    }

    /// <summary>The chest's ad paid: one locked item that no ads unlock, a skin or a hat, is drawn.</summary>
    public int ChestPaid()
    {
        var candidates = new List<(string, int)>();
        foreach (var key in new[] { "ListSkins", "ListHats" })
        {
            var list = mem.lists[key];
            for (int i = 0; i < list.Count; i++) if (!list[i].unlocked && list[i].numAds <= 0) candidates.Add((key, i));
        }
        if (candidates.Count == 0) return 0;
        pendingDraw = candidates;
        pendingDrawWhat = "the chest's prize";
        return candidates.Count;
    }

    // ---- shop ----------------------------------------------------------------------------------------------

    /// <summary>What the shop shows: the character dressed (1 Blue, 2 Red), an item being tried on (ending
    /// that saves the progress), a random unlock under way (its candidates).</summary>
    public int shopPlayer = 1;
    public bool tryingOn;
    public List<(string list, int index)>? unlockRun;

    /// <summary>A try-on ends (another press, the other character, another tab, leaving): the progress is saved.</summary>
    public void EndTryOn()
    {
        if (!tryingOn) return;
        tryingOn = false;
        SaveInfo();
    }

    public void ChooseCharacter(int player)
    {
        EndTryOn();
        shopPlayer = player;
    }

    public static string WornKey(string list, int player) => list switch
    {
        "ListSkins" => player == 1 ? "Skin_1" : "Skin_2",
        "ListHats" => player == 1 ? "Hat_1" : "Hat_2",
        _ => player == 1 ? "Pet_1" : "Pet_2",
    };

    /// <summary>A tile pressed: an owned item is worn by the character dressed (saved), an ad item is
    /// tried on, a locked one only says so. <paramref name="sameAsTried"/>: the tile tried on right now.</summary>
    public void PressTile(string list, int index, bool sameAsTried)
    {
        if (!sameAsTried) EndTryOn();
        var item = mem.lists[list][index];
        if (item.unlocked)
        {
            mem.worn[WornKey(list, shopPlayer)] = item.id;
            SaveInfo();
        }
        else if (item.numAds >= 1) tryingOn = true;
    }

    /// <summary>An ad watched for an item: counted, and the last one needed unlocks it; its list is saved.</summary>
    public void ItemAdPaid(string list, int index)
    {
        var item = mem.lists[list][index];
        int watched = item.numAdsWatched + 1;
        mem.lists[list][index] = item with { numAdsWatched = watched, unlocked = item.unlocked || watched == item.numAds };
        SaveList(list);
    }

    /// <summary>The random unlock pressed with <paramref name="page"/> in view: the price is paid (saved) and a
    /// locked item of that page will be unlocked after the run. False when nothing happens.</summary>
    public bool RandomUnlock(string list, int page, int price, int perPage)
    {
        if (unlockRun != null || mem.money < price) return false;
        var items = mem.lists[list];
        var candidates = new List<(string, int)>();
        for (int i = page * perPage; i < Math.Min(items.Count, (page + 1) * perPage); i++)
            if (!items[i].unlocked) candidates.Add((list, i));
        if (candidates.Count == 0) return false;
        mem.money -= price;
        SaveInfo();
        EndTryOn();
        unlockRun = candidates;
        return true;
    }

    /// <summary>The run is over: its prize is unlocked and saved, and it is tried on when the run ended by
    /// itself (a run cut short by leaving the page set only unlocks).</summary>
    public void RandomUnlockDone(bool tryOn)
    {
        if (unlockRun == null) return;
        pendingDraw = unlockRun;
        pendingDrawWhat = "the random unlock's prize";
        unlockRun = null;
        if (tryOn) tryingOn = true;
    }

    public void ShopAdPaid()
    {
        mem.money = AddMoney(mem.money, ShopAdMoney);
        SaveInfo();
    }

    /// <summary>The shop closes (or its page set changes): a try-on ends, a run under way delivers at once.</summary>
    public void LeavePageSet()
    {
        EndTryOn();
        RandomUnlockDone(tryOn: false);
    }

    // ---- settings ------------------------------------------------------------------------------------------

    public void SetMute(bool muted) => mute = muted ? 1 : 0;

    /// <summary>The volume slider moved by one key step; the key is written when the value changes.</summary>
    public void StepVolume(int direction)
    {
        int now = volume is int v && v is >= 0 and <= 100 ? v : 100;
        int next = Math.Clamp(now + 10 * direction, 0, 100);
        if (next != now) volume = next;
    }

    public void SetFrameRateCap(int cap, int shown)
    {
        if (cap != shown) frameRateCap = cap;
    }

    public void SetFullscreen(bool on) => fullscreen = on ? 1 : 0;

    public void SetScreenShake(bool on) => screenShake = on ? 1 : 0;

    public void Rate() => rated = true;

    // ---- saves ---------------------------------------------------------------------------------------------

    /// <summary>The progress save: every progress field and the worn items go to the file.</summary>
    public void SaveInfo()
    {
        progressSaved = true;
        disk.money = mem.money;
        disk.level = mem.level;
        disk.streak = mem.streak;
        disk.high = mem.high;
        disk.bonus = mem.bonus;
        disk.passFive = mem.passFive;
        foreach (var (k, v) in mem.worn) disk.worn[k] = v;
    }

    /// <summary>A progress save has happened in this run: from then on every progress key must be in the file.</summary>
    private bool progressSaved;

    public void SaveList(string list) => disk.lists[list] = new List<ModelItem>(mem.lists[list]);

    private static int AddMoney(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    // ---- the file ------------------------------------------------------------------------------------------

    /// <summary>The settings file as written: its int and string values by key.</summary>
    public sealed class SavedFile
    {
        public readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

        public static SavedFile Read(byte[] bytes)
        {
            var f = new SavedFile();
            using var doc = JsonDocument.Parse(bytes);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number) f.ints[p.Name] = p.Value.GetInt32();
                else if (p.Value.ValueKind == JsonValueKind.String) f.texts[p.Name] = p.Value.GetString()!;
            }
            return f;
        }

        public int? Int(string key) => ints.TryGetValue(key, out var v) ? v : null;

        public List<ModelItem>? List(string key)
        {
            if (!texts.TryGetValue(key, out var text)) return null;
            using var doc = JsonDocument.Parse(text);
            var list = new List<ModelItem>();
            foreach (var e in doc.RootElement.GetProperty("data").EnumerateArray())
                list.Add(new ModelItem(e.GetProperty("id").GetInt32(), e.GetProperty("name").GetString() ?? "", e.GetProperty("unlocked").GetBoolean(),
                    e.GetProperty("numAds").GetInt32(), e.GetProperty("numAdsWatched").GetInt32()));
            return list;
        }
    }

    /// <summary>The model as the game starts: what the file holds, and what the game holds in memory after
    /// reading it (the two differ only where the game mends damaged data as it loads).</summary>
    public static AutoplayModel Start(IReadOnlyDictionary<int, int> answers, SavedFile file, GameManager gm)
    {
        var m = new AutoplayModel(answers);
        m.disk.money = file.Int("Money") ?? 0;
        m.disk.level = file.Int("Level") ?? 1;
        m.disk.streak = file.Int("WinStreak") ?? 0;
        m.disk.high = file.Int("HightScore") ?? 0;
        m.disk.bonus = file.Int("Bonus") ?? FirstBonusTarget;
        m.disk.passFive = file.Int("PassFive") ?? 0;
        foreach (var k in WornKeys) if (file.Int(k) is int id) m.disk.worn[k] = id;
        foreach (var k in ListKeys) m.disk.lists[k] = file.List(k) ?? throw new AutoplayFailure($"the game started without saving its item list '{k}'");
        m.marker = file.Int("MaxLevel");
        m.rated = file.texts.ContainsKey("Rated");
        m.mute = file.Int("Mute");
        m.volume = file.Int("SoundVolume");
        m.frameRateCap = file.Int("FrameRateCap");
        m.fullscreen = file.Int("Fullscreen");
        m.screenShake = file.Int("ScreenShake");

        m.mem = m.disk.Clone();
        m.mem.money = gm.currentMoney;
        m.mem.level = gm.currentLevel;
        m.mem.streak = gm.winStreak;
        m.mem.high = gm.hightScores;
        m.mem.bonus = gm.currentBonus;
        m.mem.passFive = gm.passedFiveLevel;
        m.mem.worn["Skin_1"] = gm.currentSkin_1?.id ?? 0;
        m.mem.worn["Skin_2"] = gm.currentSkin_2?.id ?? 0;
        m.mem.worn["Hat_1"] = gm.currentHat_1?.id ?? 0;
        m.mem.worn["Hat_2"] = gm.currentHat_2?.id ?? 0;
        m.mem.worn["Pet_1"] = gm.currentPet_1?.id ?? 0;
        m.mem.worn["Pet_2"] = gm.currentPet_2?.id ?? 0;
        return m;
    }

    /// <summary>The first difference between the file and what it must hold, or null when they agree. A
    /// draw still open is settled here: exactly one of its items must have been unlocked.</summary>
    public string? Compare(SavedFile file)
    {
        if (pendingDraw != null && SettleDraw(file) is string drawProblem) return drawProblem;

        string? Int(string key, int? want)
        {
            var have = file.Int(key);
            return have == want ? null : $"\"{key}\" is {Show(have)} on disk, the model says {Show(want)}";
        }
        var d = disk;
        // Until this run's first progress save a key may be absent (a fresh start, a file of an earlier
        // version) and reads as its default; after it every one must be there.
        bool saved = progressSaved;
        var problem =
            (saved ? Int("Money", d.money) : Default("Money", d.money, 0))
            ?? (saved ? Int("Level", d.level) : Default("Level", d.level, 1))
            ?? (saved ? Int("WinStreak", d.streak) : Default("WinStreak", d.streak, 0))
            ?? (saved ? Int("HightScore", d.high) : Default("HightScore", d.high, 0))
            ?? (saved ? Int("Bonus", d.bonus) : Default("Bonus", d.bonus, FirstBonusTarget))
            ?? (saved ? Int("PassFive", d.passFive) : Default("PassFive", d.passFive, 0))
            ?? Int("MaxLevel", marker)
            ?? Int("Mute", mute)
            ?? Int("SoundVolume", volume)
            ?? Int("FrameRateCap", frameRateCap)
            ?? Int("Fullscreen", fullscreen)
            ?? Int("ScreenShake", screenShake)
            ?? (file.texts.ContainsKey("Rated") != rated ? $"\"Rated\" is {(rated ? "missing" : "there")} on disk, the model says {(rated ? "rated" : "not rated")}" : null);
        if (problem != null) return problem;
        foreach (var k in WornKeys)
        {
            if (!saved && !d.worn.ContainsKey(k)) continue;
            if (Int(k, d.worn.TryGetValue(k, out var w) ? w : null) is string p) return p;
        }
        foreach (var k in ListKeys)
        {
            var have = file.List(k);
            var want = d.lists[k];
            if (have == null) return $"\"{k}\" is missing on disk";
            if (have.Count != want.Count) return $"\"{k}\" holds {have.Count} items on disk, the model {want.Count}";
            for (int i = 0; i < want.Count; i++)
            {
                var (h, w) = (have[i], want[i]);
                if (h.id != w.id || h.unlocked != w.unlocked || h.numAdsWatched != w.numAdsWatched)
                    return $"\"{k}\" item {i} ({w.name}) on disk is {Describe(h)}, the model says {Describe(w)}";
            }
        }
        return null;

        string? Default(string key, int want, int fallback)
        {
            var have = file.Int(key) ?? fallback;
            return have == want ? null : $"\"{key}\" is {have} on disk (not saved in this run yet), the model says {want}";
        }
    }

    private string? SettleDraw(SavedFile file)
    {
        var draw = pendingDraw!;
        var won = new List<(string list, int index, ModelItem item)>();
        foreach (var (list, index) in draw)
        {
            var have = file.List(list);
            if (have == null || index >= have.Count) continue;
            if (have[index].unlocked && !disk.lists[list][index].unlocked) won.Add((list, index, have[index]));
        }
        if (won.Count != 1)
        {
            var elsewhere = new List<string>();
            foreach (var key in ListKeys)
            {
                var have = file.List(key);
                if (have == null) continue;
                for (int k = 0; k < have.Count && k < disk.lists[key].Count; k++)
                    if (have[k].unlocked && !disk.lists[key][k].unlocked && !draw.Contains((key, k))) elsewhere.Add($"{key}[{k}] {have[k].name}");
            }
            return $"{pendingDrawWhat}: {won.Count} of its {draw.Count} possible items ({string.Join(", ", draw.Select(d => $"{d.list}[{d.index}]"))}) were unlocked on disk, not one"
                + (elsewhere.Count > 0 ? $"; unlocked instead: {string.Join(", ", elsewhere)}" : "");
        }
        pendingDraw = null;
        var (l, i, _) = won[0];
        lastPrize = (l, i);
        mem.lists[l][i] = mem.lists[l][i] with { unlocked = true };
        // The chest saves both of its lists; a random unlock the list of its type.
        if (pendingDrawWhat.StartsWith("the chest", StringComparison.Ordinal)) { SaveList("ListSkins"); SaveList("ListHats"); }
        else SaveList(l);
        return null;
    }

    /// <summary>The item the last settled draw gave.</summary>
    public (string list, int index)? lastPrize;

    /// <summary>A draw is waiting for the file to show its prize.</summary>
    public bool drawPending => pendingDraw != null;

    private static string Show(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "absent";
    private static string Describe(ModelItem i) =>
        $"id {i.id}, {(i.unlocked ? "owned" : "locked")}, {i.numAdsWatched}/{i.numAds} ads";
}

/// <summary>The autoplay found a fault: one line saying what.</summary>
public sealed class AutoplayFailure(string reason) : Exception(reason);
