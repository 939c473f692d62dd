/*
 * Runs the boot scene over a private copy of the shipped assets until the loader reaches half way,
 * then checks that the configured rewards have replaced the null ones without an error in the log.
 * Much of the state is static, so Dispose resets the rewards, sound, time and camera before the
 * base fixture goes.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Platform;

namespace CarCombat.Tests.Player;

/// <summary>The real start-up from the boot scene over the shipped content, with the network switched off.</summary>
public sealed class TimeRewardsStartupTests : ResourceFixture
{
    /// <summary>
    /// A derived field initialiser runs before the base constructor, so the temporary data
    /// directory is in place first; Dispose removes it last.
    /// </summary>
    readonly IDisposable _dir = DataDirectory.UseTemporary();

    public TimeRewardsStartupTests()
    {
        foreach (var file in Directory.GetFiles(RepoAssets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(RepoAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Cleared after copying, so nothing cached before the files arrived is used by the scenes.
        Resources.ClearCache();
        SceneFiles.RegisterAll(Host.Loop.Scenes);
    }

    public override void Dispose()
    {
        TimeRewards.Offline = new NullTimeReward();
        TimeRewards.Daily = new NullTimeReward();
        Sound.Reset();
        TimeManager.Reset();
        CameraManager.Reset();
        base.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void The_step_at_half_way_puts_the_configured_rewards_in_place()
    {
        // Capture starts before the scene loads, so errors from the first moments count too.
        using var log = PlatformLog.Capture();
        Host.Loop.Scenes.Load(0);
        var view = Scenes.FindFirst<LoaderView>()!;
        Assert.True(Host.RunUntil(() => view.Amount >= 0.5f, 600));

        Assert.IsType<OfflineReward>(TimeRewards.Offline);
        Assert.IsType<DailyReward>(TimeRewards.Daily);
        Assert.Empty(log.At(LogLevel.Error));
    }
}
