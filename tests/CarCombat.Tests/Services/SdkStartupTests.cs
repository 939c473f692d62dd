/*
 * Runs the SDK start-up routine on a headless host and checks its order: Facebook starts first,
 * then GameAnalytics, whose remote configuration is awaited for a limited time. SDK.Load needs a
 * component to run on, so Start hosts it on an empty Probe. ServicesWorld resets the clients, and
 * the failure flags must be set before Start.
 */
using Engine;
using Engine.Platform;
using Outside;

namespace CarCombat.Tests.Services;

public class SdkStartupTests : ServicesWorld
{
    Routine Start(SDK sdk) => new SceneObject("Host").AddComponent<Probe>().StartRoutine(sdk.Load());

    sealed class Probe : Component { }

    [Fact]
    public void Starts_the_social_service_then_waits_for_remote_configuration()
    {
        var routine = Start(new SDK());

        // Already logged before any frame has run, so the social start happens as soon as the
        // routine begins.
        Assert.True(Log.Contains(LogLevel.Info, "SDK.OnInitFB: Facebook init complete & app activated"));
        Host.Step(3);
        Assert.True(routine.IsDone);
        Assert.True(Log.Contains(LogLevel.Info, "SDK.LoadGameAnalytics: True : True"));
        Assert.Equal(["Facebook init", "Facebook activateApp", "GameAnalytics setBuildAllPlatforms " + AppInfo.Version,
                      "GameAnalytics initialize " + AppInfo.Version], Calls());
    }

    [Fact]
    public void A_failed_social_start_is_only_logged()
    {
        FB.FailInit = true;
        var routine = Start(new SDK());
        Host.Step(3);
        Assert.True(routine.IsDone);
        Assert.True(Log.Contains(LogLevel.Info, "SDK.OnInitFB: Failed to Initialize the Facebook SDK"));
        Assert.DoesNotContain("Facebook activateApp", Calls());
    }

    [Fact]
    public void Remote_configuration_is_awaited_for_five_seconds_of_game_time()
    {
        GameAnalytics.RemoteConfigsNeverReady = true;
        // With the scale at zero, six real seconds add no game time, so the limit of five is not
        // used up.
        Time.TimeScale = 0f;
        var routine = Start(new SDK());
        Host.RunSeconds(6f);
        Assert.False(routine.IsDone);

        Time.TimeScale = 1f;
        Host.RunSeconds(4.9f);
        Assert.False(routine.IsDone);
        // 4.9 + 0.2 = 5.1 seconds passes the limit, and the two steps after it let the routine
        // finish.
        Host.RunSeconds(0.2f);
        Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(Log.Contains(LogLevel.Info, "SDK.LoadGameAnalytics: False : False"));
    }

    [Fact]
    public void The_social_overlay_pauses_and_resumes_the_game_clock()
    {
        TimeManager.Init(() => new SceneObject("Time").AddComponent<TimeController>());
        Start(new SDK());
        // Freezes time first to show that resuming returns to a scale of 1, not to the slowed
        // value from before the pause.
        TimeManager.FreezeTime();
        Host.RunSeconds(1f);

        FB.RaiseHideUnity(false);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);
        FB.RaiseHideUnity(true);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(TimeController.BaseFixedDeltaTime, Time.FixedDeltaTime);
        Assert.True(Log.Contains(LogLevel.Info, "SDK.OnHideGame: isGameShown = True"));
        // ServicesWorld does not reset TimeManager, so the test does it.
        TimeManager.Reset();
    }
}
