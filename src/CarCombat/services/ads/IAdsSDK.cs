/// <summary>
/// An advert adapter. <see cref="Init"/> calls back once, when adverts can be shown (possibly before it returns);
/// <see cref="ShowReward"/> invokes <see cref="Ads.GetReward"/> when the reward is earned and <see cref="Ads.GetFail"/>
/// (when set) when the advert cannot be shown.
/// </summary>
public interface IAdsSDK
{
    string? BannerUnit { get; }
    string? InterstitialUnit { get; }
    string? RewardUnit { get; }
    string? SdkKey { get; }
    void Init(Action callback);
    bool HasRewardVideo();
    bool HasInterstitialVideo();
    void ShowBanner();
    void ShowInterstitial();
    void ShowReward();
}
