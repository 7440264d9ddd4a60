using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A burst of coins that fly to the money counter, each carrying a share of the gain.</summary>
public class EffectDiamond : Behaviour
{
    public GameObject[] arrayDiamond = [];
    public int numPerDiamond;
    public GameObject? textDiamond;

    public void StartEffect() => ShowDiamondFly();

    /// <summary>Every coin takes this landing callback; call it right after <see cref="StartEffect"/>.</summary>
    public void SetOnCompleteJump(Action<int> callback)
    {
        foreach (var coin in arrayDiamond)
        {
            var fly = coin != null ? coin.GetComponent<DiamondFly>() : null;
            if (fly != null) fly.OnCompleteJump = callback;
        }
    }

    /// <summary>Coins still flying from an earlier burst keep flying; only waiting ones take off.</summary>
    private void ShowDiamondFly()
    {
        if (textDiamond != null) textDiamond.SetActive(false);
        foreach (var coin in arrayDiamond)
        {
            if (coin == null) continue;
            var fly = coin.GetComponent<DiamondFly>();
            if (fly != null) fly.diamond = numPerDiamond;
            coin.SetActive(true);
        }
    }
}
