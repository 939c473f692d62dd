using System.Collections;
using Engine;

namespace Mediation;

/// <summary>
/// Adapter shape for the MAX mediation service. The vendor library is absent: it never calls back from
/// <see cref="Init"/>, has nothing ready and shows nothing. Its load handlers keep the retry schedule.
/// </summary>
public sealed class MaxSDK : IAdsSDK
{
    const int MaxRetryExponent = 6;

    int _interRetryAttempt;
    int _rewardRetryAttempt;

    /// <summary>The component that runs delayed reloads (the application root); none: reloads are not scheduled.</summary>
    public Component? Host { get; set; }

    public string? BannerUnit => Settings.ADS_BANNER_UNIT;
    public string? InterstitialUnit => Settings.ADS_INTERSTITIAL_UNIT;
    public string? RewardUnit => Settings.ADS_REWARD_UNIT;
    public string? SdkKey => Settings.ADS_MEDIATION_KEY;

    public int InterstitialRetryAttempt => _interRetryAttempt;
    public int RewardRetryAttempt => _rewardRetryAttempt;

    public void Init(Action callback) { }

    public bool HasRewardVideo() => false;

    public bool HasInterstitialVideo() => false;

    public void ShowBanner() { }

    public void ShowInterstitial() { }

    public void ShowReward() { }

    public void LoadInterstitial() { }

    public void LoadRewardedAd() { }

    /// <summary>Seconds before the next reload after <paramref name="attempt"/> failures in a row: 2, 4, ... up to 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempt));

    internal void OnInterstitialLoaded() => _interRetryAttempt = 0;

    internal void OnInterstitialLoadFailed()
    {
        _interRetryAttempt++;
        ScheduleReload(LoadInterstitial, RetryDelay(_interRetryAttempt));
    }

    internal void OnInterstitialDisplayFailed() => Ads.OnInterstitialFailedEvent?.Invoke();

    internal void OnInterstitialHidden() => Ads.OnInterstitialFailedEvent?.Invoke();

    internal void OnRewardedAdLoaded() => _rewardRetryAttempt = 0;

    internal void OnRewardedAdLoadFailed()
    {
        _rewardRetryAttempt++;
        ScheduleReload(LoadRewardedAd, RetryDelay(_rewardRetryAttempt));
    }

    void ScheduleReload(Action reload, float delay)
    {
        if (Host.OrNull() is not { } host) return;
        host.StartRoutine(Reload(reload, delay));
    }

    static IEnumerator Reload(Action reload, float delay)
    {
        yield return Wait.Seconds(delay);
        reload();
    }
}
