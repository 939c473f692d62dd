/// <summary>
/// Every advert goes through here, over one interchangeable adapter. Requests made before the adapter reports
/// itself ready are dropped without calling back. Every request is recorded in the outbox with its placement.
/// </summary>
// Static by design: the advert facade over an interchangeable adapter.
public static class Ads
{
    public delegate void RewardFunc();
    public delegate void FailFunc();
    public delegate void CloseFunk();

    static IAdsSDK? _sdk;
    static bool _isInitialized;

    /// <summary>The reward callback of the last rewarded request; the adapter invokes it.</summary>
    public static RewardFunc? GetReward;
    /// <summary>The fail callback of the last rewarded request; the adapter invokes it.</summary>
    public static FailFunc? GetFail;
    public static CloseFunk? GetClose;

    public static Action? OnInterstitialFailedEvent;

    public static bool InterIsDisabled { get; set; } = true;
    public static bool IsInitialized { get; set; }

    internal static IAdsSDK? Sdk => _sdk;
    internal static bool Initialized => _isInitialized;

    public static void Init() => LoadSDK();

    static void LoadSDK()
    {
        _sdk = new NullAdsSDK();
        _sdk.Init(OnSdkInitialized);
    }

    public static void OnSdkInitialized()
    {
        _isInitialized = true;
        Log.Debug("Ads: Manager is initialized");
    }

    public static bool HasRewardVideo() => _sdk?.HasRewardVideo() ?? false;

    public static bool HasInterstitialVideo() => _sdk?.HasInterstitialVideo() ?? false;

    public const string Service = "Ads";

    public static void ShowBanner()
    {
        Record("requestBanner", "");
        if (!_isInitialized) return;
        _sdk!.ShowBanner();
    }

    public static void ShowInterstitial(string placement)
    {
        Record("requestInterstitial", placement);
        if (!_isInitialized) return;
        _sdk!.ShowInterstitial();
    }

    public static void ShowReward(string placement, RewardFunc? reward, FailFunc? fail = null, RewardFunc? closed = null)
    {
        GetReward = reward;
        GetFail = fail;
        Record("requestReward", placement);
        if (!_isInitialized) return;
        _sdk!.ShowReward();
    }

    static void Record(string call, string placement) =>
        Engine.Platform.ServiceRecorder.Record(Service, call, new { placement, ready = _isInitialized });

    /// <summary>Back to the state before start-up (tests).</summary>
    internal static void Reset()
    {
        _sdk = null;
        _isInitialized = false;
        GetReward = null;
        GetFail = null;
        GetClose = null;
        OnInterstitialFailedEvent = null;
    }
}
