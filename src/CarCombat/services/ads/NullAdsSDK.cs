/// <summary>No advert network: ready at once, never has an advert loaded, and grants every rewarded advert at once.</summary>
public sealed class NullAdsSDK : IAdsSDK
{
    public string? BannerUnit { get; set; }
    public string? InterstitialUnit { get; set; }
    public string? RewardUnit { get; set; }
    public string? SdkKey { get; set; }

    public void Init(Action callback) => callback?.Invoke();

    public bool HasRewardVideo() => false;

    public bool HasInterstitialVideo() => false;

    public void ShowBanner() { }

    public void ShowInterstitial() { }

    public void ShowReward()
    {
        Ads.GetReward?.Invoke();
        Log.Debug("NullAdsSDK.ShowReward");
    }
}
