namespace GrimGuess.Game;

/// <summary>
/// One character of the main menu (there are two, Blue and Red): wears its character's equipped skin,
/// hat and pet, and holds a weapon picked at random when it is created, in the pose that goes with it.
/// Leaving the shop dresses it again; the weapon stays until the menu is left.
/// </summary>
public class PlayerMenu : Behaviour
{
    /// <summary>Weapon objects in the hand; the first four match weapon kinds 0 to 3.</summary>
    public List<GameObject> listWeapon = new();
    public List<GameObject> listFace = new();
    public List<GameObject> listHat = new();
    public GameObject? currentFace, currentHat;
    public Animator? mAnimator;
    /// <summary>1 Blue, any other value Red.</summary>
    public int id;
    /// <summary>The pet objects beside the character, named as the items, and the one shown.</summary>
    public List<GameObject> listPet = new();
    public GameObject? currentPet;

    protected override void Awake()
    {
        int weapon = Rand.Range(0, 4);
        for (int i = 0; i < listWeapon.Count; i++) if (listWeapon[i] != null) listWeapon[i].SetActive(i == weapon);
        if (mAnimator != null)
        {
            mAnimator.SetInteger("TypeWeapon", weapon);
            mAnimator.SetTrigger("Idle");
        }
        LoadNewLayout();
    }

    /// <summary>Dresses the character with its equipped slots again; the weapon stays.</summary>
    public void LoadNewLayout()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        LoadFace(id == 1 ? gm.currentSkin_1 : gm.currentSkin_2);
        LoadHat(id == 1 ? gm.currentHat_1 : gm.currentHat_2);
        LoadPet(id == 1 ? gm.currentPet_1 : gm.currentPet_2);
    }

    public void LoadFace(ItemData? _skin) => Wardrobe.Show(listFace, ref currentFace, _skin);
    public void LoadHat(ItemData? _skin) => Wardrobe.Show(listHat, ref currentHat, _skin);
    public void LoadPet(ItemData? _pet) => Wardrobe.Show(listPet, ref currentPet, _pet);
}
