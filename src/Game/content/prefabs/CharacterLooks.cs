using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>Builds one skin's visible parts onto a skeleton: each part is added under its bone and
/// listed in <c>parts</c> (so the skin's object can show and hide them together).</summary>
public delegate void SkinBuilder(Transform[] bones, Color team, List<GameObject> parts);

/// <summary>Builds one hat under <c>hat</c>, an object sitting on the crown of the head (y up, z forward).</summary>
public delegate void HatBuilder(Transform hat, Color team);

/// <summary>
/// The looks a character can wear, by catalogue name. Add a skin or a hat by adding a builder here: the
/// factory makes one object per entry (hidden unless worn) on the character and on its ragdoll.
/// </summary>
public static class CharacterLooks
{
    public const string DefaultSkin = "Classic";
    public const string DefaultHat = "NoHat";

    public const string DefaultPet = "NoPet";

    /// <summary>Skins and hats by catalogue name (the books hold the looks); tests may add their own.</summary>
    public static readonly Dictionary<string, SkinBuilder> Skins = SkinBook.All.ToDictionary(e => e.name, e => SkinBook.Builder(e.name), StringComparer.Ordinal);

    public static readonly Dictionary<string, HatBuilder> Hats = HatBook.All.ToDictionary(e => e.name, e => HatBook.Builder(e.name), StringComparer.Ordinal);

    /// <summary>The crown of the head, in the Head bone's space: where hats sit.</summary>
    public static readonly Vector3 Crown = SkullCenter + new Vector3(0f, HeadRadius * 0.86f, 0f);

    /// <summary>Makes the pet holder: one object per pet of the catalogue, named as the item, hidden but
    /// "no pet". Pets are renderers only (no collider, no body).</summary>
    public static Transform BuildPets(Transform parent, string name = "Pets")
    {
        var holder = Node(parent, name);
        foreach (var (pet, _) in PetBook.All)
        {
            var go = new GameObject(pet);
            go.transform.SetParent(holder, false);
            PetBook.Build(pet, go.transform);
            go.SetActive(pet == DefaultPet);
        }
        return holder;
    }

    // ---- dressing -------------------------------------------------------------------------------------

    /// <summary>Makes the skin and hat holders on a skeleton: one object per entry of the tables, named
    /// as the catalogue item, the defaults shown.</summary>
    internal static (Transform skins, Transform hats) Build(Transform owner, Transform[] bones, Color team)
    {
        var skins = Node(owner, "Skins");
        foreach (var (name, build) in Skins)
        {
            var go = new GameObject(name);
            go.transform.SetParent(skins, false);
            var set = go.AddComponent<SkinSet>();
            build(bones, team, set.parts);
            bool shown = name == DefaultSkin;
            go.SetActive(shown);
            foreach (var p in set.parts) p.SetActive(shown);
        }
        var hats = Node(bones[(int)Bone.Head], "Hats", Crown);
        foreach (var (name, build) in Hats)
        {
            var go = new GameObject(name);
            go.transform.SetParent(hats, false);
            build(go.transform, team);
            go.SetActive(name == DefaultHat);
        }
        return (skins, hats);
    }
}

/// <summary>One skin of a character: its object sits in the skin holder and is named as the catalogue
/// item; its parts live on the bones. Showing or hiding the object shows or hides the parts.</summary>
public sealed class SkinSet : Behaviour
{
    public List<GameObject> parts = new();

    protected override void OnEnable() => ShowParts(true);
    protected override void OnDisable() => ShowParts(false);

    public void ShowParts(bool show)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null) parts[i].SetActive(show);
    }
}

/// <summary>
/// What a character (or its ragdoll) wears: shows the skin and the hat with the given catalogue names
/// and hides the others. The character's look forwards to its ragdoll's, so the body that falls looks
/// the same. Unknown names fall back to the defaults.
/// </summary>
public sealed class CharacterLook : Behaviour
{
    public Transform? skinHolder;
    public Transform? hatHolder;
    /// <summary>The ragdoll's look, dressed alike.</summary>
    public CharacterLook? linked;

    public string skin => Shown(skinHolder) ?? CharacterLooks.DefaultSkin;
    public string hat => Shown(hatHolder) ?? CharacterLooks.DefaultHat;

    // A skin picked while this object was inactive has not shown or hidden its parts yet.
    protected override void OnEnable() => Sync();

    public void Wear(string? skinName, string? hatName)
    {
        Pick(skinHolder, skinName, CharacterLooks.DefaultSkin);
        Pick(hatHolder, hatName, CharacterLooks.DefaultHat);
        Sync();
        if (linked != null && linked != this) linked.Wear(skinName, hatName);
    }

    private static void Pick(Transform? holder, string? name, string fallback)
    {
        if (holder == null) return;
        if (name == null || holder.Find(name) == null) name = fallback;
        for (int i = 0; i < holder.childCount; i++)
        {
            var c = holder.GetChild(i).gameObject;
            c.SetActive(c.name == name);
        }
    }

    private void Sync()
    {
        if (skinHolder == null) return;
        for (int i = 0; i < skinHolder.childCount; i++)
        {
            var c = skinHolder.GetChild(i);
            c.GetComponent<SkinSet>()?.ShowParts(c.gameObject.activeSelf);
        }
    }

    private static string? Shown(Transform? holder)
    {
        if (holder == null) return null;
        for (int i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).gameObject.activeSelf) return holder.GetChild(i).name;
        return null;
    }
}
