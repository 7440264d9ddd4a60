namespace GrimGuess.Game;

/// <summary>A tile's colour and label by its item's rarity (a look only: no rule reads the rarity).</summary>
public class RarityLook : Behaviour
{
    public Image? panel;
    public Text? label;
    /// <summary>By rarity value: Legendary, Unique, Funny.</summary>
    public Color[] colors = [];
    public string[] names = [];

    public void Show(int rarity)
    {
        if (panel != null && rarity >= 0 && rarity < colors.Length) panel.color = colors[rarity];
        if (label != null && rarity >= 0 && rarity < names.Length) label.text = names[rarity];
    }
}
