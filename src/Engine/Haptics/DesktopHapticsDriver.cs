using Engine.Platform;

namespace Engine;

/// <summary>
/// A desktop has no haptics: the driver reports unsupported and plays nothing. Like the other stand-ins for
/// phone services it writes each call it receives to the service outbox, so what the game asked for can be seen.
/// </summary>
public sealed class DesktopHapticsDriver : IHapticsDriver
{
    const string Service = "haptics";
    bool _enabled = true;

    public bool IsSupported => false;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            ServiceRecorder.Record(Service, "SetEnabled", new { enabled = value });
        }
    }

    public void Play(HapticPreset preset) => ServiceRecorder.Record(Service, "Play", new { preset });
    public void StopAll() => ServiceRecorder.Record(Service, "StopAll");
}
