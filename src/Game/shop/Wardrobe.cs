namespace GrimGuess.Game;

/// <summary>
/// The dressing rule every dressed model shares, for one list of item objects (named as the items) and
/// the object shown from it: hide what is shown, find the first object named as the record, remember it
/// and show it. A record no object is named after, or no record at all, shows the list's first object
/// (the catalogue's default: the classic skin, no hat, no pet), so a model is never left bare.
/// </summary>
public static class Wardrobe
{
    public static void Show(List<GameObject> list, ref GameObject? shown, ItemData? item)
    {
        GameObject? found = null;
        if (item != null)
            foreach (var go in list)
                if (go != null && go.name == item.name) { found = go; break; }
        if (found == null && list.Count > 0)
        {
            if (item != null) Log.Warning($"No object is named '{item.name}' on this model; it shows '{list[0]?.name}' instead.");
            found = list[0];
        }
        // What is shown already stays as it is (taking a skin off lets its parts go, to be made again).
        if (shown != null && shown != found) Set(shown, false);
        shown = found;
        if (found != null) Set(found, true);
    }

    /// <summary>The objects under a holder, in order (a model's skins, hats or pets).</summary>
    public static List<GameObject> Children(Transform? holder)
    {
        var list = new List<GameObject>();
        if (holder == null) return list;
        for (int i = 0; i < holder.childCount; i++) list.Add(holder.GetChild(i).gameObject);
        return list;
    }

    /// <summary>The child of <paramref name="holder"/> that is shown, or null.</summary>
    public static GameObject? Shown(Transform? holder)
    {
        if (holder == null) return null;
        for (int i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).gameObject.activeSelf) return holder.GetChild(i).gameObject;
        return null;
    }

    // A skin's parts live on the bones, outside its object: they follow it (also while the model is
    // inactive, when the skin's own enable and disable do not run).
    private static void Set(GameObject go, bool on)
    {
        go.SetActive(on);
        go.GetComponent<SkinSet>()?.ShowParts(on);
    }
}
