namespace GrimGuess.Game;

/// <summary>Dresses a model (a level character, its ragdoll) with its character's worn skin once,
/// when the model is created.</summary>
public class LoadCurrentFace : Behaviour
{
    public List<GameObject> listFace = new();
    public GameObject? currentFace;
    /// <summary>1 Blue, any other value Red.</summary>
    public int id;

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        LoadFace(id == 1 ? gm.currentSkin_1 : gm.currentSkin_2);
    }

    public void LoadFace(ItemData? _skin)
    {
        Wardrobe.Show(listFace, ref currentFace, _skin);
        // A ragdoll asked to show its skin again shows the one it wears.
        if (GetComponent<Ragdoll>() is { } ragdoll) ragdoll.currentSkin = currentFace;
    }
}

/// <summary>Dresses a model with its character's worn hat each time the model is enabled, so a model
/// hidden and shown again picks up a hat changed in between.</summary>
public class LoadCurrentHat : Behaviour
{
    public List<GameObject> listHat = new();
    public GameObject? currentHat;
    /// <summary>1 Blue, any other value Red.</summary>
    public int id;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        LoadFace(id == 1 ? gm.currentHat_1 : gm.currentHat_2);
    }

    /// <summary>Shows one hat (the name is the one the scenes call).</summary>
    public void LoadFace(ItemData? _skin) => Wardrobe.Show(listHat, ref currentHat, _skin);
}

/// <summary>Dresses a pet holder with its character's worn pet each time it is enabled.</summary>
public class LoadCurrentPet : Behaviour
{
    public List<GameObject> listPet = new();
    public GameObject? currentPet;
    /// <summary>1 Blue, any other value Red.</summary>
    public int id;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        LoadPet(id == 1 ? gm.currentPet_1 : gm.currentPet_2);
    }

    public void LoadPet(ItemData? _pet) => Wardrobe.Show(listPet, ref currentPet, _pet);
}
