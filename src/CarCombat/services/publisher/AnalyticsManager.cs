/*
 * Starts the Adjust, GameAnalytics and Facebook clients through one provider interface, then
 * stores the game genre from the settings. PelloqInternalBehaviour calls Initialize after its
 * consent wait, and calls AdjustAnalyticsProvider.StartClient directly on a resume.
 */
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

public interface IAnalyticsProvider
{
    void Initialize();
}

/// <summary>Starts the publisher's analytics clients in order.</summary>
public static class AnalyticsManager
{
    /// <summary>
    /// The list order is the start order. A provider that throws ends the loop, so those after it
    /// are not started.
    /// </summary>
    static readonly List<IAnalyticsProvider> _analyticsProviders = new()
    {
        new AdjustAnalyticsProvider(),
        new GameAnalyticsProvider(),
        new FacebookAnalyticsProvider(),
    };

    public static GameGenre GameGenre { get; private set; }

    public static void Initialize(PelloqSettings settings)
    {
        foreach (var provider in _analyticsProviders) provider.Initialize();
        // Set last, so GameGenre keeps its type's default value until all the providers have
        // returned.
        GameGenre = settings.gameGenre;
    }
}

public sealed class AdjustAnalyticsProvider : IAnalyticsProvider
{
    public void Initialize() => StartClient();

    /// <summary>Also run on every resume.</summary>
    public static void StartClient()
    {
        Adjust.Start(AdjustConstants.AppToken, AdjustConstants.Environment, logSuppressed: true, preinstallTracking: true);
        PlatformLog.Info("[Pelloq SDK] Adjust initialized");
    }
}

public sealed class GameAnalyticsProvider : IAnalyticsProvider
{
    public void Initialize()
    {
        // Must come before Initialize, which copies the current build into its record.
        GameAnalytics.SetBuildAllPlatforms(AppInfo.Version);
        GameAnalytics.Initialize();
        GameAnalytics.SubscribeImpressions("MAX");
        PlatformLog.Info("[Pelloq SDK] GameAnalytics initialized");
    }
}

public sealed class FacebookAnalyticsProvider : IAnalyticsProvider
{
    public void Initialize()
    {
        // Passing no callbacks also clears any hide-and-show callback that an earlier FB.Init
        // stored.
        FB.Init();
        PlatformLog.Info("[Pelloq SDK] Facebook initialized");
    }
}
