namespace Engine;

/// <summary>A desktop has no haptics: the driver reports unsupported and plays nothing; the switch is kept.</summary>
public sealed class DesktopHapticsDriver : IHapticsDriver
{
    public bool IsSupported => false;
    public bool Enabled { get; set; } = true;
    public void Play(HapticPreset preset) { }
    public void StopAll() { }
}
