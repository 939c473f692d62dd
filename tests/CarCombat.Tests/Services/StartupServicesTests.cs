/*
 * Boots the game's real scenes on a headless host, over a copy of the repository's assets, and
 * checks which services come up, how the loading bar waits for them and what the levels report.
 * The constructor goes offline, resets the static services, copies the assets and registers the
 * scenes; a test then loads a scene by index and runs frames until a condition holds. Dispose
 * resets the static state and restores the network setting.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Platform;
using KYV;
using Outside;

namespace CarCombat.Tests.Services;

/// <summary>The real start-up from the boot scene over the shipped content, watching the services it brings up.</summary>
public class StartupServicesTests : ResourceFixture
{
    readonly IDisposable _dir = DataDirectory.UseTemporary();
    /// <summary>
    /// Http.Offline is global, so the earlier value is kept and put back in Dispose.
    /// </summary>
    readonly bool _wasOffline = Http.Offline;

    public StartupServicesTests()
    {
        Http.Offline = true;
        GameAnalytics.Reset();
        FB.Reset();
        Ads.Reset();
        ProductStatistics.Reset();
        CameraManager.Reset();
        // Copies the whole tree into the fixture's root under the same relative paths. File.Copy
        // does not overwrite, so a file already there would throw.
        foreach (var file in Directory.GetFiles(RepoAssets, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepoAssets, file);
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Drops resources cached before the copy, so that loads read the new files.
        Resources.ClearCache();
        SceneFiles.RegisterAll(Host.Loop.Scenes);
    }

    public override void Dispose()
    {
        GameAnalytics.Reset();
        FB.Reset();
        Ads.Reset();
        ProductStatistics.Reset();
        CameraManager.Reset();
        Http.Offline = _wasOffline;
        Sound.Reset();
        TimeManager.Reset();
        base.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Boot_brings_up_windows_camera_rig_adverts_and_analytics_before_the_services_step()
    {
        using var log = PlatformLog.Capture();
        Host.Loop.Scenes.Load(0);
        var view = Scenes.FindFirst<LoaderView>()!;
        // A bar at 0.2 means the services step is over; RunUntil returns false if that does not
        // happen within the limit.
        Assert.True(Host.RunUntil(() => view.Amount >= 0.2f, 600));

        var g = Singleton<G>.Instance!;
        Assert.NotNull(g.Windows);
        // The windows must survive the change of scene, so their object has to be among the kept
        // ones.
        Assert.True(Host.Loop.Scenes.IsKept(g.Windows!.SceneObject));
        Assert.Same(CameraManager.Controller!.UiCamera, g.Windows.Canvas.WorldCamera);
        Assert.NotNull(CameraManager.Main);
        Assert.True(Ads.Initialized);
        Assert.IsType<ProductSDK.GameAnalyticsSDK>(ProductStatistics.Sdk);
        // The publisher layer in scene "game" has started the social client already, so the step only activates the app.
        Assert.True(log.Contains(LogLevel.Info, "[Pelloq SDK] Facebook initialized"));
        Assert.Contains(ServiceRecorder.ReadAll(), c => c.Service == FB.Service && c.Call == "activateApp");
        Assert.True(log.Contains(LogLevel.Info, "SDK.LoadGameAnalytics: True : True"));
        // On failure the message lists the logged errors themselves.
        Assert.True(log.At(LogLevel.Error).Count == 0, string.Join("\n", log.At(LogLevel.Error)));
    }

    [Fact]
    public void Remote_configuration_that_never_comes_holds_the_bar_below_two_tenths_for_five_seconds()
    {
        GameAnalytics.RemoteConfigsNeverReady = true;
        Host.Loop.Scenes.Load(0);
        var view = Scenes.FindFirst<LoaderView>()!;
        // The wait starts near 0.1. After 4.8 seconds the bar must still be below 0.2, and soon
        // after the five-second limit it moves on.
        Assert.True(Host.RunUntil(() => view.Amount >= 0.1f, 600));
        Host.RunSeconds(4.8f);
        Assert.True(view.Amount < 0.2f);
        Assert.True(Host.RunUntil(() => view.Amount >= 0.2f, 60));
    }

    /// <summary>The progression events the analytics received, as "Status Level_NNN", in order.</summary>
    static List<string> Progressions()
    {
        var seen = new List<string>();
        // Keeps recorded progression calls of any service; a call lacking either property would
        // throw.
        foreach (var c in ServiceRecorder.ReadAll())
            if (c.Call == "progression")
                seen.Add(c.Args.GetProperty("status").GetString() + " " + c.Args.GetProperty("progression01").GetString());
        return seen;
    }

    [Fact]
    public void A_level_reports_its_end_with_the_number_of_its_start()
    {
        // Loads the game scene directly, without the loader, so the session has to be awaited
        // before a level can be launched.
        Host.Loop.Scenes.Load(1);
        var root = Singleton<G>.Instance!;
        Assert.True(Host.RunUntil(() => root.Game?.Session?.Level is not null, 60));
        var game = root.Game!;
        using var log = PlatformLog.Capture();

        game.LaunchLevel();
        game.OnVictory();
        Host.Step(2);
        // Creates the next level after the victory, which is number 2. The finish of the first
        // must still carry 1, the number it started with, and a defeat likewise reports 2.
        game.CreateLevel();
        Host.Step(2);
        game.LaunchLevel();
        game.OnLose();

        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002", "Fail Level_002"], Progressions());
        Assert.True(log.Contains(LogLevel.Info, "Event: level_start 1"));
        Assert.True(log.Contains(LogLevel.Info, "Event: level_finish (victory) 1"));
        Assert.True(log.Contains(LogLevel.Info, "Event: level_start 2"));
        Assert.True(log.Contains(LogLevel.Info, "Event: level_finish (lose) 2"));
    }
}
