namespace GrimGuess.Game;

/// <summary>The shop screen shown over the main menu. This build has none yet: the start sequence's
/// shop step and the menu's shop button find no shop (<see cref="GameManager.itemShopManager"/> is not
/// set) and the button says the shop is coming.</summary>
public class ItemShopManager : Behaviour
{
    /// <summary>Builds the shop's pages (the start sequence calls it once).</summary>
    public virtual void LoadItem() { }

    /// <summary>Opens the shop over the menu.</summary>
    public virtual void Show() { }
}
