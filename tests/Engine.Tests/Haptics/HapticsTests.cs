namespace Engine.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    public void Dispose() => Engine.Haptics.Driver = null!;

    [Fact]
    public void DesktopReportsUnsupportedAndKeepsTheSwitch()
    {
        Assert.IsType<DesktopHapticsDriver>(Engine.Haptics.Driver);
        Assert.False(Engine.Haptics.IsSupported);
        Engine.Haptics.Enabled = false;
        Assert.False(Engine.Haptics.Enabled);
        Engine.Haptics.Play(HapticPreset.HeavyImpact);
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
        Assert.Equal([HapticPreset.Selection, HapticPreset.HeavyImpact], driver.Played);
        Assert.Equal(1, driver.StopAllCount);
    }
}
