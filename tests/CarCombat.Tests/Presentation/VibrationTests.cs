/*
 * Sends each Vibration preset through a recording driver and checks that calls reach it only when
 * the device supports haptics and vibration is enabled. Driver and switch are both static, so
 * Dispose puts them back after each case.
 */
using Engine;

namespace CarCombat.Tests.Presentation;

public sealed class VibrationTests : IDisposable
{
    public void Dispose()
    {
        Haptics.Driver = null!;
        Vibration.Disable();
    }

    [Theory]
    [InlineData(true, true, 7)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Presets_play_only_when_supported_and_enabled(bool supported, bool enabled, int played)
    {
        var driver = new RecordingHapticsDriver(supported);
        Haptics.Driver = driver;
        if (enabled) Vibration.Enable();
        else Vibration.Disable();

        Vibration.VibrateSelection();
        Vibration.VibrateSuccess();
        Vibration.VibrateWarning();
        Vibration.VibrateFailure();
        Vibration.VibrateLight();
        Vibration.VibrateMedium();
        Vibration.VibrateHeavy();
        Vibration.StopAll();

        Assert.Equal(played, driver.Played.Count);
        Assert.Equal(played > 0 ? 1 : 0, driver.StopAllCount);
        // The driver's switch follows the setting even without support, as the third case shows.
        Assert.Equal(enabled, driver.Enabled);
        // Presets are recorded in call order, so index 6 is the seventh call, VibrateHeavy.
        if (played > 0) Assert.Equal(HapticPreset.HeavyImpact, driver.Played[6]);
    }
}
