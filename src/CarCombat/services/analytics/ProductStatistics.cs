/*
 * Forwards level, location, currency and advert events to one adapter held in a static field. The
 * field starts with a NullProductSDK and Init swaps in the GameAnalytics adapter, so callers need
 * no null check, but events sent before Init never reach GameAnalytics. Level progression also
 * goes straight to Firebase, whether or not Init has run; the other events go to the adapter
 * alone.
 */
using System.Globalization;
using Outside;

/// <summary>Level progression and currency flows, reported to the analytics adapter and, for progression, to Firebase.</summary>
// Static by design: the analytics facade over an interchangeable adapter.
public static class ProductStatistics
{
    static IProductSDK _sdk = new NullProductSDK();

    internal static IProductSDK Sdk => _sdk;

    public static void Init()
    {
        _sdk = new ProductSDK.GameAnalyticsSDK();
        _sdk.Init();
    }

    public static void ProgressionEvent(EnumProductProgressStatus status, int id)
    {
        // The number is padded to at least three digits: id 7 becomes "Level_007".
        _sdk.AddProgressionEvent(status, string.Format(CultureInfo.InvariantCulture, "Level_{0:D3}", id));
        string statusName = status.ToString().ToLowerInvariant();
        // The event name contains the enum member's own name, so renaming a member renames the
        // event: START with id 7 gives "start_level_007".
        FirebaseAnalytics.LogEvent(string.Format(CultureInfo.InvariantCulture, "{0}_level_{1:D3}", statusName, id));
        switch (status)
        {
            case EnumProductProgressStatus.START:
                FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelStart, FirebaseAnalytics.ParameterLevel, id);
                break;
            case EnumProductProgressStatus.COMPLETE:
                FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelUp, FirebaseAnalytics.ParameterLevel, id);
                break;
            case EnumProductProgressStatus.FAIL:
                FirebaseAnalytics.LogEvent("level_fail", FirebaseAnalytics.ParameterLevel, id);
                break;
        }
    }

    /// <summary>
    /// The world is fixed at 1, so id 12 is sent as "world_01 - location_012".
    /// </summary>
    public static void LocationEvent(EnumProductProgressStatus status, int id) =>
        _sdk.AddProgressionEvent(status, CombineLocationName(id, 1));

    public static string CombineLocationName(int locationId, int worldId) =>
        string.Format(CultureInfo.InvariantCulture, "world_{0:D2} - location_{1:D3}", worldId, locationId);

    public static void ResourcesEvent(EnumProductResourcesFlow flow, string currency, float amount, string itemType, string itemId) =>
        _sdk.AddResourcesEvent(flow, currency, amount, itemType, itemId);

    public static void AdEvent(EnumProductAdAction adAction, EnumProductAdType adType, string adSdkName, string adPlacement) =>
        _sdk.AddAdEvent(adAction, adType, adSdkName, adPlacement);

    internal static void Reset() => _sdk = new NullProductSDK();
}
