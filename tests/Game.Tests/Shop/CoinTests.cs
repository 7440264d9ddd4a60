using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The money counter and the coin burst.</summary>
public class CoinTests
{
    /// <summary>A burst of six coins on a canvas, flying from the origin to a counter 600 units up.</summary>
    private static (GameWorld w, EffectDiamond burst, DiamondFly[] coins) Burst(float amountPos = 120f, float originY = 0f)
    {
        var w = new GameWorld();
        EffectDiamond burst = null!;
        var coins = new DiamondFly[6];
        w.rt.Build(() =>
        {
            var canvas = UIKit.Canvas("Coins", 0);
            var root = UIKit.Rect(canvas.transform, "Burst", UIKit.Center, Vector2.Zero, new Vector2(10, 10));
            burst = root.gameObject.AddComponent<EffectDiamond>();
            var list = new GameObject[6];
            for (int i = 0; i < 6; i++)
            {
                var c = UIKit.Icon(root, "Coin" + i, GameSprites.Coin, UIKit.Center, Vector2.Zero, 80);
                coins[i] = c.gameObject.AddComponent<DiamondFly>();
                coins[i].rTransform = c.rectTransform;
                coins[i].des = new Vector3(100f, 600f, 0f);
                coins[i].amountPos = amountPos;
                coins[i].pointOriginY = originY;
                c.gameObject.SetActive(false);
                list[i] = c.gameObject;
            }
            burst.arrayDiamond = list;
        });
        return (w, burst, coins);
    }

    [Fact]
    public void Six_coins_of_a_200_gain_carry_33_each_and_land_between_0_7_and_1_3_s_in_the_order_of_their_delays()
    {
        var (w, burst, coins) = Burst();
        using var _ = w;
        var landings = new List<(float t, int value, int coin)>();
        float t = 0f;
        int coin = -1;
        burst.numPerDiamond = 200 / 6;
        burst.StartEffect();
        burst.SetOnCompleteJump(v => landings.Add((t, v, coin)));
        // Which coin called: each one's callback is the burst's, wrapped.
        for (int i = 0; i < coins.Length; i++) { int k = i; var given = coins[i].OnCompleteJump!; coins[i].OnCompleteJump = v => { coin = k; given(v); }; }
        while (t < 2f) { w.rt.Step(1f / 120f); t += 1f / 120f; }
        Assert.Equal(6, landings.Count);
        Assert.All(landings, l => Assert.Equal(33, l.value));
        Assert.All(landings, l => Assert.InRange(l.t, 0.7f - 0.02f, 1.3f + 0.02f));
        Assert.All(coins, c => Assert.False(c.gameObject.activeSelf));   // each hides itself on landing
        // Landed at random moments, so (with this seed) not simply in the array's order.
        Assert.NotEqual(Enumerable.Range(0, 6), landings.Select(l => l.coin));
    }

    [Fact]
    public void With_no_scatter_every_coin_starts_on_the_line_and_within_50_of_its_origin_height()
    {
        var (w, burst, coins) = Burst(amountPos: 0f, originY: 40f);
        using var _ = w;
        burst.StartEffect();
        foreach (var c in coins)
        {
            var p = c.rTransform!.anchoredPosition;
            Assert.Equal(0f, p.X, 3);
            Assert.InRange(p.Y, 40f - 50f, 40f + 49f);
        }
    }

    [Fact]
    public void A_coin_that_flies_again_and_again_draws_every_delay_from_the_authored_range()
    {
        var (w, burst, coins) = Burst();
        using var _ = w;
        var coin = coins[0];
        var late = 0;
        for (int flight = 0; flight < 30; flight++)
        {
            float t = 0f;
            bool landed = false;
            coin.OnCompleteJump = _ => landed = true;
            coin.gameObject.SetActive(true);
            while (!landed && t < 2f) { w.rt.Step(1f / 120f); t += 1f / 120f; }
            Assert.True(landed);
            Assert.Equal(0.8f, coin.timeStart);             // the authored upper end stays as it was
            if (flight >= 10 && t > 1.0f) late++;
        }
        // A delay that shrank with every flight would leave the later flights all close to 0.7 s.
        Assert.True(late >= 3, $"only {late} of the last 20 flights took off late");
    }

    [Fact]
    public void Coins_still_flying_keep_flying_when_the_next_burst_starts()
    {
        var (w, burst, coins) = Burst();
        using var _ = w;
        int landed = 0;
        burst.numPerDiamond = 50;
        burst.StartEffect();
        burst.SetOnCompleteJump(_ => landed++);
        w.Run(0.75f, 120f);
        int early = landed;
        burst.StartEffect();
        burst.SetOnCompleteJump(_ => landed++);
        w.Run(1.5f, 120f);
        Assert.Equal(6 + early, landed);
    }

    /// <summary>A counter label wired to a money bar.</summary>
    private static (GameWorld w, MoneyBar bar, Text label) Counter(bool auto)
    {
        var w = new GameWorld(s => s.SetInt("Money", 750));
        MoneyBar bar = null!;
        Text label = null!;
        w.rt.Build(() =>
        {
            var canvas = UIKit.Canvas("Counter", 0);
            label = UIKit.Label(canvas.transform, "Amount", "", FontFace.Bold, 40, Color.white, Vector2.Zero, new Vector2(300, 80));
            bar = label.gameObject.AddComponent<MoneyBar>();
            bar.currentMoney = label;
            bar.isAutoUpdate = auto;
        });
        w.rt.Step(1f / 60f);
        return (w, bar, label);
    }

    [Theory]
    [InlineData(true, "750")]    // the self-refresh overrides a count-up within 0.1 s
    [InlineData(false, "600")]   // a counter driven by a count-up keeps what it was told
    public void A_self_refreshing_counter_shows_the_true_balance_within_a_tenth_of_a_second(bool auto, string after)
    {
        var (w, bar, label) = Counter(auto);
        using var _ = w;
        bar.UpdateMoney(600);
        Assert.Equal("600", label.text);
        w.Run(0.15f);
        Assert.Equal(after, label.text);
    }

    [Fact]
    public void Showing_a_counter_again_resets_it_to_the_true_balance()
    {
        var (w, bar, label) = Counter(auto: false);
        using var _ = w;
        bar.UpdateMoney(12);
        bar.gameObject.SetActive(false);
        w.gm.currentMoney = 980;
        bar.gameObject.SetActive(true);
        Assert.Equal("980", label.text);
    }
}
