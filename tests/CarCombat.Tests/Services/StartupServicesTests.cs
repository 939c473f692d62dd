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
    readonly bool _wasOffline = Http.Offline;

    public StartupServicesTests()
    {
        Http.Offline = true;
        GameAnalytics.Reset();
        FB.Reset();
        Ads.Reset();
        ProductStatistics.Reset();
        CameraManager.Reset();
        foreach (var file in Directory.GetFiles(RepoAssets, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepoAssets, file);
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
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
        Assert.True(Host.RunUntil(() => view.Amount >= 0.2f, 600));

        var g = Singleton<G>.Instance!;
        Assert.NotNull(g.Windows);
        Assert.True(Host.Loop.Scenes.IsKept(g.Windows!.SceneObject));
        Assert.Same(CameraManager.Controller!.UiCamera, g.Windows.Canvas.WorldCamera);
        Assert.NotNull(CameraManager.Main);
        Assert.True(Ads.Initialized);
        Assert.IsType<ProductSDK.GameAnalyticsSDK>(ProductStatistics.Sdk);
        // The publisher layer in scene "game" has started the social client already, so the step only activates the app.
        Assert.True(log.Contains(LogLevel.Info, "[Pelloq SDK] Facebook initialized"));
        Assert.Contains(ServiceRecorder.ReadAll(), c => c.Service == FB.Service && c.Call == "activateApp");
        Assert.True(log.Contains(LogLevel.Info, "SDK.LoadGameAnalytics: True : True"));
        Assert.True(log.At(LogLevel.Error).Count == 0, string.Join("\n", log.At(LogLevel.Error)));
    }

    [Fact]
    public void Remote_configuration_that_never_comes_holds_the_bar_below_two_tenths_for_five_seconds()
    {
        GameAnalytics.RemoteConfigsNeverReady = true;
        Host.Loop.Scenes.Load(0);
        var view = Scenes.FindFirst<LoaderView>()!;
        Assert.True(Host.RunUntil(() => view.Amount >= 0.1f, 600));
        Host.RunSeconds(4.8f);
        Assert.True(view.Amount < 0.2f);
        Assert.True(Host.RunUntil(() => view.Amount >= 0.2f, 60));
    }

    [Theory]
    [InlineData(0, "Event: level_start {0}", "Start", 1)]
    [InlineData(1, "Event: level_finish (victory) {0}", "Complete", 0)]
    [InlineData(2, "Event: level_finish (lose) {0}", "Fail", 1)]
    public void Level_hooks_report_the_level_number_from_the_progress(int hook, string format, string status, int offset)
    {
        int level = (int)Save.Progress.CompletedLevels + offset;
        string line = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, level);
        string progression = status + " Level_" + level.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
        ProductStatistics.Init();
        using var log = PlatformLog.Capture();
        (hook switch { 0 => G.LevelStartHook, 1 => G.LevelVictoryHook, _ => G.LevelLoseHook })();

        Assert.True(log.Contains(LogLevel.Info, line));
        Assert.Contains(ServiceRecorder.ReadAll(), c => c.Call == "progression" && progression == c.Args.GetProperty("status").GetString() + " " + c.Args.GetProperty("progression01").GetString());
    }
}
