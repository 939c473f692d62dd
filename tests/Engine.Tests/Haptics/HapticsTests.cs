/*
 * Checks the static Haptics front end with the desktop driver and with a recording one. Calls go
 * through Engine.Haptics to whichever driver is set, and the tests then read the service records
 * or the driver's own lists. The driver is shared static state, so Dispose clears it, and the
 * first test relies on finding the desktop driver without setting one.
 */
using Engine.Platform;

namespace Engine.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    public void Dispose() => Engine.Haptics.Driver = null!;

    [Fact]
    public void DesktopReportsUnsupportedKeepsTheSwitchAndRecordsCalls()
    {
        Assert.IsType<DesktopHapticsDriver>(Engine.Haptics.Driver);
        Assert.False(Engine.Haptics.IsSupported);
        int before = ServiceRecorder.ReadAll().Count;
        Engine.Haptics.Enabled = false;
        Assert.False(Engine.Haptics.Enabled);
        Engine.Haptics.Play(HapticPreset.HeavyImpact);
        var calls = ServiceRecorder.ReadAll();
        // Two records are added after the count was taken, the last being the play, so the desktop
        // driver records a play even while haptics are switched off.
        Assert.Equal(before + 2, calls.Count);
        Assert.Equal(("haptics", "Play", "HeavyImpact"), (calls[^1].Service, calls[^1].Call, calls[^1].Args.GetProperty("preset").GetString()));
    }

    [Fact]
    public void RecordingDriverKeepsWhatASwitchedOnDeviceWouldPlay()
    {
        var driver = new RecordingHapticsDriver();
        Engine.Haptics.Driver = driver;
        Engine.Haptics.Play(HapticPreset.Selection);
        Engine.Haptics.Enabled = false;
        Engine.Haptics.Play(HapticPreset.LightImpact);
        Engine.Haptics.Enabled = true;
        Engine.Haptics.Play(HapticPreset.HeavyImpact);
        Engine.Haptics.StopAll();
        // LightImpact is missing because it was played while Enabled was false. Switching back on
        // does not replay it.
        Assert.Equal([HapticPreset.Selection, HapticPreset.HeavyImpact], driver.Played);
        Assert.Equal(1, driver.StopAllCount);
    }
}
