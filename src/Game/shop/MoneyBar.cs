/*
 * Writes an amount into a text label: enabling it shows the GameManager balance, or 0 without a
 * manager, and UpdateMoney shows its caller's amount, which the next automatic refresh overwrites.
 */
using System.Globalization;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>A label showing an amount of money; optionally refreshes itself from the balance every 0.1 s.</summary>
public class MoneyBar : Behaviour
{
    public Text? currentMoney;
    public bool isAutoUpdate;
    private float timeSinceLastCalled;
    private float delay = 0.1f;

    protected override void OnEnable() => Show(GameManager.Instance?.currentMoney ?? 0);

    public void UpdateMoney(int money) => Show(money);

    private void Show(int money)
    {
        if (currentMoney != null) currentMoney.text = money.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!isAutoUpdate) return;
        timeSinceLastCalled += Time.deltaTime;
        if (timeSinceLastCalled > delay)
        {
            Show(GameManager.Instance?.currentMoney ?? 0);
            // Drops the overshoot instead of carrying it over: with 0.03 s frames a refresh comes
            // every fourth frame, at 0.12 s.
            timeSinceLastCalled = 0f;
        }
    }
}
