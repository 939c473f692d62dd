/*
 * Gates each haptic call on a local switch, which Enable and Disable keep in step with the
 * engine's own flag, and on device support. The switch starts off, so presets do nothing until
 * Enable is called.
 */
using Engine;

/// <summary>Haptic presets, played only while the player's setting allows it and the device supports them.</summary>
public static class Vibration
{
    static bool _active;

    public static void Enable()
    {
        _active = true;
        Haptics.Enabled = true;
    }

    public static void Disable()
    {
        _active = false;
        Haptics.Enabled = false;
    }

    public static bool IsVibrationEnabled() => Haptics.IsSupported && _active;

    public static void VibrateSelection() => Play(HapticPreset.Selection);
    public static void VibrateSuccess() => Play(HapticPreset.Success);
    public static void VibrateWarning() => Play(HapticPreset.Warning);
    public static void VibrateFailure() => Play(HapticPreset.Failure);
    public static void VibrateLight() => Play(HapticPreset.LightImpact);
    public static void VibrateMedium() => Play(HapticPreset.MediumImpact);
    public static void VibrateHeavy() => Play(HapticPreset.HeavyImpact);

    /// <summary>
    /// Does nothing once Disable has run, because the same gate applies; to cut a running effect
    /// through this method, call it before Disable.
    /// </summary>
    public static void StopAll()
    {
        if (IsVibrationEnabled()) Haptics.StopAll();
    }

    static void Play(HapticPreset preset)
    {
        if (IsVibrationEnabled()) Haptics.Play(preset);
    }
}
