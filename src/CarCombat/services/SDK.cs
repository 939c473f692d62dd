using System.Collections;
using Engine;
using Engine.Platform;
using Outside;

/// <summary>
/// The loading step that starts the outside services: the social service (initialisation and app activation) and the
/// analytics client, whose remote configuration is awaited for at most <see cref="RemoteConfigTimeout"/> seconds of game time.
/// </summary>
public sealed class SDK : ILoading
{
    public const float RemoteConfigTimeout = 5f;

    public IEnumerator Load()
    {
        if (FB.IsInitialized) FB.ActivateApp();
        else FB.Init(OnInitFB, OnHideGame);
        yield return LoadGameAnalytics();
    }

    /// <summary>Attribution reconnect on resume; no attribution client is active.</summary>
    public void TenjinConnect() { }

    static void OnInitFB()
    {
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
            Log.Debug("SDK.OnInitFB: Facebook init complete & app activated");
        }
        else
        {
            Log.Debug("SDK.OnInitFB: Failed to Initialize the Facebook SDK");
        }
    }

    // The social overlay pauses the game while it covers it; scale and physics step change together.
    static void OnHideGame(bool isGameShown)
    {
        float scale = isGameShown ? 1f : 0f;
        if (TimeManager.Controller is { } controller) controller.SetTimeScale(scale);
        else
        {
            Time.TimeScale = scale;
            Time.FixedDeltaTime = scale * TimeController.BaseFixedDeltaTime;
        }
        Log.Debug("SDK.OnHideGame: isGameShown = " + (isGameShown ? "True" : "False"));
    }

    static IEnumerator LoadGameAnalytics()
    {
        GameAnalytics.SetBuildAllPlatforms(AppInfo.Version);
        GameAnalytics.Initialize();
        double start = Time.GameTime;
        while (!GameAnalytics.IsRemoteConfigsReady() && Time.GameTime - start <= RemoteConfigTimeout)
            yield return null;
        string ready = GameAnalytics.IsRemoteConfigsReady() ? "True" : "False";
        Log.Debug("SDK.LoadGameAnalytics: " + ready + " : " + ready);
        yield return Wait.Frames(2);
    }
}
