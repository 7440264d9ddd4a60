using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>The item catalogue: the authored hat, skin and pet lists, parsed once at start-up.</summary>
public class ItemDataManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static ItemDataManager? Instance;

    /// <summary>Authored JSON texts of the catalogues.</summary>
    public string hatData = "";
    public string skinData = "";
    public string petData = "";
    public ListItemData listHat = new();
    public ListItemData listSkin = new();
    public ListItemData listPet = new();

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Parses the hat, skin and pet catalogues, then loads the player's progress and items.</summary>
    public void LoadData()
    {
        listHat = Parse(hatData, "hat");
        listSkin = Parse(skinData, "skin");
        // Pets are a working type: their catalogue is parsed like the others (an empty text leaves the
        // list as authored on the object).
        if (!string.IsNullOrWhiteSpace(petData)) listPet = Parse(petData, "pet");
        GameManager.Instance?.LoadData();
    }

    /// <summary>A catalogue that cannot be parsed is a build fault: said clearly in the log, and the
    /// game goes on with an empty catalogue rather than crashing.</summary>
    private static ListItemData Parse(string text, string what)
    {
        if (JsonRecords.TryFromJson<ListItemData>(text, out var list, out var error) && list != null)
        {
            list.data ??= new List<ItemData>();
            list.data.RemoveAll(static d => d == null);
            ReportDuplicateIds(list, what);
            return list;
        }
        Log.Error($"The {what} catalogue cannot be read: {error}");
        return new ListItemData();
    }

    /// <summary>Items are worn and looked up by id, so a second item with an id only shows in the shop and
    /// is never worn. Kept (the lists match by position), and said.</summary>
    private static void ReportDuplicateIds(ListItemData list, string what)
    {
        var seen = new HashSet<int>();
        var twice = new List<int>();
        foreach (var d in list.data) if (!seen.Add(d.id) && !twice.Contains(d.id)) twice.Add(d.id);
        if (twice.Count > 0)
            Log.Warning($"The {what} catalogue gives more than one item the same id ({string.Join(", ", twice)}); only the first item with an id can be worn.");
    }
}
