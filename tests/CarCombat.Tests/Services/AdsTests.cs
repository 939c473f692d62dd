/*
 * Covers the Ads facade before and after Init, when a null adapter answers in place of an advert
 * network, and the retry delay of the mediation adapter. ServicesWorld resets Ads around each test
 * and supplies the log and the recorded calls that the assertions read.
 */
using Engine.Platform;

namespace CarCombat.Tests.Services;

public class AdsTests : ServicesWorld
{
    [Fact]
    public void Before_init_requests_are_dropped_without_callbacks()
    {
        int rewards = 0;
        // Success adds 1 and failure adds 10, so the total would tell which callback had run; zero
        // means neither did.
        Ads.ShowReward("buff", () => rewards++, () => rewards += 10, null);
        Ads.ShowInterstitial("win");
        Assert.Equal(0, rewards);
        // The dropped request still leaves its reward callback stored.
        Assert.NotNull(Ads.GetReward);
        Assert.False(Ads.HasRewardVideo());
    }

    [Fact]
    public void The_null_adapter_grants_the_reward_inside_the_request()
    {
        Ads.Init();
        Assert.True(Log.Contains(LogLevel.Info, "Ads: Manager is initialized"));

        var order = new List<string>();
        Ads.ShowReward("buff", () => order.Add("reward"), () => order.Add("fail"), () => order.Add("closed"));
        order.Add("returned");
        // The reward arrives before ShowReward returns, and neither the fail nor the closed
        // callback is called.
        Assert.Equal(["reward", "returned"], order);
        Assert.True(Log.Contains(LogLevel.Info, "NullAdsSDK.ShowReward"));
        Assert.False(Ads.HasRewardVideo());
        Assert.False(Ads.HasInterstitialVideo());

        Ads.ShowReward("non", null);
        // A new request replaces the stored callbacks, even with null.
        Assert.Null(Ads.GetReward);
        Assert.Null(Ads.GetFail);
        Ads.ShowInterstitial("lose");
        Ads.ShowBanner();
    }

    [Fact]
    public void Every_request_show_and_grant_is_recorded_with_its_placement()
    {
        Ads.ShowInterstitial("win");
        Ads.Init();
        Ads.ShowInterstitial("lose");
        Ads.ShowReward("buff", () => { });
        Ads.ShowReward("non", null);

        // The flag after a request's placement tells whether Ads was initialised: "win" came
        // before Init, so it has false and no show call follows it.
        Assert.Equal([
            "Ads requestInterstitial win false",
            "NullAdsSDK init",
            "Ads requestInterstitial lose true",
            "NullAdsSDK showInterstitial false",
            "Ads requestReward buff true",
            "NullAdsSDK showReward false",
            "NullAdsSDK grantReward",
            "Ads requestReward non true",
            "NullAdsSDK showReward false",
        ], Calls());
    }

    /// <summary>
    /// The delay is two to the power of the attempt, capped at 64 seconds: attempt 6 gives 64, and
    /// attempt 9 gives 64 instead of 512.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Mediation_reloads_back_off_to_a_minute(int attempt, float seconds) =>
        Assert.Equal(seconds, Mediation.MaxSDK.RetryDelay(attempt));
}
