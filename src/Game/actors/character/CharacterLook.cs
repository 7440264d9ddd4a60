namespace GrimGuess.Game;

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
