using Engine.Platform;

/// <summary>
/// No advert network: ready at once, never has an advert loaded, shows nothing, and grants every rewarded advert at
/// once. Every show and grant is recorded in the outbox.
/// </summary>
public sealed class NullAdsSDK : IAdsSDK
{
    public const string Service = "NullAdsSDK";

    public string? BannerUnit { get; set; }
    public string? InterstitialUnit { get; set; }
    public string? RewardUnit { get; set; }
    public string? SdkKey { get; set; }

    public void Init(Action callback)
    {
        ServiceRecorder.Record(Service, "init");
        callback?.Invoke();
    }

    public bool HasRewardVideo() => false;

    public bool HasInterstitialVideo() => false;

    public void ShowBanner() => ServiceRecorder.Record(Service, "showBanner", new { shown = false });

    public void ShowInterstitial() => ServiceRecorder.Record(Service, "showInterstitial", new { shown = false });

    public void ShowReward()
    {
        ServiceRecorder.Record(Service, "showReward", new { shown = false });
        if (Ads.GetReward is { } reward)
        {
            ServiceRecorder.Record(Service, "grantReward");
            reward();
        }
        Log.Debug("NullAdsSDK.ShowReward");
    }
}
