namespace GrimGuess.Game;

/// <summary>
/// The shop's two characters (index 1 Blue, 2 Red): wears what the shop puts on them and outlines the one
/// being dressed. Each time the shop shows it, it dresses both with their equipped slots, gives each the
/// first weapon of its list, and half a second later outlines the character the shop is dressing.
/// </summary>
public class PreviewModel : Behaviour
{
    public List<GameObject> listSkins_1 = new(), listSkins_2 = new();
    public List<GameObject> listHats_1 = new(), listHats_2 = new();
    public GameObject? currentSkin_1, currentSkin_2;
    public GameObject? currentHat_1, currentHat_2;
    public List<GameObject> listWeapon_1 = new(), listWeapon_2 = new();
    public Outline? outLine_1, outLine_2;
    /// <summary>The pets floating beside each character, named as the items, and the ones shown.</summary>
    public List<GameObject> listPets_1 = new(), listPets_2 = new();
    public GameObject? currentPet_1, currentPet_2;

    protected override void OnEnable()
    {
        SwitchOutline(outLine_1, false);
        SwitchOutline(outLine_2, false);
        ShowFirst(listWeapon_1);
        ShowFirst(listWeapon_2);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            LoadSkin(gm.currentSkin_1, gm.currentSkin_2);
            LoadHat(gm.currentHat_1, gm.currentHat_2);
            LoadPets(gm.currentPet_1, gm.currentPet_2);
        }
        Invoke(nameof(SetOutLineStart), 0.5f);
    }

    protected override void OnDisable()
    {
        foreach (var w in listWeapon_1) w?.SetActive(false);
        foreach (var w in listWeapon_2) w?.SetActive(false);
    }

    private static void ShowFirst(List<GameObject> list)
    {
        if (list.Count > 0 && list[0] != null) list[0].SetActive(true);
    }

    private static void SwitchOutline(Outline? o, bool on)
    {
        if (o != null) o.isOn = on;
    }

    public void LoadSkin(ItemData? _skin1, ItemData? _skin2)
    {
        Wardrobe.Show(listSkins_1, ref currentSkin_1, _skin1);
        Log.Info(_skin2?.name ?? "");
        Wardrobe.Show(listSkins_2, ref currentSkin_2, _skin2);
    }

    public void LoadHat(ItemData? _hat1, ItemData? _hat2)
    {
        Wardrobe.Show(listHats_1, ref currentHat_1, _hat1);
        Wardrobe.Show(listHats_2, ref currentHat_2, _hat2);
    }

    /// <summary>Both characters' pets (pets are a working type here: the shop puts them on).</summary>
    public void LoadPets(ItemData? _pet1, ItemData? _pet2)
    {
        Wardrobe.Show(listPets_1, ref currentPet_1, _pet1);
        Wardrobe.Show(listPets_2, ref currentPet_2, _pet2);
    }

    /// <summary>Shows the pet with this id beside the character the shop is dressing; the other keeps its own.</summary>
    public void LoadPet(int _id)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var pet = gm.GetPetData(_id);
        if (CurrentPlayer == 1) LoadPets(pet, gm.currentPet_2);
        else LoadPets(gm.currentPet_1, pet);
    }

    private static int CurrentPlayer => ItemShopManager.Instance?.currentIdPlayer ?? 1;

    /// <summary>Outlines Blue when <paramref name="_id"/> is 1, otherwise Red: one of the two always is.</summary>
    public void SetOutLine(int _id)
    {
        SwitchOutline(outLine_1, _id == 1);
        SwitchOutline(outLine_2, _id != 1);
    }

    public void SetOutLineStart() => SetOutLine(CurrentPlayer);

    // Kept for the animation events and controls that name them; they do nothing.
    public void ShowAnimGun() { }
    public void ShowAnimKnife() { }
    public void ShowEffectLevelUp() { }
    public void StopAttack() { }
    public void ReturnObject() { }
}
