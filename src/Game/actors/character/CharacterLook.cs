namespace GrimGuess.Game;

/// <summary>One skin of a character: its object sits in the skin holder and is named as the catalogue
/// item; its parts live on the bones. Showing or hiding the object shows or hides the parts. A model lists
/// every skin of the catalogue, but only the one worn has parts: they are made by <see cref="build"/> when
/// the skin is first shown and let go when it is taken off (its object hidden), so that a model does not
/// keep every skin's meshes for as long as it lives. Hiding the whole model keeps them.</summary>
public sealed class SkinSet : Behaviour
{
    public List<GameObject> parts = new();
    /// <summary>What makes the parts on <see cref="bones"/> in <see cref="team"/>'s colour; without it the
    /// parts are given and stay.</summary>
    public SkinBuilder? build;
    public Transform[]? bones;
    public Color team;
    private bool made;

    /// <summary>Whether the parts are there (given, or made and not let go since).</summary>
    public bool hasParts => build == null || made;

    protected override void OnEnable() => ShowParts(true);
    protected override void OnDisable() => ShowParts(false);

    public void ShowParts(bool show)
    {
        if (show && !made && build != null && bones != null)
        {
            build(bones, team, parts);
            made = true;
            WornLooks.PutOnLayer(gameObject, parts);
            WornLooks.Made();
        }
        else if (!show && made && !gameObject.activeSelf)
        {
            Release();
            return;
        }
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null) parts[i].SetActive(show);
    }

    /// <summary>Takes the parts away (hidden at once, destroyed at the end of the frame); made again if
    /// the skin is shown again.</summary>
    private void Release()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] == null) continue;
            parts[i].SetActive(false);
            Destroy(parts[i]);
        }
        parts.Clear();
        made = false;
    }
}

/// <summary>One hat of a character: its object sits in the hat holder, named as the catalogue item, and
/// its pieces under it are made by <see cref="build"/> when it is first shown on an active model and let go
/// when it is taken off (its object hidden), like a <see cref="SkinSet"/>'s parts.</summary>
public sealed class HatSet : Behaviour
{
    public HatBuilder? build;
    public Color team;
    private bool made;

    public bool hasPieces => made;

    protected override void OnEnable()
    {
        if (made || build == null) return;
        build(transform, team);
        made = true;
        for (int i = 0; i < transform.childCount; i++) WornLooks.PutOnLayer(gameObject, transform.GetChild(i).gameObject);
        WornLooks.Made();
    }

    protected override void OnDisable()
    {
        if (!made || gameObject.activeSelf) return;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var piece = transform.GetChild(i).gameObject;
            piece.SetActive(false);
            Destroy(piece);
        }
        made = false;
    }
}

/// <summary>Counts the looks made on models after they were built (a skin or a hat put on), so that what
/// watches a scene's renderers can pick up the new ones. Counted per thread: a runtime runs on one thread,
/// and what a warm-up builds in its own runtime on a worker thread is no concern of the game's scenes.</summary>
public static class WornLooks
{
    [ThreadStatic] private static int made;
    public static int version => made;
    internal static void Made() => made++;

    /// <summary>A look made on a model in a studio of its own (the shop's preview) goes on the studio's
    /// layer, out of shadows, as the rest of the model was put when it was built.</summary>
    internal static void PutOnLayer(GameObject model, GameObject look)
    {
        if (model.layer != 0) Layers.Put(look, model.layer);
    }

    internal static void PutOnLayer(GameObject model, List<GameObject> looks)
    {
        for (int i = 0; i < looks.Count; i++) PutOnLayer(model, looks[i]);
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
