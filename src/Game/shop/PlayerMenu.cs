using GrimGuess.Platform.Animation;

namespace GrimGuess.Game;

/// <summary>
/// One character of the main menu (there are two, Blue and Red): wears its character's equipped skin and
/// hat, and holds a weapon picked at random when it is created, in the idle pose that goes with it
/// (the controller's "TypeWeapon"). Leaving the shop dresses it again; the weapon stays until the menu
/// is left.
/// </summary>
public class PlayerMenu : Behaviour
{
    /// <summary>Weapon objects in the hand; the first four match weapon kinds 0 to 3.</summary>
    public List<GameObject> listWeapon = new();
    /// <summary>Skin objects, named as the items.</summary>
    public List<GameObject> listFace = new();
    /// <summary>Hat objects, named as the items.</summary>
    public List<GameObject> listHat = new();
    public GameObject? currentFace, currentHat;
    public Animator? mAnimator;
    /// <summary>1 Blue, any other value Red.</summary>
    public int id;

    protected override void Awake()
    {
        int weapon = Rand.Range(0, 4);
        if (weapon < listWeapon.Count && listWeapon[weapon] != null) listWeapon[weapon].SetActive(true);
        mAnimator?.SetInteger("TypeWeapon", weapon);
        LoadNewLayout();
    }

    /// <summary>Dresses the character with its equipped slots again; the weapon stays.</summary>
    public void LoadNewLayout()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var skin = id == 1 ? gm.currentSkin_1 : gm.currentSkin_2;
        var hat = id == 1 ? gm.currentHat_1 : gm.currentHat_2;
        if (skin != null) LoadFace(skin);
        if (hat != null) LoadHat(hat);
    }

    public void LoadFace(ItemData _skin) => Show(listFace, ref currentFace, _skin);
    public void LoadHat(ItemData _skin) => Show(listHat, ref currentHat, _skin);

    /// <summary>Hides the object shown and shows the first one named as the item. A model without an
    /// object of that name keeps what it shows, so it is never left bare.</summary>
    internal static void Show(List<GameObject> list, ref GameObject? shown, ItemData item)
    {
        GameObject? found = null;
        foreach (var o in list) if (o != null && o.name == item.name) { found = o; break; }
        if (found == null)
        {
            Log.Warning($"No model object named '{item.name}'; the character keeps '{shown?.name}'.");
            return;
        }
        shown?.SetActive(false);
        shown = found;
        found.SetActive(true);
    }
}
