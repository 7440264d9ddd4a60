namespace GrimGuess.Game;

/// <summary>One item type's entry in the shop: hands the type's records to its page set.</summary>
public class ListTypeItemInShop : Behaviour
{
    public ListRarityItemInShop? listItem;

    /// <summary>One tile per record, in list order.</summary>
    public void InitItem(List<ItemData> _listItems)
    {
        if (listItem == null) return;
        foreach (var d in _listItems) listItem.InitItem(d);
    }

    public void SetState() => listItem?.SetState();
}
