namespace Mediation;

/// <summary>Adapter shape for the MoPub mediation service; the vendor library is absent, so it never becomes ready.</summary>
public sealed class MoPubSDK : IAdsSDK
{
    public const float REQUEST_DELAY = 1f;

    readonly float _stampRequest = 0f;

    public string? BannerUnit => Settings.ADS_BANNER_UNIT;
    public string? InterstitialUnit => Settings.ADS_INTERSTITIAL_UNIT;
    public string? RewardUnit => Settings.ADS_REWARD_UNIT;
    public string? SdkKey => Settings.ADS_MEDIATION_KEY;

    public void Init(Action callback) { }

    public bool HasRewardVideo() => false;

    public bool HasInterstitialVideo() => false;

    public void ShowBanner() { }

    public void ShowInterstitial() { }

    public void ShowReward() { }

    internal float StampRequest => _stampRequest;
}
