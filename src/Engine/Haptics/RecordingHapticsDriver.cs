namespace Engine;

/// <summary>A driver for tests: it reports what it was asked to play while its switch was on.</summary>
public sealed class RecordingHapticsDriver : IHapticsDriver
{
    readonly List<HapticPreset> _played = new();

    public RecordingHapticsDriver(bool supported = true) => IsSupported = supported;

    public bool IsSupported { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Presets that reached a supported, switched-on device, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;
    public int StopAllCount { get; private set; }

    public void Play(HapticPreset preset)
    {
        if (IsSupported && Enabled) _played.Add(preset);
    }

    public void StopAll() => StopAllCount++;

    public void Clear()
    {
        _played.Clear();
        StopAllCount = 0;
    }
}
