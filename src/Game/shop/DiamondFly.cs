using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// One coin of a burst. Each time it is activated it starts at a scattered point near its origin,
/// waits a random moment, swings along a curve to the counter, reports its value and hides itself.
/// </summary>
public class DiamondFly : Behaviour
{
    public RectTransform? rTransform;
    /// <summary>Landing point in the local space of the coin's parent.</summary>
    public Vector3 des;
    public float speed;
    public float amountPos;
    /// <summary>Upper end of the random take-off delay.</summary>
    public float timeStart = 0.8f;
    public int diamond;
    public float pointOriginY;
    [NonSerialized] public Action<int>? OnCompleteJump;

    protected override void OnEnable()
    {
        var rt = rTransform ?? transform as RectTransform;
        if (rt == null) return;
        rt.anchoredPosition = new Vector2(0f, pointOriginY);
        rt.anchoredPosition += new Vector2(Rand.Range(-amountPos, amountPos), Rand.Range(-50, 50));
        // Every flight draws its delay from the authored range, so repeated bursts keep their spread.
        float wait = Rand.Range(0.2f, timeStart);
        var l = rt.localPosition;
        int c = Rand.Range(200, 300);
        int d = Rand.Range(-1, 2);
        int f = Rand.Range(-100, 100);
        var control = new Vector3((des.X + l.X) / 2f + c * d, (des.Y + l.Y) / 2f + f, 0f);
        rt.TweenLocalPath(new[] { control, des }, 0.5f).SetDelay(wait).OnComplete(Land);
    }

    private void Land()
    {
        OnCompleteJump?.Invoke(diamond);
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => Tweens.Kill(transform);
}
