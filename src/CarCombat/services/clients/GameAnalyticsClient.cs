/*
 * Records analytics calls in the service outbox and keeps a little static state: whether
 * Initialize has run, the build text, and a switch that holds the remote configuration back. The
 * build has to be set before Initialize, which records it as it stands at that moment. The event
 * methods do not look at that state, so they record before Initialize too, with enum values
 * written as names.
 */
using Engine.Platform;

namespace Outside;

public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>
/// A cast from EnumProductResourcesFlow agrees only for SOURCES; SINK (0) would become Undefined.
/// </summary>
public enum GAResourceFlowType { Undefined = 0, Source = 1, Sink = 2 }

/// <summary>
/// The order differs from EnumProductAdAction: casting its SHOW (3) would give FailedShow.
/// </summary>
public enum GAAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum GAAdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }

/// <summary>
/// The analytics client: records every call in the service outbox. Its remote configuration is ready once it has
/// been initialised, unless <see cref="RemoteConfigsNeverReady"/> holds it back (to exercise the start-up's bound).
/// </summary>
public static class GameAnalytics
{
    public const string Service = "GameAnalytics";

    public static bool RemoteConfigsNeverReady { get; set; }
    public static bool Initialized { get; private set; }
    public static string Build { get; private set; } = "";

    public static void SetBuildAllPlatforms(string build)
    {
        // Null becomes an empty string, so Build is never null and the record carries the same
        // text.
        Build = build ?? "";
        ServiceRecorder.Record(Service, "setBuildAllPlatforms", new { build = Build });
    }

    public static void Initialize()
    {
        Initialized = true;
        ServiceRecorder.Record(Service, "initialize", new { build = Build });
    }

    /// <summary>
    /// Worked out afresh on each call, so clearing RemoteConfigsNeverReady after Initialize makes
    /// this true at once.
    /// </summary>
    public static bool IsRemoteConfigsReady() => Initialized && !RemoteConfigsNeverReady;

    public static void SubscribeImpressions(string mediation) =>
        ServiceRecorder.Record(Service, "subscribeImpressions", new { mediation });

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) =>
        ServiceRecorder.Record(Service, "progression", new { status = status.ToString(), progression01 });

    public static void NewResourceEvent(GAResourceFlowType flow, string currency, float amount, string itemType, string itemId) =>
        ServiceRecorder.Record(Service, "resource", new { flow = flow.ToString(), currency, amount, itemType, itemId });

    public static void NewAdEvent(GAAdAction action, GAAdType type, string adSdkName, string adPlacement) =>
        ServiceRecorder.Record(Service, "ad", new { action = action.ToString(), type = type.ToString(), adSdkName, adPlacement });

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        // Only the static state is cleared; this does not touch records already in the outbox.
        Initialized = false;
        RemoteConfigsNeverReady = false;
        Build = "";
    }
}
