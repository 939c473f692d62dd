namespace Engine;

/// <summary>The haptics of this device, through a replaceable driver (the desktop driver by default).</summary>
public static class Haptics
{
    static IHapticsDriver _driver = new DesktopHapticsDriver();

    /// <summary>The driver in use; setting null restores the desktop driver.</summary>
    public static IHapticsDriver Driver
    {
        get => _driver;
        set => _driver = value ?? new DesktopHapticsDriver();
    }

    public static bool IsSupported => _driver.IsSupported;

    public static bool Enabled
    {
        get => _driver.Enabled;
        set => _driver.Enabled = value;
    }

    public static void Play(HapticPreset preset) => _driver.Play(preset);
    public static void StopAll() => _driver.StopAll();
}
