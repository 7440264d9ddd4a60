using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Core;

public class AdConfigTests
{
    [Fact]
    public void The_shipped_settings_have_the_forms_the_ad_service_issues()
    {
        var cfg = AdConfig.Load(Path.Combine(AppContext.BaseDirectory, "config", "ads.json"));
        Assert.Empty(cfg.Problems());
        Assert.Equal(86, cfg.sdkKey.Length);
        Assert.Matches("^[0-9a-f]{16}$", cfg.rewardUnit);
    }

    [Theory]
    [InlineData("""{"sdkKey":"short","bannerUnit":"0123456789abcdef","interstitialUnit":"0123456789abcdef","rewardUnit":"0123456789abcdef"}""", "sdkKey")]
    [InlineData("""{"sdkKey":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA","bannerUnit":"0123456789ABCDEF","interstitialUnit":"0123456789abcdef","rewardUnit":"0123456789abcdef"}""", "bannerUnit")]
    [InlineData("not json", "cannot be read")]
    public void Malformed_settings_are_reported_and_switch_ads_off(string text, string complaint)
    {
        var path = Path.Combine(Path.GetTempPath(), "grimguess-ads-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        using var cap = GrimGuess.Platform.Log.StartCapture();
        var cfg = AdConfig.Load(path);
        Assert.False(cfg.IsValid);
        Assert.True(cap.Contains(complaint));
        File.Delete(path);
    }
}
