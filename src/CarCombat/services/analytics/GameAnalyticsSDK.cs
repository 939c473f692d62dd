/*
 * Adapts the game's product analytics interface to the GameAnalytics client. Each event method
 * first converts its enum arguments through a Map overload, then passes the remaining values on
 * unchanged. Map refuses numbers outside the expected range with an exception, so such an event
 * never reaches the client, and turns values in range without a named counterpart into Undefined.
 */
using Engine.Platform;
using Outside;

namespace ProductSDK;

/// <summary>Maps the game's analytics enums onto the GameAnalytics client's and forwards every event.</summary>
public sealed class GameAnalyticsSDK : IProductSDK
{
    /// <summary>
    /// The build version is set before Initialize, the same order as in SDK.LoadGameAnalytics;
    /// impressions are subscribed to last.
    /// </summary>
    public void Init()
    {
        GameAnalytics.SetBuildAllPlatforms(AppInfo.Version);
        GameAnalytics.Initialize();
        GameAnalytics.SubscribeImpressions("MoPub");
    }

    public void AddProgressionEvent(EnumProductProgressStatus status, string progression) =>
        GameAnalytics.NewProgressionEvent(Map(status), progression);

    public void AddResourcesEvent(EnumProductResourcesFlow flow, string currency, float amount, string itemType, string itemId) =>
        GameAnalytics.NewResourceEvent(Map(flow), currency, amount, itemType, itemId);

    /// <summary>
    /// Both enums are mapped before the client is called, so a bad value in either one stops the
    /// whole event.
    /// </summary>
    public void AddAdEvent(EnumProductAdAction adAction, EnumProductAdType adType, string adSdkName, string adPlacement) =>
        GameAnalytics.NewAdEvent(Map(adAction), Map(adType), adSdkName, adPlacement);

    // Values outside the enums are refused, negative ones as much as the too-large ones.
    static void CheckRange(int value, int count)
    {
        // The cast to uint folds two checks into one: -1 becomes 4294967295, which is above any
        // count used here, so it is refused just as 4 is for a count of 4.
        if ((uint)value >= (uint)count) throw new ArgumentException();
    }

    internal static GAProgressionStatus Map(EnumProductProgressStatus status)
    {
        // Lets 0 to 3 through. A new status numbered 4 would throw until this count is raised, and
        // would then map to Undefined until it gets its own arm below.
        CheckRange((int)status, 4);
        return status switch
        {
            EnumProductProgressStatus.START => GAProgressionStatus.Start,
            EnumProductProgressStatus.COMPLETE => GAProgressionStatus.Complete,
            EnumProductProgressStatus.FAIL => GAProgressionStatus.Fail,
            _ => GAProgressionStatus.Undefined,
        };
    }

    internal static GAResourceFlowType Map(EnumProductResourcesFlow flow)
    {
        // Accepts 0 to 2; a value in that range that is neither SINK nor SOURCES becomes
        // Undefined.
        CheckRange((int)flow, 3);
        return flow switch
        {
            EnumProductResourcesFlow.SINK => GAResourceFlowType.Sink,
            EnumProductResourcesFlow.SOURCES => GAResourceFlowType.Source,
            _ => GAResourceFlowType.Undefined,
        };
    }

    internal static GAAdAction Map(EnumProductAdAction action)
    {
        // Accepts 0 to 6, while six actions are named below, so a value in range that matches none
        // of them is sent as Undefined and doesn't throw.
        CheckRange((int)action, 7);
        return action switch
        {
            EnumProductAdAction.CLICKED => GAAdAction.Clicked,
            EnumProductAdAction.LOADED => GAAdAction.Loaded,
            EnumProductAdAction.REQUEST => GAAdAction.Request,
            EnumProductAdAction.SHOW => GAAdAction.Show,
            EnumProductAdAction.FAILED_SHOW => GAAdAction.FailedShow,
            EnumProductAdAction.REWARD_RECEIVED => GAAdAction.RewardReceived,
            _ => GAAdAction.Undefined,
        };
    }

    internal static GAAdType Map(EnumProductAdType type)
    {
        // The limit matches this enum's own numbering and is separate from the equal one for
        // actions, so extending one enum must not change both.
        CheckRange((int)type, 7);
        return type switch
        {
            EnumProductAdType.BANNER => GAAdType.Banner,
            EnumProductAdType.INTERSTITIAL => GAAdType.Interstitial,
            EnumProductAdType.PLAYABLE => GAAdType.Playable,
            EnumProductAdType.VIDEO => GAAdType.Video,
            EnumProductAdType.OFFER_WALL => GAAdType.OfferWall,
            EnumProductAdType.REWARDED_VIDEO => GAAdType.RewardedVideo,
            _ => GAAdType.Undefined,
        };
    }
}
